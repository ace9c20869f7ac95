using System.Diagnostics;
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
    /// <summary>With --runs and no frame count: two minutes of frames for each run, more than any flight and result take.</summary>
    public const int FramesPerRun = 120 * 60;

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
            if (!options.Headless) return RunWindow(options, Console.Out, Console.Error);
            WarmUp(options);
            return Run(options, Console.Out);
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"Glidepath: {e.Message}");
            return 2;
        }
        catch (TemplateChoiceException e)
        {
            Console.Error.WriteLine($"Glidepath: {e.Message}");
            return 2;
        }
        catch (LevelFileException e)
        {
            Console.Error.WriteLine($"Glidepath: {e.Message}");
            return 2;
        }
        catch (ContentException e)
        {
            // A content file or configuration asset that cannot be played: the message names the file and the field.
            Console.Error.WriteLine($"Glidepath: {e.Message}");
            return 1;
        }
        finally
        {
            // The last saves (the record at the end of a run, the window's place) reach the disk before the game ends.
            if (Prefs.IsOpen) Prefs.Store.Flush();
        }
    }

    /// <summary>
    /// Gets the first flight's code ready before the player's world starts, so the tap that starts a run costs a frame
    /// like any other: compiling ahead on a thread of its own, and rehearsals of the engine's and the game's first
    /// frames. The rehearsal flies with a hand like the command line's, so a scripted pilot's first frame is warm too.
    /// </summary>
    private static void WarmUp(CommandLine options)
    {
        var compiling = CodeWarmup.Start(typeof(World).Assembly, typeof(DesktopHost).Assembly, typeof(Orvel.Bootstrap).Assembly, typeof(Program).Assembly, typeof(JoystickHand).Assembly);
        EngineWarmup.Rehearse();
        GameRehearsal.Run(GameContent.BuildList(), Pilot(options) is { } pilot ? new JoystickHand(pilot) : null);
        compiling.Join();
    }

    private static World StartWorld(CommandLine options)
    {
        GameSounds.Prepare();
        var scenes = GameContent.BuildList();
        // A template the game does not have is refused before anything is made on disk.
        var fresh = options.Template is { } template ? GameContent.FreshRecordAt(template) : null;
        LevelLoadingSystem.LevelInstead = options.LevelFile == null ? null : GameContent.LevelFile(options.LevelFile);
        string dataFolder = DataFolder.Prepare(DataFolder.Resolve(options.DataDir));
        var store = fresh ?? PreferenceStore.Open(dataFolder);
        store.WriteBehind = true; // a save must not hold up the frame that asks for it
        Prefs.Store = store;
        EventJournal.UseDataFolder(dataFolder);
        var world = new World(options.Seed);
        world.Scenes.SetBuildList(scenes);
        world.Scenes.LoadSceneNow(0);
        return world;
    }

    /// <summary>Runs without a window, in fixed frames of 1/60 s.</summary>
    public static int Run(CommandLine options, TextWriter output)
    {
        using var world = StartWorld(options);

        int frames = options.FrameLimit(FramesPerRun, DefaultHeadlessFrames);
        var hands = new Hands(options);
        var watcher = new OutcomeWatcher();
        var results = options.Runs != null ? new RunSequence(options.Runs.Value) : null;
        // What each step costs on this machine, counted as the window counts its frames (all but the first).
        var steps = new FrameStats();
        for (int i = 0; i < frames && !world.Screen.CloseRequested; i++)
        {
            hands.BeforeFrame(world);
            long started = Stopwatch.GetTimestamp();
            world.Step(HeadlessFrameTime);
            if (i > 0) steps.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            watcher.Observe(world);
            if (results == null || !results.JustFinished(world)) continue;
            // Each run's line is written as its result screen finishes counting, then its button is pressed.
            if (options.Report) output.WriteLine(Report(world, watcher, results.Finished).ToJson());
            if (results.AllDone) break;
            hands.PressResult();
        }

        if (results == null)
        {
            if (!options.Report) return 0;
            var report = Report(world, watcher, 1);
            report.Add("stepMsMedian", Math.Round(steps.MedianMs, 3));
            report.Add("stepMsP99", Math.Round(steps.PercentileMs(99), 3));
            report.Add("stepMsWorst", Math.Round(steps.WorstMs, 3));
            report.Add("stepWorstAt", steps.WorstFrame);
            output.WriteLine(report.ToJson());
            return 0;
        }
        if (results.AllDone) return 0;
        if (options.Report) output.WriteLine(Report(world, watcher, results.Finished + 1).ToJson());
        Console.Error.WriteLine($"Glidepath: {results.Finished} of {results.Runs} runs finished within {frames} frames");
        return 1;
    }

    /// <summary>Counts the runs whose result screen has finished, each once.</summary>
    private sealed class RunSequence(int runs)
    {
        private Orvel.GameData? _counted;

        public int Runs { get; } = runs;
        public int Finished { get; private set; }
        public bool AllDone => Finished >= Runs;

        /// <summary>True on the first frame after which this run's result screen stands finished.</summary>
        public bool JustFinished(World world)
        {
            var run = Orvel.Bootstrap.RunData;
            if (run == null || ReferenceEquals(run, _counted) || !ResultTapper.Finished(world)) return false;
            _counted = run;
            Finished++;
            return true;
        }
    }

    /// <summary>What the command line asks to press and steer, in the order a player would: start, fly, go on.</summary>
    private sealed class Hands(CommandLine options)
    {
        private readonly MenuTapper? _tapper = options.TapStart ? new MenuTapper() : null;
        private readonly ResultTapper _results = new();
        private readonly JoystickHand? _stick = Program.Pilot(options) is { } pilot ? new JoystickHand(pilot) : null;

        public void BeforeFrame(World world)
        {
            _tapper?.BeforeFrame(world);
            if (_tapper != null && !_tapper.Done) return;
            if (_results.Pressing) _results.BeforeFrame(world);
            else _stick?.BeforeFrame(world);
        }

        public void PressResult() => _results.Press();
    }

    private static IPilot? Pilot(CommandLine options) =>
        options.Autopilot ? new Autopilot() : options.Joystick is { } held ? new HeldStick(held) : null;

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
        WarmUp(options);
        using var world = StartWorld(options);

        bool scripted = IsScripted(options);
        var placement = scripted ? null : WindowPlacementStore.Load();
        var hands = new Hands(options);
        var watcher = new OutcomeWatcher();
        var host = new DesktopHost(new DesktopHostOptions
        {
            Name = "Glidepath",
            Title = "Glidepath",
            NoDisplayHint = "Or play without a window: --headless.",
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
            TargetFps = options.TargetFps ?? DesktopHostOptions.DefaultTargetFps,
            Multisampling = options.Multisampling ?? GraphicsSettings.Multisampling,
        });
        int code = host.Run(world, error);
        if (!scripted && host.Placement is { } closedAt) WindowPlacementStore.Save(closedAt);
        if (code != 0) return code;
        watcher.Observe(world);

        if (options.Report)
        {
            var report = Report(world, watcher, 1);
            report.Add("fpsMedian", Math.Round(host.Stats.MedianFps, 1));
            report.Add("frameMsMedian", Math.Round(host.Stats.MedianMs, 2));
            report.Add("frameMsP99", Math.Round(host.Stats.PercentileMs(99), 2));
            report.Add("frameMsWorst", Math.Round(host.Stats.WorstMs, 2));
            report.Add("frameWorstAt", host.Stats.WorstFrame);
            output.WriteLine(report.ToJson());
        }
        return 0;
    }

    private static RunReport Report(World world, OutcomeWatcher watcher, int run)
    {
        var report = new RunReport();
        report.Add("frames", world.Clock.FrameCount);
        report.Add("scene", world.Scenes.ActiveSceneIndex);
        report.Add("run", run);
        GameReport.AddTo(report, watcher.OutcomeFrame);
        report.Add("timeScale", world.Clock.TimeScale);
        report.Add("paused", world.FindObjectOfType<PauseSystem>(includeInactive: true)?.IsPaused ?? false);
        return report;
    }
}
