using System.Diagnostics;
using System.Reflection;
using Glidepath.Desktop;
using Glidepath.Engine;
using Glidepath.Pilots;
using Glidepath.Play;

namespace Glidepath;

public static class Program
{
    public const float HeadlessFrameTime = 1f / 60f;
    public const int DefaultHeadlessFrames = 600;
    /// <summary>Frames before a screenshot when no frame count is given: long enough for the scene to settle.</summary>
    public const int DefaultScreenshotFrames = 60;
    /// <summary>With --runs and no frame count: two minutes of frames for each run, more than any flight and result take.</summary>
    public const int FramesPerRun = 120 * 60;

    public static int Main(string[] args) => Launch(args, Console.Out, Console.Error);

    /// <summary>The release's version (Directory.Build.props), without the build's source revision.</summary>
    public static string VersionText
    {
        get
        {
            string version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
            int plus = version.IndexOf('+', StringComparison.Ordinal);
            return plus < 0 ? version : version[..plus];
        }
    }

    /// <summary>The game as its command line starts it, writing to <paramref name="output"/> and <paramref name="error"/>. Returns the exit code.</summary>
    public static int Launch(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (FormatException e)
        {
            error.WriteLine($"Glidepath: {e.Message}");
            error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            output.Write(CommandLine.HelpText);
            return 0;
        }
        if (options.Version)
        {
            output.WriteLine($"Glidepath {VersionText}");
            return 0;
        }
        try
        {
            return options.Headless ? Run(options, output, error) : RunWindow(options, output, error);
        }
        catch (Exception e) when (e is DataFolderException or ContentFolderException or TemplateChoiceException or LevelFileException)
        {
            error.WriteLine($"Glidepath: {e.Message}");
            return 2;
        }
        catch (ContentException e)
        {
            // A content file or configuration asset that cannot be played: the message names the file and the field.
            error.WriteLine($"Glidepath: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Starts the player's world, with the first flight's code got ready beside it (see <see cref="StartupWarmup"/>);
    /// <paramref name="warmup"/> goes on while the window opens and the menu shows.
    /// </summary>
    private static World StartWorld(CommandLine options, out StartupWarmup warmup)
    {
        GameContent.RegisterGameTypes();
        var content = options.ContentDir is { } folder ? OpenContent(folder) : ContentLibrary.ForGame();
        if (options.LargeContent) content.SizeLimits = ContentSizeLimits.Large;
        warmup = StartupWarmup.Begin(content.Root, Pilot(options));
        return GameWorld.Start(new GameSetup
        {
            Content = content,
            Seed = options.Seed,
            Template = options.Template,
            LevelFile = options.LevelFile,
            DataFolder = DataFolder.Resolve(options.DataDir),
            WriteBehind = true,
        });
    }

    /// <summary>
    /// The content folder a designer edits: the one given with --content, else the checkout's content that a development
    /// build copied beside the executable (when it is still there), else the one the game plays.
    /// </summary>
    private static string EditedContent(CommandLine options, World world)
    {
        if (options.ContentDir != null) return world.Content.Root;
        foreach (var meta in typeof(Program).Assembly.GetCustomAttributes(typeof(AssemblyMetadataAttribute), false))
        {
            if (meta is not AssemblyMetadataAttribute { Key: "Glidepath.ContentSource", Value: { } source }) continue;
            if (File.Exists(Path.Combine(source, ContentLibrary.BuildListFile))) return Path.GetFullPath(source);
        }
        return world.Content.Root;
    }

    private static ContentLibrary OpenContent(string folder)
    {
        if (!File.Exists(Path.Combine(folder, ContentLibrary.BuildListFile)))
            throw new ContentFolderException($"The content folder '{folder}' cannot be played: it holds no {ContentLibrary.BuildListFile}");
        return new ContentLibrary(folder);
    }

    /// <summary>Runs without a window, in fixed frames of 1/60 s.</summary>
    public static int Run(CommandLine options, TextWriter output, TextWriter? error = null)
    {
        using var world = StartWorld(options, out var warmup);
        // Fixed frames measure the steps alone: the first flight's code is ready before the first of them.
        warmup.Join();
        using var reload = options.Watch ? GameReload.Attach(world, options.LevelFile, watch: true, EditedContent(options, world)) : null;
        // The files change in real time, however fast the frames go.
        var watchClock = Stopwatch.StartNew();

        int frames = options.FrameLimit(FramesPerRun, DefaultHeadlessFrames);
        var hands = new Hands(options.TapStart, Pilot(options), options.TapAfter);
        var watcher = new OutcomeWatcher();
        var results = options.Runs != null ? new RunSequence(options.Runs.Value) : null;
        HeadlessHost? host = null;
        string? failure = null;
        host = new HeadlessHost(new HeadlessHostOptions
        {
            FrameTime = HeadlessFrameTime,
            Frames = frames,
            BeforeStep = w =>
            {
                reload?.Tick(watchClock.Elapsed.TotalSeconds, reloadKey: false);
                hands.BeforeFrame(w);
            },
            AfterStep = w =>
            {
                // A run that cannot be played ends a run without a window: there is no one to read the menu's note.
                if (Orvel.RunFailure.Count > 0)
                {
                    failure = Orvel.RunFailure.Message;
                    host!.Stop();
                    return;
                }
                watcher.Observe(w);
                if (results == null || !results.JustFinished(w)) return;
                // Each run's line is written as its result screen finishes counting, then its button is pressed.
                if (options.Report) output.WriteLine(Report(w, watcher, results.Finished).ToJson());
                if (results.AllDone) host!.Stop();
                else hands.PressResult();
            },
        });
        host.Run(world);
        if (failure != null)
        {
            (error ?? Console.Error).WriteLine($"Glidepath: the run cannot be played: {failure}");
            return 1;
        }
        var steps = host.Stats;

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
        (error ?? Console.Error).WriteLine($"Glidepath: {results.Finished} of {results.Runs} runs finished within {frames} frames");
        return 1;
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

    /// <summary>
    /// Opens the game window; the frame time is the real one. The content folder and the level file are watched (unless
    /// a script drives the run without --watch): a saved change comes in at the next restart, or at once with F5.
    /// </summary>
    public static int RunWindow(CommandLine options, TextWriter output, TextWriter error)
    {
        using var world = StartWorld(options, out var warmup);

        bool scripted = IsScripted(options);
        using var reload = GameReload.Attach(world, options.LevelFile, watch: !scripted || options.Watch, EditedContent(options, world));
        var reloadClock = Stopwatch.StartNew();
        DesktopHost? host = null;
        var placement = scripted ? null : WindowPlacementStore.Load();
        var hands = new Hands(options.TapStart, Pilot(options), options.TapAfter);
        var watcher = new OutcomeWatcher();
        var profile = options.Profile ? new FrameProfile() : null;
        host = new DesktopHost(new DesktopHostOptions
        {
            Name = "Glidepath",
            Title = "Glidepath",
            NoDisplayHint = "Or play without a window: --headless.",
            Width = options.Size?.Width ?? placement?.Width ?? DesktopHostOptions.DefaultWidth,
            Height = options.Size?.Height ?? placement?.Height ?? DesktopHostOptions.DefaultHeight,
            Position = placement is { } at ? (at.X, at.Y) : null,
            // A size asked for on the command line is a window of that size, whatever the setting says.
            Fullscreen = !scripted && options.Size == null && SettingsStore.Current.fullscreen,
            FollowFocus = !scripted,
            Frames = options.Frames ?? (options.ScreenshotPath != null ? DefaultScreenshotFrames : null),
            ScreenshotPath = options.ScreenshotPath,
            BeforeStep = w =>
            {
                // Before a step the world stands as the previous frame left it.
                watcher.Observe(w);
                // A script's hands let go once a run could not be played, so the menu stands with its note to the end.
                if (!scripted || Orvel.RunFailure.Count == 0) hands.BeforeFrame(w);
            },
            // Also while the free camera holds the game: a saved change is read, and F5 reloads, under it too.
            EveryFrame = (_, keys) => reload.Tick(reloadClock.Elapsed.TotalSeconds, keys.GetKeyDown(GameReload.ReloadKey)),
            TargetFps = options.TargetFps ?? DesktopHostOptions.DefaultTargetFps,
            Multisampling = options.Multisampling ?? GraphicsSettings.Multisampling,
            Profile = profile,
            // The rehearsal ran while the window opened; the first frames run with its code ready.
            Opened = warmup.Join,
            Antialiasing = options.Antialiasing ?? GraphicsSettings.Antialiasing,
        });
        // The run that F5 restarts is seen through the game's own camera.
        reload.BeforeRestart = () => host.FreeCamera.TurnOff(world);
        int code = host.Run(world, error);
        if (!scripted && host.Placement is { } closedAt) WindowPlacementStore.Save(closedAt);
        if (code != 0) return code;
        if (scripted && Orvel.RunFailure.Count > 0)
        {
            error.WriteLine($"Glidepath: the run cannot be played: {Orvel.RunFailure.Message}");
            return 1;
        }
        watcher.Observe(world);
        if (profile != null) output.Write(profile.Table());

        if (options.Report)
        {
            var report = Report(world, watcher, 1);
            report.Add("fpsMedian", Math.Round(host.Stats.MedianFps, 1));
            report.Add("frameMsMedian", Math.Round(host.Stats.MedianMs, 2));
            report.Add("frameMsP99", Math.Round(host.Stats.PercentileMs(99), 2));
            report.Add("frameMsWorst", Math.Round(host.Stats.WorstMs, 2));
            report.Add("frameWorstAt", host.Stats.WorstFrame);
            report.Add("allocatingFrames", host.AllocatingFrames);
            report.Add("allocatedBytes", host.AllocatedBytes);
            report.Add("lastAllocatingFrame", host.LastAllocatingFrame);
            if (host.FirstFrameShownAt is { } shown) report.Add("firstFrameMs", Math.Round(SinceProcessStart(shown), 1));
            output.WriteLine(report.ToJson());
        }
        return 0;
    }

    /// <summary>Milliseconds from the process's start (as the system counts it) to <paramref name="utc"/>.</summary>
    private static double SinceProcessStart(DateTime utc)
    {
        using var process = Process.GetCurrentProcess();
        return (utc - process.StartTime.ToUniversalTime()).TotalMilliseconds;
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
