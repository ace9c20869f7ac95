using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Cameras;

/// <summary>
/// The free camera takes the main camera over while it is on, moves with an input of its own, and gives the camera back
/// exactly as it found it. The input is written and advanced by the test, frame by frame, as the host does.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class FreeCameraTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly World _world = new(seed: 5) { RethrowExceptions = true };
    private readonly InputState _input = new();
    private readonly FreeCamera _free = new();
    private readonly Camera _camera;
    private readonly SceneLight _sun;

    public FreeCameraTests()
    {
        _world.Screen.Width = 540;
        _world.Screen.Height = 960;
        // A camera on a rig that is itself turned and moved, as a follow camera's might be.
        var rig = new GameObject(_world, "Rig");
        rig.Transform.Position = new Vector3(3f, 10f, -20f);
        rig.Transform.Rotation = Euler.ToQuaternion(0f, 30f, 0f);
        var go = new GameObject(_world, "Main Camera");
        go.Transform.SetParent(rig.Transform, false);
        go.Transform.LocalPosition = new Vector3(0.25f, 6.5f, -12.125f);
        go.Transform.LocalRotation = Euler.ToQuaternion(17.3f, -4.1f, 2.2f);
        _camera = go.AddComponent<Camera>();
        _camera.isMain = true;
        _camera.fieldOfView = 57.5f;
        _camera.orthographicSize = 4.75f;
        _camera.nearClipPlane = 0.45f;
        _camera.farClipPlane = 777f;
        _sun = new GameObject(_world, "Sun").AddComponent<SceneLight>();
        _sun.fogStart = 123f;
        _sun.fogEnd = 456f;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>One host frame: the keys held now, the pointer where it is, the wheel turned this frame.</summary>
    private void Step(Key[]? held = null, Vector2? pointer = null, bool look = false, bool drag = false, float wheel = 0f)
    {
        for (var k = Key.A; k < Key.Count; k++) _input.SetKey(k, held != null && Array.IndexOf(held, k) >= 0);
        if (pointer is { } at) _input.SetPointerPosition(at);
        _input.SetPointerButton(PointerButton.Secondary, look);
        _input.SetPointerButton(PointerButton.Primary, drag);
        _input.SetPointerWheel(wheel);
        _input.Advance();
        _free.Update(_world, _input, Frame);
    }

    private static readonly Key[] FlyHeld = [FreeCamera.FlyKey], TopHeld = [FreeCamera.TopKey];

    private void Tap(Key key)
    {
        Step(key == FreeCamera.FlyKey ? FlyHeld : TopHeld);
        Step();
    }

    private (Vector3 Position, Quaternion Rotation, float Fov, bool Ortho, float Size, float Near, float Far, float FogStart, float FogEnd) Taken() =>
        (_camera.Transform.LocalPosition, _camera.Transform.LocalRotation, _camera.fieldOfView, _camera.orthographic, _camera.orthographicSize,
            _camera.nearClipPlane, _camera.farClipPlane, _sun.fogStart, _sun.fogEnd);

    public static TheoryData<Key[]> Visits => new()
    {
        new[] { FreeCamera.FlyKey, FreeCamera.FlyKey },
        new[] { FreeCamera.TopKey, FreeCamera.TopKey },
        new[] { FreeCamera.FlyKey, FreeCamera.TopKey, FreeCamera.TopKey },
        new[] { FreeCamera.TopKey, FreeCamera.FlyKey, FreeCamera.FlyKey },
    };

    [Theory]
    [MemberData(nameof(Visits))]
    public void TurnedOffItGivesTheCameraAndTheFogBackExactly(Key[] taps)
    {
        var before = Taken();
        for (int i = 0; i < taps.Length; i++)
        {
            Tap(taps[i]);
            Assert.Equal(i < taps.Length - 1, _free.IsOn);
            if (!_free.IsOn) break;
            // Move, turn, zoom and pan, whichever view is on.
            for (int f = 0; f < 20; f++) Step([Key.W, Key.D, Key.E, Key.LeftShift], new Vector2(100 + f * 7, 300 + f * 3), look: true, drag: true, wheel: 1f);
            Assert.NotEqual(before.Position, _camera.Transform.LocalPosition);
        }
        Assert.Equal(FreeCameraView.Off, _free.View);
        Assert.Null(_free.Camera);
        Assert.Equal(before, Taken());
    }

    [Fact]
    public void TheFlyViewStartsWhereTheGameLooksAndMovesWithTheKeys()
    {
        var eye = _camera.Transform.Position;
        var forward = _camera.Transform.Forward;
        Tap(FreeCamera.FlyKey);
        Assert.Equal(FreeCameraView.Fly, _free.View);
        Assert.True(Vector3.Distance(eye, _camera.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Dot(forward, _camera.Transform.Forward) > 0.9999f, "the view starts looking where the game looked (without its roll)");
        Assert.False(_camera.orthographic);

        // A second of W, then of E with Shift: along the view at the flying speed, then straight up four times as fast.
        var start = _camera.Transform.Position;
        var ahead = _camera.Transform.Forward;
        for (int f = 0; f < 60; f++) Step([Key.W]);
        Assert.True(Vector3.Distance(start + ahead * _free.FlySpeed, _camera.Transform.Position) < 1e-3f);
        start = _camera.Transform.Position;
        for (int f = 0; f < 60; f++) Step([Key.E, Key.LeftShift]);
        Assert.True(Vector3.Distance(start + Vector3.UnitY * _free.FlySpeed * FreeCamera.FastFactor, _camera.Transform.Position) < 1e-3f);

        // The mouse turns the view only with the right button held; pitch stops short of straight down.
        float yaw = _free.Yaw;
        Step(pointer: new Vector2(200, 200));
        Step(pointer: new Vector2(250, 200));
        Assert.Equal(yaw, _free.Yaw);
        Step(pointer: new Vector2(300, 200), look: true);
        Assert.Equal(yaw + 50 * _free.LookDegreesPerPixel, _free.Yaw, 3);
        Step(pointer: new Vector2(300, 5000), look: true);
        Assert.Equal(89f, _free.Pitch);

        // The wheel sets the speed, within bounds.
        float speed = _free.FlySpeed;
        Step(wheel: 2f);
        Assert.Equal(speed * 1.5625f, _free.FlySpeed, 3);
        Step(wheel: -100f);
        Assert.Equal(FreeCamera.MinFlySpeed, _free.FlySpeed);
    }

    [Fact]
    public void TheTopViewLooksStraightDownWithoutFogAndPansAndZoomsUnderThePointer()
    {
        Tap(FreeCamera.TopKey);
        Assert.Equal(FreeCameraView.Top, _free.View);
        var t = _camera.Transform;
        Assert.True(_camera.orthographic);
        Assert.True(Vector3.Distance(-Vector3.UnitY, t.Forward) < 1e-5f);
        // Not mirrored: the level's right is the screen's right, and forward along it is up the screen.
        Assert.True(Vector3.Distance(Vector3.UnitX, t.Right) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, t.Up) < 1e-5f);
        Assert.True(_sun.fogStart > 1e5f && _sun.fogEnd > 1e5f, "the map shows without fog");
        Assert.True(_camera.farClipPlane > FreeCamera.TopHeight, "the ground lies within the view");

        // A drag carries the ground with the pointer.
        float perPixel = 2f * _free.TopSize / _world.Screen.Height;
        var centre = _free.TopCentre;
        Step(pointer: new Vector2(100, 100));
        Step(pointer: new Vector2(160, 140), drag: true);
        Assert.Equal(centre.X - 60 * perPixel, _free.TopCentre.X, 3);
        Assert.Equal(centre.Z + 40 * perPixel, _free.TopCentre.Z, 3);

        // The wheel zooms in about the pointer: the ground under it stays under it.
        var pointer = new Vector2(400, 200);
        Vector3 Under(Vector2 p)
        {
            float upp = 2f * _free.TopSize / _world.Screen.Height;
            return _free.TopCentre + new Vector3((p.X - 270) * upp, 0, -(p.Y - 480) * upp);
        }
        Step(pointer: pointer);
        var ground = Under(pointer);
        float size = _free.TopSize;
        Step(pointer: pointer, wheel: 1f);
        Assert.True(_free.TopSize < size);
        Assert.Equal(_free.TopSize, _camera.orthographicSize);
        Assert.True(Vector3.Distance(ground, Under(pointer)) < 1e-3f);
        Assert.Equal(new Vector2(_free.TopCentre.X, _free.TopCentre.Z), new Vector2(t.Position.X, t.Position.Z));
    }

    [Fact]
    public void FromTheMapBackToTheFlyViewFindsItWhereItWas()
    {
        Tap(FreeCamera.FlyKey);
        for (int f = 0; f < 30; f++) Step([Key.W]);
        var flown = _camera.Transform.Position;
        Tap(FreeCamera.TopKey);
        Assert.Equal(FreeCameraView.Top, _free.View);
        Tap(FreeCamera.FlyKey);
        Assert.Equal(FreeCameraView.Fly, _free.View);
        Assert.Equal(flown, _camera.Transform.Position);
        Assert.Equal(456f, _sun.fogEnd); // the fly view sees the level's own air
    }

    [Fact]
    public void WithoutACameraItStaysOffAndACameraThatGoesEndsIt()
    {
        using var empty = new World(seed: 1);
        using var log = Log.Capture();
        var free = new FreeCamera();
        _input.SetKey(FreeCamera.FlyKey, true);
        _input.Advance();
        free.Update(empty, _input, Frame);
        Assert.False(free.IsOn);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("main camera", StringComparison.Ordinal));

        _world.MakeCurrent();
        Tap(FreeCamera.TopKey);
        Assert.True(_free.IsOn);
        EngineObject.DestroyImmediate(_camera.GameObject);
        Step();
        Assert.False(_free.IsOn);
        Assert.Equal(123f, _sun.fogStart);
    }

    [Fact]
    public void AFrameOfEitherViewAllocatesNothing()
    {
        Tap(FreeCamera.FlyKey);
        Key[] held = [Key.W, Key.A];
        for (int f = 0; f < 5; f++) Step(held, new Vector2(f, f), look: true, wheel: 1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 100; f++) Step(held, new Vector2(f, f), look: true, wheel: 0.5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Switching says so in the log once; the frames after it are as free.
        Tap(FreeCamera.TopKey);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 100; f++) Step(held, new Vector2(f, f), drag: true, wheel: 0.5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
