using System.CommandLine;
using System.Text.Json;
using Glidepath.Desktop;
using Glidepath.Engine;

namespace Glidepath.Authoring;

/// <summary>
/// The demo scene in the window: a field of a few thousand primitives, a banking airplane, particles, trails and
/// an interface, to see the window's drawing without the game.
/// </summary>
public static class DemoScene
{
    public const string SceneFile = "scenes/Demo.json";

    /// <summary><c>demo [--frames N] [--screenshot FILE] [--report] [--content DIR]</c> as the command line gives it.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error) => Program.Run(["demo", .. args], output, error);

    internal static Command Command()
    {
        var frames = ToolCommandLine.OptionalNumberOption("--frames", "N", "close the window after N frames", min: 0);
        var screenshot = ToolCommandLine.PathOption("--screenshot", "FILE", "save a PNG of the last frame and close (after 60 frames unless --frames says)");
        var report = new Option<bool>("--report") { Description = "print the frame rate and frame times as one JSON line" };
        var content = ToolCommandLine.PathOption("--content", "DIR", "the content folder holding " + SceneFile + " (default: the one holding the current folder)");
        var command = new Command("demo", $"open the window on the demo scene ({SceneFile})") { frames, screenshot, report, content };
        command.SetAction(parsed =>
        {
            if (!ContentRoots.TryChoose(parsed.GetValue(content), out string root, out string problem)) return ToolCommandLine.Refuse(parsed, problem);
            return Show(root, parsed.GetValue(frames), parsed.GetValue(screenshot), parsed.GetValue(report), parsed.InvocationConfiguration.Output, parsed.InvocationConfiguration.Error);
        });
        return command;
    }

    private static int Show(string root, int? frames, string? screenshot, bool report, TextWriter output, TextWriter error)
    {
        ContentTypes.Register(typeof(DemoScene).Assembly);
        using var world = new World();
        world.Content = new ContentLibrary(root);
        try
        {
            world.Scenes.SetBuildList([world.Content.LoadScene(SceneFile)]);
            world.Scenes.LoadSceneNow(0);
        }
        catch (ContentException e)
        {
            error.WriteLine($"{ToolCommandLine.ToolName} demo: {e.Message}");
            return 1;
        }
        var host = new DesktopHost(new DesktopHostOptions
        {
            Name = "Glidepath.Authoring",
            Title = "Glidepath demo",
            // A screenshot waits for the scene to settle when no frame count is given.
            Frames = frames ?? (screenshot != null ? 60 : null),
            ScreenshotPath = screenshot,
        });
        int code = host.Run(world, error);
        if (code != 0 || !report) return code;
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
