using System.Globalization;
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

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        int? frames = null;
        string? screenshot = null;
        bool report = false;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0:
                    frames = n;
                    i++;
                    break;
                case "--screenshot" when i + 1 < args.Count:
                    screenshot = args[++i];
                    break;
                case "--report":
                    report = true;
                    break;
                default:
                    error.WriteLine($"Glidepath.Authoring: demo: bad option '{args[i]}'");
                    error.WriteLine(Program.Usage);
                    return 2;
            }
        }

        ContentTypes.Register(typeof(DemoScene).Assembly);
        using var world = new World();
        world.Scenes.SetBuildList([ContentLibrary.Default.LoadScene(SceneFile)]);
        world.Scenes.LoadSceneNow(0);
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
