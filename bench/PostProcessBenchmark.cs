using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Glidepath.Desktop;
using Glidepath.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Glidepath.Bench;

/// <summary>
/// The antialiasing pass alone, at the game's 540 x 960, over a picture of level 1 in flight drawn once in the set-up:
/// the smoothed pass against a plain copy of the same picture, each finished by the driver before the clock stops.
/// The filtered row reads the picture through the bilinear filter, as the pass once did, to show what nearest reads save.
/// The picture goes into a texture of the window's size rather than the hidden window itself, which the driver
/// would not draw. Needs a display (Xvfb will do).
/// </summary>
[MinColumn, MedianColumn]
public class PostProcessBenchmark
{
    private const int Width = 540, Height = 960;

    private LogCapture _log = null!;
    private World _world = null!;
    private SceneRenderer _renderer = null!;
    private PostProcess _post = null!;
    private RenderTexture2D _screen;

    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("the post-process benchmark opens a (hidden) window: set DISPLAY, for example to an Xvfb");
        _log = Log.Capture();
        ShippedFlight.Level(1, out _);
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(Width, Height, "post-process benchmark");
        SetTargetFPS(0);
        _renderer = new SceneRenderer { Smoothing = false };
        _renderer.Load();
        _post = new PostProcess();
        _post.Load();
        _screen = LoadRenderTexture(Width, Height);
        _world = ShippedFlight.Start(null);
        _world.Screen.Width = Width;
        _world.Screen.Height = Height;
        for (int i = 0; i < 60; i++) _world.Step(1f / 60f);
        BeginDrawing();
        _post.Begin(Width, Height);
        _renderer.Draw(_world, Width, Height);
        _post.Finish();
        EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        UnloadRenderTexture(_screen);
        _post.Dispose();
        _renderer.Dispose();
        CloseWindow();
        _log.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Copy() => Pass(smooth: false);

    [Benchmark]
    public void Antialiased() => Pass(smooth: true);

    [Benchmark]
    public void AntialiasedFiltered()
    {
        SetTextureFilter(_post.Picture, TextureFilter.Bilinear);
        Pass(smooth: true);
        SetTextureFilter(_post.Picture, TextureFilter.Point);
    }

    private void Pass(bool smooth)
    {
        BeginTextureMode(_screen);
        _post.Present(smooth);
        EndTextureMode();
        glFinish();
    }
}
