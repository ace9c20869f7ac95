using BenchmarkDotNet.Attributes;
using Glidepath.Desktop;
using Glidepath.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Glidepath.Bench;

/// <summary>
/// One frame of the game in flight as the window makes it: the step, then the scene, the effects and the UI drawn
/// by the desktop layers. The window is hidden and small (54 x 96, the game's aspect) so the software rasteriser's
/// share stays small and the cost measured is mostly the backend's own work. The first frames, where every renderer
/// still moves and the lists grow, are drawn in the set-up; the allocated bytes should be 0.
/// Needs a display (Xvfb will do).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FramesInFlight)]
public class DrawFrameBenchmark
{
    private const int FramesInFlight = 800;
    private const int Width = 54, Height = 96;

    private World? _world;
    private LogCapture _log = null!;
    private string? _stressFile;
    private Template? _level;
    private SceneRenderer _renderer = null!;
    private readonly IDrawLayer[] _layers = [new EffectsLayer(), new UILayer()];

    /// <summary>How many times level 1's scenery the level holds (1 is level 1 as shipped).</summary>
    [Params(1, 10)]
    public int Scenery;

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("the draw benchmark opens a (hidden) window: set DISPLAY, for example to an Xvfb");
        _log = Log.Capture();
        _level = ShippedFlight.Level(Scenery, out _stressFile);
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(Width, Height, "draw benchmark");
        SetTargetFPS(0);
        _renderer = new SceneRenderer();
        _renderer.Load();
        foreach (var layer in _layers) layer.Load();
    }

    [IterationSetup]
    public void StartFlight()
    {
        _world?.Dispose();
        _world = ShippedFlight.Start(_level);
        _world.Screen.Width = Width; // as the host does each frame
        _world.Screen.Height = Height;
        for (int i = 0; i < RenderRegistry.RestAfterFrames + 2; i++) Frame(); // the lists grow while every renderer moves
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world?.Dispose();
        foreach (var layer in _layers) layer.Unload();
        _renderer.Dispose();
        CloseWindow();
        if (_stressFile != null) File.Delete(_stressFile);
        _log.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        _world!.Step(1f / 60f);
        BeginDrawing();
        _renderer.Draw(_world, Width, Height, _layers);
        for (int i = 0; i < _layers.Length; i++) _layers[i].DrawScreen(_world, Width, Height);
        EndDrawing();
    }
}
