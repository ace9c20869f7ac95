using System.Numerics;

namespace Glidepath.Engine;

/// <summary>What the free camera shows: nothing of its own, a view that flies, or a view straight down.</summary>
public enum FreeCameraView
{
    Off,
    Fly,
    Top,
}

/// <summary>
/// A camera for looking at a level without flying it. While it is on it takes over the scene's main camera (its pose
/// and lens) and the host keeps the game still under it; turned off, it puts back exactly what it took, and the game's
/// rig goes on from there. It reads an input of the host's own, so the game's input sees none of its keys.
/// Fly: W/A/S/D move along the view, Q/E down and up, Shift faster, the right mouse button held turns the view, the
/// wheel sets the speed. Top: the level from straight above, forward along it up the screen, without fog; a drag (either
/// button) or W/A/S/D pans, the wheel zooms about the pointer.
/// </summary>
public sealed class FreeCamera
{
    public const Key FlyKey = Key.F2;
    public const Key TopKey = Key.F3;

    /// <summary>Units a second the fly view moves at, before Shift; the wheel changes it.</summary>
    public float FlySpeed { get; set; } = 30f;

    /// <summary>Degrees the fly view turns for each pixel the mouse moves with the right button held.</summary>
    public float LookDegreesPerPixel { get; set; } = 0.2f;

    /// <summary>Half the height of the top view, in world units (the orthographic size); the wheel changes it.</summary>
    public float TopSize { get; set; } = 120f;

    public const float FastFactor = 4f;
    public const float MinFlySpeed = 2f, MaxFlySpeed = 500f;
    public const float MinTopSize = 5f, MaxTopSize = 3000f;
    // The top view looks down from above anything a level holds, so nothing stands between it and the ground.
    public const float TopHeight = 600f;
    private const float TopFarClip = TopHeight + 1000f;
    private const float MaxPitch = 89f;
    // Fog pushed past anything the top view can reach: the level shows whole, as a map would.
    private const float ClearAir = 1e6f;

    private Camera? _camera;
    private Taken _taken;
    private readonly List<SceneLight> _lights = new(2);
    private readonly List<(SceneLight Light, float Start, float End)> _fog = new(2);
    private Vector2 _lastPointer;
    private bool _pointerKnown;

    public FreeCameraView View { get; private set; }

    public bool IsOn => View != FreeCameraView.Off;

    /// <summary>The camera taken over while on; null while off.</summary>
    public Camera? Camera => _camera;

    /// <summary>Where the fly view stands.</summary>
    public Vector3 Position { get; set; }

    /// <summary>The fly view's heading and pitch in degrees (+pitch looks down, as the world's Euler angles go).</summary>
    public float Yaw { get; set; }

    public float Pitch { get; set; }

    /// <summary>The point of the ground the top view is centred on (its height is ignored).</summary>
    public Vector3 TopCentre { get; set; }

    private readonly record struct Taken(Vector3 Position, Quaternion Rotation, float FieldOfView, bool Orthographic, float OrthographicSize, float Near, float Far);

    /// <summary>
    /// One frame: <see cref="FlyKey"/> and <see cref="TopKey"/> switch the views on and off (or from one to the other),
    /// then the view on moves with <paramref name="input"/> (advanced for this frame) over <paramref name="realDelta"/>
    /// seconds. Allocates nothing.
    /// </summary>
    public void Update(World world, InputState input, float realDelta)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(input);
        if (input.GetKeyDown(FlyKey)) Show(world, View == FreeCameraView.Fly ? FreeCameraView.Off : FreeCameraView.Fly);
        else if (input.GetKeyDown(TopKey)) Show(world, View == FreeCameraView.Top ? FreeCameraView.Off : FreeCameraView.Top);
        if (!IsOn) return;
        if (!EngineObject.IsAlive(_camera))
        {
            // Its scene went: there is nothing to put back.
            _camera = null;
            Show(world, FreeCameraView.Off);
            return;
        }
        var pointer = input.PointerPosition;
        var moved = _pointerKnown ? pointer - _lastPointer : Vector2.Zero;
        _lastPointer = pointer;
        _pointerKnown = true;
        float dt = Math.Max(realDelta, 0f);
        if (View == FreeCameraView.Fly) Fly(input, moved, dt);
        else Top(world, input, moved, dt);
        Place();
    }

    /// <summary>Switches to <paramref name="view"/>; <see cref="FreeCameraView.Off"/> gives the game its camera back as it was.</summary>
    public void Show(World world, FreeCameraView view)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (view == View) return;
        if (view == FreeCameraView.Off)
        {
            PutBack();
            View = FreeCameraView.Off;
            Log.Info("The free camera is off: the game goes on");
            return;
        }
        if (View == FreeCameraView.Off && !Take(world)) return;
        if (view == FreeCameraView.Top) ClearTheAir(world);
        else RestoreFog();
        StartFrom(view);
        View = view;
        _pointerKnown = false;
        Place();
        Log.Info(view == FreeCameraView.Top ? "The free camera shows the map: the game waits under it" : "The free camera flies: the game waits under it");
    }

    /// <summary>Gives the game its camera back (a host that closes while the free camera is on).</summary>
    public void TurnOff(World world) => Show(world, FreeCameraView.Off);

    /// <summary>
    /// After the scene was built anew under it (a reload): takes over the new scene's main camera and air, the view
    /// staying where it was. What it held of the old scene went with it. Off without a camera to take.
    /// </summary>
    public void Retake(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!IsOn) return;
        var view = View;
        RestoreFog();
        _camera = null;
        if (!Take(world))
        {
            View = FreeCameraView.Off;
            return;
        }
        if (view == FreeCameraView.Top) ClearTheAir(world);
        Place();
    }

    private bool Take(World world)
    {
        var camera = world.Module<RenderRegistry>().MainCamera;
        if (camera == null)
        {
            Log.Warning("The free camera needs a main camera in the scene to look through; there is none");
            return false;
        }
        _camera = camera;
        var t = camera.Transform;
        _taken = new Taken(t.LocalPosition, t.LocalRotation, camera.fieldOfView, camera.orthographic, camera.orthographicSize, camera.nearClipPlane, camera.farClipPlane);
        return true;
    }

    private void PutBack()
    {
        RestoreFog();
        if (EngineObject.IsAlive(_camera))
        {
            var camera = _camera!;
            camera.Transform.LocalPosition = _taken.Position;
            camera.Transform.LocalRotation = _taken.Rotation;
            camera.fieldOfView = _taken.FieldOfView;
            camera.orthographic = _taken.Orthographic;
            camera.orthographicSize = _taken.OrthographicSize;
            camera.nearClipPlane = _taken.Near;
            camera.farClipPlane = _taken.Far;
        }
        _camera = null;
    }

    // A view taken over starts where the game's camera stands and looks; the top view then lies over the ground the
    // fly view looks at, and going back to the fly view finds it where it was.
    private void StartFrom(FreeCameraView view)
    {
        if (View == FreeCameraView.Off)
        {
            var t = _camera!.Transform;
            var forward = t.Forward;
            Position = t.Position;
            Pitch = Math.Clamp(MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) * Euler.Rad2Deg, -MaxPitch, MaxPitch);
            var flat = new Vector2(forward.X, forward.Z);
            if (flat.LengthSquared() > 1e-8f) Yaw = Wrap(MathF.Atan2(flat.X, flat.Y) * Euler.Rad2Deg);
        }
        if (view == FreeCameraView.Top) TopCentre = GroundAhead(Position, Forward());
    }

    private static Vector3 GroundAhead(Vector3 eye, Vector3 forward)
    {
        const float Farthest = 600f;
        if (forward.Y < -0.05f)
        {
            float along = Math.Min(-eye.Y / forward.Y, Farthest);
            if (along > 0f) return eye + forward * along;
        }
        var flat = new Vector3(forward.X, 0f, forward.Z);
        return flat.LengthSquared() > 1e-8f ? eye + Vector3.Normalize(flat) * 100f : eye;
    }

    private Quaternion FlyRotation() => Euler.ToQuaternion(Pitch, Yaw, 0f);

    private Vector3 Forward() => Vector3.Transform(Vector3.UnitZ, FlyRotation());

    private void Fly(InputState input, Vector2 moved, float dt)
    {
        if (input.GetPointer(PointerButton.Secondary))
        {
            Yaw = Wrap(Yaw + moved.X * LookDegreesPerPixel);
            Pitch = Math.Clamp(Pitch + moved.Y * LookDegreesPerPixel, -MaxPitch, MaxPitch);
        }
        if (input.PointerWheel != 0f) FlySpeed = Math.Clamp(FlySpeed * MathF.Pow(1.25f, input.PointerWheel), MinFlySpeed, MaxFlySpeed);
        var rotation = FlyRotation();
        var step = Axis(input, Key.D, Key.A) * Vector3.Transform(Vector3.UnitX, rotation)
                   + Axis(input, Key.W, Key.S) * Vector3.Transform(Vector3.UnitZ, rotation)
                   + Axis(input, Key.E, Key.Q) * Vector3.UnitY;
        if (step.LengthSquared() < 1e-8f) return;
        Position += Vector3.Normalize(step) * (FlySpeed * Fast(input) * dt);
    }

    private void Top(World world, InputState input, Vector2 moved, float dt)
    {
        float height = Math.Max(1, world.Screen.Height);
        float perPixel = 2f * TopSize / height;
        var centre = TopCentre;
        // The ground follows the pointer: screen right is +X, screen up is +Z.
        if (input.GetPointer(PointerButton.Primary) || input.GetPointer(PointerButton.Secondary))
            centre += new Vector3(-moved.X * perPixel, 0f, moved.Y * perPixel);
        var pan = new Vector3(Axis(input, Key.D, Key.A), 0f, Axis(input, Key.W, Key.S));
        if (pan.LengthSquared() > 1e-8f) centre += Vector3.Normalize(pan) * (TopSize * Fast(input) * dt);
        if (input.PointerWheel != 0f)
        {
            // Zoomed about the pointer: the ground under it stays under it.
            var fromMiddle = input.PointerPosition - new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.5f);
            var under = centre + new Vector3(fromMiddle.X * perPixel, 0f, -fromMiddle.Y * perPixel);
            TopSize = Math.Clamp(TopSize * MathF.Pow(0.85f, input.PointerWheel), MinTopSize, MaxTopSize);
            float after = 2f * TopSize / height;
            centre = under - new Vector3(fromMiddle.X * after, 0f, -fromMiddle.Y * after);
        }
        TopCentre = centre;
    }

    private void Place()
    {
        var camera = _camera!;
        if (View == FreeCameraView.Fly)
        {
            camera.Transform.SetPositionAndRotation(Position, FlyRotation());
            camera.fieldOfView = _taken.FieldOfView;
            camera.orthographic = false;
            camera.nearClipPlane = _taken.Near;
            camera.farClipPlane = _taken.Far;
            return;
        }
        camera.Transform.SetPositionAndRotation(new Vector3(TopCentre.X, TopHeight, TopCentre.Z), Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
        camera.orthographic = true;
        camera.orthographicSize = TopSize;
        camera.nearClipPlane = _taken.Near;
        camera.farClipPlane = TopFarClip;
    }

    private void ClearTheAir(World world)
    {
        if (_fog.Count > 0) return;
        world.FindObjectsOfType(_lights);
        for (int i = 0; i < _lights.Count; i++)
        {
            var light = _lights[i];
            _fog.Add((light, light.fogStart, light.fogEnd));
            light.fogStart = ClearAir;
            light.fogEnd = ClearAir;
        }
        _lights.Clear();
    }

    private void RestoreFog()
    {
        for (int i = 0; i < _fog.Count; i++)
        {
            var (light, start, end) = _fog[i];
            if (!EngineObject.IsAlive(light)) continue;
            light.fogStart = start;
            light.fogEnd = end;
        }
        _fog.Clear();
    }

    private static float Axis(InputState input, Key positive, Key negative) =>
        (input.GetKey(positive) ? 1f : 0f) - (input.GetKey(negative) ? 1f : 0f);

    private static float Fast(InputState input) => input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? FastFactor : 1f;

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }
}
