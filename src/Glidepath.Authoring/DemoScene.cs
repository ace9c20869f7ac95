using System.CommandLine;
using System.Diagnostics;
using System.Text.Json;
using Glidepath.Authoring.Demo;
using Glidepath.Desktop;
using Glidepath.Engine;
using Glidepath.Play;

namespace Glidepath.Authoring;

/// <summary>
/// The demo scene in the window: a field of a few thousand primitives, a banking airplane, particles, trails and
/// an interface, to see the window's drawing without the game; or a level file, set out to be looked at with the free
/// camera (F2, F3) without flying it. The content folder and the level file are watched: a saved change shows at once.
/// </summary>
public static class DemoScene
{
    public const string SceneFile = "scenes/Demo.json";

    /// <summary><c>demo [--frames N] [--screenshot FILE] [--report] [--content DIR] [--level FILE] [--watch]</c> as the command line gives it.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error) => Program.Run(["demo", .. args], output, error);

    internal static Command Command()
    {
        var frames = ToolCommandLine.OptionalNumberOption("--frames", "N", "close the window after N frames", min: 0);
        var screenshot = ToolCommandLine.PathOption("--screenshot", "FILE", "save a PNG of the last frame and close (after 60 frames unless --frames says)");
        var report = new Option<bool>("--report") { Description = "print the frame rate and frame times as one JSON line" };
        var content = ToolCommandLine.PathOption("--content", "DIR", "the content folder holding " + SceneFile + " (default: the one holding the current folder)");
        var level = ToolCommandLine.PathOption("--level", "FILE", "show this level template file (its templates from the content folder) in place of the demo scene");
        var watch = new Option<bool>("--watch") { Description = "watch the files also when --frames or --screenshot ends the run" };
        var command = new Command("demo", $"open the window on the demo scene ({SceneFile}) or a level; F2 and F3 free the camera, F5 reloads") { frames, screenshot, report, content, level, watch };
        command.SetAction(parsed =>
        {
            if (!ContentRoots.TryChoose(parsed.GetValue(content), out string root, out string problem)) return ToolCommandLine.Refuse(parsed, problem);
            var shown = new Shown(parsed.GetValue(frames), parsed.GetValue(screenshot), parsed.GetValue(report), parsed.GetValue(level), parsed.GetValue(watch));
            return Show(root, shown, parsed.InvocationConfiguration.Output, parsed.InvocationConfiguration.Error);
        });
        return command;
    }

    private sealed record Shown(int? Frames, string? Screenshot, bool Report, string? Level, bool Watch);

    private static int Show(string root, Shown shown, TextWriter output, TextWriter error)
    {
        using var world = new World();
        try
        {
            var (library, scene) = DemoReload.Read(root, shown.Level);
            world.Content = library;
            world.Scenes.SetBuildList([scene]);
            world.Scenes.LoadSceneNow(0);
        }
        catch (Exception e) when (e is ContentException or LevelFileException)
        {
            error.WriteLine($"{ToolCommandLine.ToolName} demo: {e.Message}");
            return 1;
        }
        // A run that ends by itself is a script's: it watches only when asked to.
        bool scripted = shown.Frames != null || shown.Screenshot != null;
        using var reload = new DemoReload(world, root, shown.Level, watch: !scripted || shown.Watch);
        var clock = Stopwatch.StartNew();
        DesktopHost? host = null;
        host = new DesktopHost(new DesktopHostOptions
        {
            Name = "Glidepath.Authoring",
            Title = "Glidepath demo",
            // A screenshot waits for the scene to settle when no frame count is given.
            Frames = shown.Frames ?? (shown.Screenshot != null ? 60 : null),
            ScreenshotPath = shown.Screenshot,
            EveryFrame = (_, keys) => reload.Tick(clock.Elapsed.TotalSeconds, keys.GetKeyDown(GameReload.ReloadKey), host!.FreeCamera),
        });
        int code = host.Run(world, error);
        if (code != 0 || !shown.Report) return code;
        output.WriteLine(JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["frames"] = world.Clock.FrameCount,
            ["fpsMedian"] = Math.Round(host.Stats.MedianFps, 1),
            ["frameMsMedian"] = Math.Round(host.Stats.MedianMs, 2),
            ["frameMsWorst"] = Math.Round(host.Stats.WorstMs, 2),
        }));
        return 0;
    }
}
