using BenchmarkDotNet.Attributes;
using Glidepath.Desktop;
using Glidepath.Engine;

namespace Glidepath.Bench;

/// <summary>
/// The desktop backend's own work in a flight frame, without a window: the step, then what the registry hands over
/// sorted into the scene renderer's batches through the main camera, as the window does before its draw calls. The
/// first frames, where every renderer still moves and the lists grow, are drawn in the set-up; the allocated bytes
/// should be 0.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FramesInFlight)]
public class SceneCollectBenchmark
{
    private const int FramesInFlight = 800;
    private const int Width = 540, Height = 960;

    private World? _world;
    private LogCapture _log = null!;
    private string? _stressFile;
    private Template? _level;
    private readonly SceneBatches _batches = new();

    /// <summary>How many times level 1's scenery the level holds (1 is level 1 as shipped).</summary>
    [Params(1, 10)]
    public int Scenery;

    [GlobalSetup]
    public void Setup()
    {
        _log = Log.Capture();
        _level = ShippedFlight.Level(Scenery, out _stressFile);
    }

    [IterationSetup]
    public void StartFlight()
    {
        _world?.Dispose();
        _world = ShippedFlight.Start(_level);
        for (int i = 0; i < RenderRegistry.RestAfterFrames + 2; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world?.Dispose();
        if (_stressFile != null) File.Delete(_stressFile);
        _log.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        _world!.Step(1f / 60f);
        var camera = _world.Module<RenderRegistry>().MainCamera!;
        var t = camera.Transform;
        float far = MathF.Min(camera.farClipPlane, _world.Module<RenderRegistry>().Light.FogEnd + 1f);
        float pixelsPerUnit = Height * 0.5f / MathF.Tan(camera.fieldOfView * 0.5f * Euler.Deg2Rad);
        _batches.Collect(_world.Module<RenderRegistry>(), new ViewVolume(t.Position, t.Forward, t.Up, t.Right, camera, (float)Width / Height, far), pixelsPerUnit, orthographic: false);
    }
}
