using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// What the window has to draw: every active, enabled mesh renderer, scene light and camera of the world,
/// kept up to date by their OnEnable and OnDisable so the renderer never searches the scene. Renderers that have
/// not moved for a few frames rest in a grid over the ground with their placement kept, so a frame reads only the
/// moving ones and the resting ones where the camera looks; one moves again the moment its object does.
/// A drawing backend reads a frame through <see cref="Gather(in ViewVolume, SceneDrawList)"/>, as plain values.
/// </summary>
public sealed class RenderRegistry : WorldModule
{
    /// <summary>Frames without a move after which a renderer rests.</summary>
    internal const int RestAfterFrames = 8;

    // Bounding radius of each mesh in its unit box, in the order of PrimitiveShape.
    private static readonly float[] UnitRadius = { 0.87f, 0.5f, 0.71f, 0.71f, 0.71f, 1.12f };

    private readonly DeferredList<MeshRenderer> _renderers = new(1024);
    private readonly DeferredList<SceneLight> _lights = new(2);
    private readonly DeferredList<SceneWeather> _weathers = new(2);
    private readonly DeferredList<Camera> _cameras = new(2);
    private readonly DeferredList<GroundText> _groundTexts = new(32);
    private readonly DeferredList<KeepInSight> _keepInSight = new(1);
    private readonly SightCheck _sight = new();
    private double _lastGather = double.NaN;
    private readonly List<MeshRenderer> _moving = new(64);
    private readonly StaticGrid<MeshRenderer> _resting = new(cellSize: 32f);
    private readonly StaticGrid<MeshRenderer> _restingReceivers = new(cellSize: 32f);
    private readonly List<MeshRenderer> _candidates = new(1024);
    // The moving receivers of this frame, filed afresh each frame: a level that has just appeared is all moving.
    private readonly StaticGrid<MeshRenderer> _movingReceivers = new(cellSize: 32f);
    private readonly List<MeshRenderer> _receiversFound = new(16);
    private int _receiverVersion;
    private long _poseVersion;
    // Slots of renderers that left, handed to the next to come, so a backend's table by slot stays as long as the
    // most renderers there ever were at once.
    private int[] _freeSlots = new int[64];
    private int _freeSlotCount;
    private int _slotCount;
    private MeshRenderer?[] _bySlot = new MeshRenderer?[1024];

    /// <summary>The renderers to draw; their order means nothing, drawing batches by shape and colour.</summary>
    public DeferredList<MeshRenderer> Renderers => _renderers;

    public int RendererCount => _renderers.Count;

    public MeshRenderer RendererAt(int index) => _renderers[index];

    /// <summary>Renderers resting now (in the grid), for tests and tools.</summary>
    internal int RestingCount => _resting.Count;

    public DeferredList<Camera> Cameras => _cameras;

    /// <summary>The texts painted on the ground.</summary>
    public DeferredList<GroundText> GroundTexts => _groundTexts;

    /// <summary>The first enabled light's settings, or the defaults.</summary>
    public LightSettings Light
    {
        get
        {
            foreach (var light in _lights) return light.Settings;
            return SceneLight.Defaults;
        }
    }

    /// <summary>The first enabled weather's state, or <see cref="WeatherView.Clear"/>.</summary>
    public WeatherView Weather
    {
        get
        {
            foreach (var weather in _weathers) return weather.View;
            return WeatherView.Clear;
        }
    }

    /// <summary>The camera the scene is seen through: the first enabled one marked main, else the first tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? tagged = null;
            foreach (var camera in _cameras)
            {
                if (camera.isMain) return camera;
                if (tagged == null && camera.CompareTag(Camera.MainCameraTag)) tagged = camera;
            }
            return tagged;
        }
    }

    internal void Add(MeshRenderer r)
    {
        if (!_renderers.Add(r)) return;
        r.Registry = this;
        r.Slot = TakeSlot();
        _bySlot[r.Slot] = r;
        r.HasPose = false;
        r.StillFrames = 0;
        AddMoving(r);
    }

    internal void Remove(MeshRenderer r)
    {
        if (!_renderers.Remove(r)) return;
        if (r.Resting) Unfile(r);
        else RemoveMoving(r);
        r.Registry = null;
        _bySlot[r.Slot] = null;
        FreeSlot(r.Slot);
        r.Slot = -1;
    }

    /// <summary>
    /// The placement of the renderer in <paramref name="slot"/> (its object's local-to-world matrix, row vectors) as the
    /// last gather read it; a slot of that gather's draw list names a renderer until the world steps again.
    /// </summary>
    public ref readonly Matrix4x4 PlacementOf(int slot)
    {
        var r = (uint)slot < (uint)_slotCount ? _bySlot[slot] : null;
        if (r == null) throw new ArgumentOutOfRangeException(nameof(slot), slot, "no renderer holds this slot");
        return ref r.World;
    }

    private int TakeSlot()
    {
        if (_freeSlotCount > 0) return _freeSlots[--_freeSlotCount];
        if (_slotCount == _bySlot.Length) Array.Resize(ref _bySlot, _bySlot.Length * 2);
        return _slotCount++;
    }

    private void FreeSlot(int slot)
    {
        if (_freeSlotCount == _freeSlots.Length) Array.Resize(ref _freeSlots, _freeSlots.Length * 2);
        _freeSlots[_freeSlotCount++] = slot;
    }

    /// <summary>
    /// Draws a renderer whatever its object's state, until <see cref="Hide"/>: a tool shows a file built asleep (whose
    /// objects never wake, so never register themselves) without running anything of it. Showing twice is harmless.
    /// </summary>
    public void Show(MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        Add(renderer);
    }

    /// <summary>Stops drawing a renderer that <see cref="Show"/> gave the registry.</summary>
    public void Hide(MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        Remove(renderer);
    }

    internal void Add(SceneLight light) => _lights.Add(light);

    internal void Remove(SceneLight light) => _lights.Remove(light);

    internal void Add(SceneWeather weather) => _weathers.Add(weather);

    internal void Remove(SceneWeather weather) => _weathers.Remove(weather);

    internal void Add(Camera camera) => _cameras.Add(camera);

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(KeepInSight keeper) => _keepInSight.Add(keeper);

    internal void Remove(KeepInSight keeper) => _keepInSight.Remove(keeper);

    internal void Add(GroundText text) => _groundTexts.Add(text);

    internal void Remove(GroundText text) => _groundTexts.Remove(text);

    /// <summary>A resting renderer's object moved: it is read every frame again until it keeps still.</summary>
    internal void Wake(MeshRenderer r)
    {
        if (!r.Resting) return;
        Unfile(r);
        r.StillFrames = 0;
        AddMoving(r);
    }

    /// <summary>
    /// What the window draws this frame: the renderers that may be in view, each with its placement, and the shadows
    /// that may be, each with the height of the ground below its caster. Allocates nothing once the list has grown.
    /// </summary>
    public void Gather(in ViewVolume view, SceneDrawList into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        Gather(view, new DrawListSink(into));
        into.SlotCount = _slotCount;
        GatherGroundTexts(view, into);
    }

    // Few and flat: each is placed afresh every frame, and skipped when the view cannot hold any of it.
    private void GatherGroundTexts(in ViewVolume view, SceneDrawList into)
    {
        foreach (var t in _groundTexts)
        {
            if (t.text.Length == 0 || t.color.A <= 0f) continue;
            var world = t.Transform.LocalToWorldMatrix;
            var centre = new Vector3(world.M41, world.M42, world.M43);
            float radius = 0.5f * MathF.Sqrt(
                (world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13) * t.size.X * t.size.X +
                (world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33) * t.size.Y * t.size.Y);
            if (view.Sees(centre, radius)) into.AddGroundText(new GroundTextView(world, t.text, t.size, t.color));
        }
    }

    /// <summary>
    /// The renderers that may be in view, and the shadow casters whose shadow may be, each with its placement brought up
    /// to date; for tools and tests that want the renderers themselves. Allocates nothing once the lists have grown.
    /// </summary>
    public void Gather(in ViewVolume view, List<MeshRenderer> visible, List<MeshRenderer> casters) =>
        Gather(view, new ListSink(visible, casters));

    private interface IGatherSink
    {
        void Visible(MeshRenderer r);

        void Caster(MeshRenderer r, float ground);
    }

    private readonly struct DrawListSink(SceneDrawList list) : IGatherSink
    {
        public void Visible(MeshRenderer r) =>
            list.AddRenderer(new RendererView(r.Slot, r.PoseVersion, r.BoundsCentre, r.BoundsRadius, r.shape,
                r.Opacity >= 1f ? r.color : r.color with { A = r.color.A * r.Opacity }, r.RimLit));

        public void Caster(MeshRenderer r, float ground) => list.AddShadow(new ShadowView(r.World, CasterBottom(r), ground, r.shape));
    }

    private readonly struct ListSink(List<MeshRenderer> visible, List<MeshRenderer> casters) : IGatherSink
    {
        public void Visible(MeshRenderer r) => visible.Add(r);

        public void Caster(MeshRenderer r, float ground) => casters.Add(r);
    }

    // Generic over the sink so each kind of caller gets its own code, without a call through an interface per renderer.
    private void Gather<TSink>(in ViewVolume view, TSink sink) where TSink : struct, IGatherSink
    {
        _movingReceivers.Clear();
        for (int i = _moving.Count - 1; i >= 0; i--)
        {
            var r = _moving[i];
            r.StillFrames = Refresh(r) ? 0 : r.StillFrames + 1;
            if (IsReceiver(r))
            {
                Footprint(r, out float x0, out float x1, out float z0, out float z1, out _);
                _movingReceivers.Add(r, x0, z0, x1, z1);
            }
        }

        var keeper = BeginSight(view.Eye);
        view.GroundArea(out float minX, out float minZ, out float maxX, out float maxZ);
        _candidates.Clear();
        _resting.Query(minX, minZ, maxX, maxZ, _candidates);
        for (int i = 0; i < _moving.Count; i++) _candidates.Add(_moving[i]);

        for (int i = 0; i < _candidates.Count; i++)
        {
            var r = _candidates[i];
            if (r.Resting && r.shape != r.SeenShape)
            {
                Wake(r); // another mesh, other bounds: filed again once it keeps still
                Refresh(r);
            }
            if (view.Sees(r.BoundsCentre, r.BoundsRadius))
            {
                if (keeper) _sight.Fade(r);
                else r.Opacity = 1f;
                sink.Visible(r);
            }
            if (!r.castShadow) continue;
            float ground = GroundUnder(r);
            var spot = new Vector3(r.BoundsCentre.X, ground, r.BoundsCentre.Z);
            if (view.Sees(spot, r.BoundsRadius * 1.6f + 1f)) sink.Caster(r, ground);
        }
        _candidates.Clear();
        if (keeper) _sight.End();
        // The moving receivers were filed for this gather alone; kept, they would hold a scene that has gone.
        _movingReceivers.Clear();

        // Those that kept still long enough rest from the next frame on (their transforms were just read).
        for (int i = _moving.Count - 1; i >= 0; i--)
        {
            var r = _moving[i];
            if (r.StillFrames >= RestAfterFrames) File(r);
        }
    }

    /// <summary>Sets up the fading of what stands in the way of the first <see cref="KeepInSight"/>; false without one.</summary>
    private bool BeginSight(Vector3 eye)
    {
        // Real time: what is in the way fades at the same pace while the game stands still.
        double now = World.Clock.RealTimeSinceStartup;
        float seconds = double.IsNaN(_lastGather) ? 0f : (float)Math.Clamp(now - _lastGather, 0.0, 0.1);
        _lastGather = now;
        foreach (var keeper in _keepInSight)
        {
            _sight.Begin(keeper, eye, seconds);
            return true;
        }
        return false;
    }

    /// <summary>Reads the renderer's placement when its transform moved; returns whether it changed.</summary>
    private bool Refresh(MeshRenderer r)
    {
        var t = r.Transform;
        if (r.HasPose && r.SeenStamp == t.PoseStamp && r.SeenShape == r.shape) return false;
        var world = t.LocalToWorldMatrix;
        r.SeenStamp = t.PoseStamp;
        r.SeenShape = r.shape;
        r.HasPose = true;
        r.World = world;
        float scale = MathF.Max(RowLength(world, 1), MathF.Max(RowLength(world, 2), RowLength(world, 3)));
        r.BoundsRadius = UnitRadius[(int)r.shape] * scale;
        r.BoundsCentre = new Vector3(world.M41, world.M42, world.M43);
        r.PoseVersion = ++_poseVersion;
        return true;
    }

    private static float RowLength(in Matrix4x4 m, int row) => row switch
    {
        1 => MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13),
        2 => MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23),
        _ => MathF.Sqrt(m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33),
    };

    private static bool IsReceiver(MeshRenderer r) => !r.castShadow && r.shape is PrimitiveShape.Plane or PrimitiveShape.Cube;

    // ---------------------------------------------------------------- resting

    private void File(MeshRenderer r)
    {
        RemoveMoving(r);
        r.Resting = true;
        r.Transform.PoseListeners++;
        float radius = r.BoundsRadius;
        var c = r.BoundsCentre;
        _resting.Add(r, c.X - radius, c.Z - radius, c.X + radius, c.Z + radius);
        if (IsReceiver(r))
        {
            Footprint(r, out float x0, out float x1, out float z0, out float z1, out _);
            _restingReceivers.Add(r, x0, z0, x1, z1);
            r.FiledAsReceiver = true;
            _receiverVersion++;
        }
    }

    private void Unfile(MeshRenderer r)
    {
        r.Resting = false;
        r.Transform.PoseListeners--;
        _resting.Remove(r);
        if (r.FiledAsReceiver)
        {
            _restingReceivers.Remove(r);
            r.FiledAsReceiver = false;
            _receiverVersion++;
        }
    }

    private void AddMoving(MeshRenderer r)
    {
        r.MovingIndex = _moving.Count;
        _moving.Add(r);
    }

    private void RemoveMoving(MeshRenderer r)
    {
        int i = r.MovingIndex;
        if (i < 0) return;
        var last = _moving[^1];
        _moving[i] = last;
        last.MovingIndex = i;
        _moving.RemoveAt(_moving.Count - 1);
        r.MovingIndex = -1;
    }

    // ---------------------------------------------------------------- the ground under a shadow

    /// <summary>
    /// The top of the highest receiver (a plane or box that casts no shadow) below the caster's foot, or 0: the resting
    /// receivers, and while a gather runs, the moving ones. A resting caster keeps what it found among the resting
    /// receivers until those change; moving receivers are asked anew.
    /// </summary>
    internal float GroundUnder(MeshRenderer caster)
    {
        var m = caster.World;
        float x = m.M41, z = m.M43;
        float bottom = CasterBottom(caster);
        float best;
        if (caster.Resting && caster.GroundVersion == _receiverVersion)
        {
            best = caster.Ground;
        }
        else
        {
            best = float.NegativeInfinity;
            _receiversFound.Clear();
            _restingReceivers.Query(x, z, x, z, _receiversFound);
            for (int i = 0; i < _receiversFound.Count; i++) best = Higher(_receiversFound[i], x, z, bottom, best);
            _receiversFound.Clear();
            caster.Ground = best;
            caster.GroundVersion = caster.Resting ? _receiverVersion : -1;
        }
        _receiversFound.Clear();
        _movingReceivers.Query(x, z, x, z, _receiversFound);
        for (int i = 0; i < _receiversFound.Count; i++) best = Higher(_receiversFound[i], x, z, bottom, best);
        _receiversFound.Clear();
        return float.IsNegativeInfinity(best) ? 0f : best;
    }

    private static float Higher(MeshRenderer receiver, float x, float z, float bottom, float best)
    {
        if (!IsReceiver(receiver)) return best;
        Footprint(receiver, out float x0, out float x1, out float z0, out float z1, out float top);
        if (x < x0 || x > x1 || z < z0 || z > z1) return best;
        return top <= bottom + 0.05f && top > best ? top : best;
    }

    /// <summary>The foot of a caster: the lowest point of its box (a capsule is two units tall).</summary>
    internal static float CasterBottom(MeshRenderer caster)
    {
        var m = caster.World;
        float halfHeight = caster.shape == PrimitiveShape.Capsule ? 1f : 0.5f;
        return m.M42 - halfHeight * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32));
    }

    // The receiver's world box seen from above: its top is where shadows land.
    private static void Footprint(MeshRenderer r, out float minX, out float maxX, out float minZ, out float maxZ, out float top)
    {
        var m = r.World;
        float thickness = r.shape == PrimitiveShape.Plane ? 0f : 1f; // a plane has none along its own Y
        float ex = 0.5f * (MathF.Abs(m.M11) + thickness * MathF.Abs(m.M21) + MathF.Abs(m.M31));
        float ey = 0.5f * (MathF.Abs(m.M12) + thickness * MathF.Abs(m.M22) + MathF.Abs(m.M32));
        float ez = 0.5f * (MathF.Abs(m.M13) + thickness * MathF.Abs(m.M23) + MathF.Abs(m.M33));
        minX = m.M41 - ex;
        maxX = m.M41 + ex;
        minZ = m.M43 - ez;
        maxZ = m.M43 + ez;
        top = m.M42 + ey;
    }
}
