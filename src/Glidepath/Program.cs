using Glidepath.Pilots;
using Glidepath.Desktop;
using Glidepath.Engine;

namespace Glidepath;

public static class Program
{
    public const float HeadlessFrameTime = 1f / 60f;
    public const int DefaultHeadlessFrames = 600;
    /// <summary>Frames before a screenshot when no frame count is given: long enough for the scene to settle.</summary>
    public const int DefaultScreenshotFrames = 60;

    public static int Main(string[] args)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Glidepath: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        try
        {
            return options.Headless ? Run(options, Console.Out) : RunWindow(options, Console.Out, Console.Error);
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"Glidepath: {e.Message}");
            return 2;
        }
    }

    private static World StartWorld(CommandLine options)
    {
        string dataFolder = DataFolder.Prepare(DataFolder.Resolve(options.DataDir));
        Prefs.Store = PreferenceStore.Open(dataFolder);
        EventJournal.UseDataFolder(dataFolder);
        GameSounds.Prepare();
        var scenes = GameContent.BuildList();
        var world = new World(options.Seed);
        world.Scenes.SetBuildList(scenes);
        world.Scenes.LoadSceneNow(0);
        return world;
    }

    /// <summary>Runs without a window, in fixed frames of 1/60 s.</summary>
    public static int Run(CommandLine options, TextWriter output)
    {
        using var world = StartWorld(options);

        int frames = options.Frames ?? DefaultHeadlessFrames;
        var hands = new Hands(options);
        var watcher = new OutcomeWatcher();
        for (int i = 0; i < frames && !world.Screen.CloseRequested; i++)
        {
            hands.BeforeFrame(world);
            world.Step(HeadlessFrameTime);
            watcher.Observe(world);
        }

        if (options.Report) output.WriteLine(Report(world, watcher).ToJson());
        return 0;
    }

    /// <summary>What the command line asks to press and steer, in the order a player would: start, then fly.</summary>
    private sealed class Hands(CommandLine options)
    {
        private readonly MenuTapper? _tapper = options.TapStart ? new MenuTapper() : null;
        private readonly JoystickHand? _stick = Pilot(options) is { } pilot ? new JoystickHand(pilot) : null;

        public void BeforeFrame(World world)
        {
            _tapper?.BeforeFrame(world);
            if (_tapper == null || _tapper.Done) _stick?.BeforeFrame(world);
        }

        private static IPilot? Pilot(CommandLine options) =>
            options.Autopilot ? new Autopilot() : options.Joystick is { } held ? new HeldStick(held) : null;
    }

    /// <summary>
    /// A run that a script drives (a pilot, a pressed start button, a frame limit or a screenshot) opens at the default
    /// size and place, windowed, and leaves the window's focus out of the game, so that what it shows and reports
    /// does not depend on a shared display where focus can move; it also remembers no window placement.
    /// </summary>
    public static bool IsScripted(CommandLine options) =>
        options.Frames != null || options.ScreenshotPath != null || options.TapStart || options.Autopilot || options.Joystick != null;

    /// <summary>Opens the game window; the frame time is the real one.</summary>
    public static int RunWindow(CommandLine options, TextWriter output, TextWriter error)
    {
        using var world = StartWorld(options);

        bool scripted = IsScripted(options);
        var placement = scripted ? null : WindowPlacementStore.Load();
        var hands = new Hands(options);
        var watcher = new OutcomeWatcher();
        var host = new DesktopHost(new DesktopHostOptions
        {
            Width = placement?.Width ?? DesktopHostOptions.DefaultWidth,
            Height = placement?.Height ?? DesktopHostOptions.DefaultHeight,
            Position = placement is { } at ? (at.X, at.Y) : null,
            Fullscreen = !scripted && SettingsStore.Current.fullscreen,
            FollowFocus = !scripted,
            Frames = options.Frames ?? (options.ScreenshotPath != null ? DefaultScreenshotFrames : null),
            ScreenshotPath = options.ScreenshotPath,
            BeforeStep = w =>
            {
                // Before a step the world stands as the previous frame left it.
                watcher.Observe(w);
                hands.BeforeFrame(w);
            },
        });
        int code = host.Run(world, error);
        if (!scripted && host.Placement is { } closedAt) WindowPlacementStore.Save(closedAt);
        if (code != 0) return code;
        watcher.Observe(world);

        if (options.Report)
        {
            var report = Report(world, watcher);
            report.Add("fpsMedian", Math.Round(host.Stats.MedianFps, 1));
            report.Add("frameMsMedian", Math.Round(host.Stats.MedianMs, 2));
            report.Add("frameMsWorst", Math.Round(host.Stats.WorstMs, 2));
            output.WriteLine(report.ToJson());
        }
        return 0;
    }

    private static RunReport Report(World world, OutcomeWatcher watcher)
    {
        var report = new RunReport();
        report.Add("frames", world.Clock.FrameCount);
        report.Add("scene", world.Scenes.ActiveSceneIndex);
        GameReport.AddTo(report, watcher.OutcomeFrame);
        report.Add("timeScale", world.Clock.TimeScale);
        report.Add("paused", world.FindObjectOfType<PauseSystem>(includeInactive: true)?.IsPaused ?? false);
        return report;
    }
}
