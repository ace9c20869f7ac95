using System.Diagnostics;
using System.Globalization;
using Glidepath.Desktop;
using Glidepath.Engine;
using Glidepath.Pilots;
using Glidepath.Play;
using Orvel;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Glidepath.Bench;

/// <summary>
/// The game's window frame against a bare Raylib program that issues the same draws: the game flies a level with the
/// autopilot at 540 x 960 as fast as it can draw, recording every few frames' scene draws (camera, sky, every
/// instanced draw with its mesh and matrices, the shadow blobs); then a window with nothing but the renderer's meshes
/// and shaders plays those draws again, frame by frame. What the game spends beyond the bare draws (input, the step,
/// collecting, the effects and the UI) is the ratio of the two medians over the same frames. Rounds alternate game and
/// bare, each in a window of its own, so a machine whose speed drifts moves both. Needs a display (Xvfb will do).
/// <code>dotnet run -c Release --project bench -- --bare-draw [--template N | --scale N] [--rounds N]</code>
/// </summary>
public static class BareDrawComparison
{
    public const int Width = 540, Height = 960;
    private const int SettleFrames = 30; // after the tap: the level wakes and the lists grow
    private const int MaxFlightFrames = 20_000;
    private const int Recorded = 400;
    private const int Every = 4;

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        int template = 1, scale = 1, rounds = 3;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--template": template = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--scale": scale = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--rounds": rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default: throw new ArgumentException($"bare-draw: unknown option '{args[i]}'");
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("the bare-draw comparison opens windows: set DISPLAY, for example to an Xvfb");
        var level = ShippedFlight.Level(scale, out string? stressFile);
        string what = scale > 1 ? $"level 1 x{scale} (stress copy)" : $"level {template}";
        output.WriteLine($"bare-draw: {what} at {Width} x {Height}, {rounds} rounds of game then bare, every {Every}th flight frame recorded (at most {Recorded})");
        output.WriteLine("round   frames   game ms   bare ms   game/bare   triangles");
        var ratios = new List<double>();
        try
        {
            for (int round = 1; round <= rounds; round++)
            {
                var recording = FlyGame(template, level);
                if (recording.Frames.Count == 0) throw new InvalidOperationException("the flight recorded no frame");
                double game = Median(recording.Frames.Select(f => f.FrameMs));
                double bare = Median(DrawBare(recording));
                double triangles = Median(recording.Frames.Select(f => (double)f.Triangles));
                ratios.Add(game / bare);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{round,5}   {recording.Frames.Count,6}   {game,7:F2}   {bare,7:F2}   {game / bare,9:F3}   {triangles,9:F0}"));
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median game/bare: {Median(ratios):F3}"));
            return 0;
        }
        finally
        {
            if (stressFile != null) File.Delete(stressFile);
        }
    }

    /// <summary>The game's own window flying the level; returns the recorded frames, each with the game's frame time.</summary>
    private static DrawRecording FlyGame(int template, Template? stress)
    {
        ContentTypes.Register(typeof(Bootstrap).Assembly);
        GameRehearsal.Run(ContentLibrary.ForGame(), new Autopilot());
        var recording = new DrawRecording { MaxFrames = Recorded, Every = Every };
        var profile = new FrameProfile(synchronous: false) { Enabled = false, Recording = recording };
        using var log = Log.Capture();
        using var world = GameWorld.Start(new GameSetup
        {
            Content = ContentLibrary.ForGame(),
            Seed = 1,
            Template = stress == null ? template : null,
            Level = stress,
            Store = stress == null ? null : PreferenceStore.InMemory(),
        });
        var hands = new Hands(tapStart: true, new Autopilot());
        int flying = 0;
        var host = new DesktopHost(new DesktopHostOptions
        {
            Name = "Glidepath.Bench",
            Title = "bare-draw: the game",
            Width = Width,
            Height = Height,
            TargetFps = 0,
            Sound = false,
            FollowFocus = false,
            FreeCamera = false,
            Profile = profile,
            Frames = MaxFlightFrames,
            BeforeStep = w =>
            {
                hands.BeforeFrame(w);
                if (Bootstrap.GetCurrentGamestate() != EGamestate.Game)
                {
                    if (flying > 0) w.Screen.RequestClose(); // the flight is over: the result screen is not flying
                    return;
                }
                flying++;
                profile.Enabled = flying > SettleFrames;
                if (recording.Frames.Count >= Recorded) w.Screen.RequestClose();
            },
        });
        int code = host.Run(world, Console.Error);
        if (code != 0) throw new InvalidOperationException($"the game's window ended with code {code}");
        return recording;
    }

    /// <summary>A window with only the renderer's meshes and shaders, issuing the recorded draws; returns each frame's time.</summary>
    private static List<double> DrawBare(DrawRecording recording)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.VSyncHint);
        InitWindow(Width, Height, "bare-draw: bare");
        SetTargetFPS(0);
        var renderer = new SceneRenderer();
        var times = new List<double>(recording.Frames.Count);
        try
        {
            renderer.Load();
            // One pass to get the driver's shader variants ready, as the game's settle frames do; then the measured one.
            foreach (var frame in recording.Frames.Take(SettleFrames)) Draw(renderer, frame);
            foreach (var frame in recording.Frames)
            {
                long start = Stopwatch.GetTimestamp();
                Draw(renderer, frame);
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }
        finally
        {
            renderer.Dispose();
            CloseWindow();
        }
        return times;
    }

    private static void Draw(SceneRenderer renderer, RecordedFrame frame)
    {
        BeginDrawing();
        ClearBackground(frame.Horizon);
        if (frame.HasView)
        {
            if (frame.HorizonY > 0) DrawRectangleGradientV(0, 0, Width, frame.HorizonY, frame.Zenith, frame.Horizon);
            Rlgl.SetClipPlanes(frame.Near, frame.Far);
            BeginMode3D(frame.Camera);
            foreach (var draw in frame.Draws)
            {
                // Blobs and see-through copies blend over what is drawn and write no depth, as in the game.
                bool blended = draw.Part != ProfilePart.Opaque;
                if (blended) Rlgl.DisableDepthMask();
                DrawMeshInstanced(renderer.MeshOf(draw.Mesh), renderer.MaterialOf(draw.Mesh), draw.Matrices, draw.Matrices.Length);
                if (blended) Rlgl.EnableDepthMask();
            }
            EndMode3D();
        }
        EndDrawing();
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return 0;
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
