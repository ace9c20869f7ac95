using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Glidepath.Desktop;
using Glidepath.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Glidepath.Bench;

/// <summary>
/// The 3D picture of a shipped level in flight at the game's 540 x 960, as the software rasteriser draws it: each
/// invocation steps the world a frame and draws the scene with its weather, shadows and outlines into a hidden window,
/// smoothed or not, and the driver finishes before the clock stops. The interface is left out: it is the same with
/// and without the look. Needs a display (Xvfb will do).
/// </summary>
[MinColumn, MedianColumn]
[InvocationCount(FramesInFlight)]
public class SceneFrameBenchmark
{
    private const int FramesInFlight = 240;
    private const int Width = 540, Height = 960;

    private LogCapture _log = null!;
    private World? _world;
    private SceneRenderer _renderer = null!;

    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    /// <summary>The shipped level flown.</summary>
    [Params(1, 6, 12)]
    public int Level;

    [Params(false, true)]
    public bool Smoothing;


    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("the scene benchmark opens a (hidden) window: set DISPLAY, for example to an Xvfb");
        _log = Log.Capture();
        ShippedFlight.Level(1, out _);
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(Width, Height, "scene benchmark");
        SetTargetFPS(0);
        _renderer = new SceneRenderer { Smoothing = Smoothing };
        _renderer.Load();
    }

    [IterationSetup]
    public void StartFlight()
    {
        _world?.Dispose();
        _world = ShippedFlight.Start(null, Level);
        _world.Screen.Width = Width;
        _world.Screen.Height = Height;
        for (int i = 0; i < 120; i++) _world.Step(1f / 60f); // into the level, where the weather and the scenery are
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world?.Dispose();
        _renderer.Dispose();
        CloseWindow();
        _log.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        _world!.Step(1f / 60f);
        BeginDrawing();
        _renderer.Draw(_world, Width, Height);
        EndDrawing();
        glFinish();
    }
}
