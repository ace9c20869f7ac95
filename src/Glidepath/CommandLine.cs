using System.Globalization;
using System.Numerics;

namespace Glidepath;

/// <summary>What the player or a script asked for on the command line.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public bool Report { get; private set; }
    public int? Seed { get; private set; }
    public string? DataDir { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public bool TapStart { get; private set; }
    public string? LevelFile { get; private set; }
    /// <summary>A content folder to play in place of the game's own (a designer's working copy); null plays the game's.</summary>
    public string? ContentDir { get; private set; }
    public int? TargetFps { get; private set; }
    /// <summary>The window's size in pixels for this launch, or null for the remembered (or default) size.</summary>
    public (int Width, int Height)? Size { get; private set; }
    public bool? Multisampling { get; private set; }
    public bool? Antialiasing { get; private set; }
    public bool Autopilot { get; private set; }
    /// <summary>A deflection to hold the joystick at for the whole flight, or null.</summary>
    public Vector2? Joystick { get; private set; }
    /// <summary>A level template to start at, with a fresh record kept in memory only; null plays the save.</summary>
    public int? Template { get; private set; }
    /// <summary>Runs to play in a row, pressing the result screen's button after each; null for one run without pressing.</summary>
    public int? Runs { get; private set; }
    /// <summary>Watch the content and the level file even in a scripted or headless run (a window the player opens watches anyway).</summary>
    public bool Watch { get; private set; }
    /// <summary>Frames each menu shows before --tap-start presses its button.</summary>
    public int TapAfter { get; private set; }
    /// <summary>Hold the content to limits of size ten times the game's (a stress copy made large on purpose).</summary>
    public bool LargeContent { get; private set; }
    /// <summary>Print the table of what each part of the window's frames cost, at exit.</summary>
    public bool Profile { get; private set; }
    /// <summary>Print the help and end.</summary>
    public bool Help { get; private set; }
    /// <summary>Print the version and end.</summary>
    public bool Version { get; private set; }

    /// <summary>What a usage error prints after its message.</summary>
    public const string Usage = "usage: Glidepath [options]   (Glidepath --help lists them)";

    public const string HelpText = """
        usage: Glidepath [options]

        Glide a small airplane down a hand-made level and land it on the runway. With no options the game opens its
        window on the menu and plays the saved progress.

        Play:
          --data-dir DIR     where the save and the event journal live (default: GLIDEPATH_DATA_DIR, else the
                             platform's place for application data)
          --template N       start at level template N with a fresh record kept in memory (the save is not touched)
          --level FILE       play this level template file in every run (a stress copy, a level in the making)
          --content DIR      play the content folder DIR (one holding build.json) in place of the game's own
          --fps N            (window) frames per second to hold, 0 for as many as the machine draws (default 60)
          --size WxH         (window) open the window this many pixels wide and high (like 1280x720), not full screen
          --msaa on|off      (window) 4x multisampling for this launch (default: the stored setting, off)
          --large-content    allow content ten times as large as the game's limits (objects, array items) for this
                             launch: a stress copy of 20 or 50 times a level's scenery; never for a file from elsewhere
          --fxaa on|off      (window) smooth the picture's edges after drawing (default: the stored setting, on)

        Scripted runs:
          --headless         run without a window, in fixed frames of 1/60 s
          --tap-start        press the menu's start button
          --tap-after N      with --tap-start, let each menu show N frames first, as a player looks before pressing
                             (default 0: at once)
          --autopilot        steer like a good player: through canisters, around hazards, onto the runway
          --joystick X,Y     hold the joystick at a fixed deflection (each -1..1) for the whole flight
          --runs N           (headless) play N runs in a row, pressing NEXT or RETRY once the result has counted
          --frames N         stop after N frames (at most 2147483647)
          --seed N           seed of the game's random generator
          --watch            watch the content folder and the level file in a scripted or headless run too, as a
                             window the player opens does: a saved change comes in at the next restart (or F5)

        Measurements:
          --report           print one JSON line at exit (one per run with --runs): states, coins, outcome, frame times
          --screenshot FILE  (window) save a PNG of the window after the last frame and exit
          --profile          (window) print at exit what each part of a frame cost (input, step, sky, collect,
                             opaque, shadow, transparent, world layers, UI, swap), with draws, instances and
                             triangles: median and p99 over the frames

        Other:
          --help, -h         print this help and exit
          --version          print the version and exit

        Window keys: F11 or Alt+Enter full screen; F2 the free camera, F3 the map from above (the game waits under
        them); F5 reloads the content and restarts the run from the menu.

        Exit codes: 0 the run ended as asked; 1 the game could not play (a content error, a run that could not be
        played, fewer runs than asked within the frames); 2 a usage error (a bad option, a data folder, level file or
        template that cannot be used); 3 no window could be opened (no display: use --headless or Xvfb).
        """;

    /// <summary>
    /// The frames a headless run may take: <see cref="Frames"/> when given, else <paramref name="framesPerRun"/> for each
    /// of the <see cref="Runs"/> (at most <see cref="int.MaxValue"/>: the runs end it long before), else <paramref name="otherwise"/>.
    /// </summary>
    public int FrameLimit(int framesPerRun, int otherwise) =>
        Frames ?? (Runs is { } runs ? (int)Math.Min((long)runs * framesPerRun, int.MaxValue) : otherwise);

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a message for the user.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--headless": c.Headless = true; break;
                case "--report": c.Report = true; break;
                case "--frames": c.Frames = ParseInt(args, ref i, arg, min: 0); break;
                case "--seed": c.Seed = ParseInt(args, ref i, arg, min: int.MinValue); break;
                case "--data-dir": c.DataDir = Value(args, ref i, arg); break;
                case "--screenshot": c.ScreenshotPath = Value(args, ref i, arg); break;
                case "--tap-start": c.TapStart = true; break;
                case "--level": c.LevelFile = Value(args, ref i, arg); break;
                case "--content": c.ContentDir = Value(args, ref i, arg); break;
                case "--fps": c.TargetFps = ParseInt(args, ref i, arg, min: 0); break;
                case "--size": c.Size = ParseSize(args, ref i, arg); break;
                case "--msaa": c.Multisampling = OnOff(args, ref i, arg); break;
                case "--fxaa": c.Antialiasing = OnOff(args, ref i, arg); break;
                case "--autopilot": c.Autopilot = true; break;
                case "--joystick": c.Joystick = ParseDeflection(args, ref i, arg); break;
                case "--template": c.Template = ParseInt(args, ref i, arg, min: 1); break;
                case "--runs": c.Runs = ParseInt(args, ref i, arg, min: 1); break;
                case "--watch": c.Watch = true; break;
                case "--large-content": c.LargeContent = true; break;
                case "--tap-after": c.TapAfter = ParseInt(args, ref i, arg, min: 0); break;
                case "--profile": c.Profile = true; break;
                case "--help" or "-h": c.Help = true; break;
                case "--version": c.Version = true; break;
                default: throw new FormatException($"unknown option '{arg}'");
            }
        }
        if (c.Headless && c.ScreenshotPath != null) throw new FormatException("--screenshot needs the window; leave out --headless");
        if (c.Headless && (c.TargetFps != null || c.Multisampling != null || c.Antialiasing != null || c.Size != null))
            throw new FormatException("--fps, --msaa, --fxaa and --size set the window; leave out --headless");
        if (c.Headless && c.Profile) throw new FormatException("--profile times the window\'s frames; leave out --headless");
        if (c.Autopilot && c.Joystick != null) throw new FormatException("--autopilot and --joystick both steer; choose one");
        if (c.Runs != null && !c.Headless) throw new FormatException("--runs plays headless; add --headless");
        return c;
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count) throw new FormatException($"{option} needs a value");
        if (args[i + 1].Length == 0) throw new FormatException($"{option} needs a value, not an empty one");
        if (string.IsNullOrWhiteSpace(args[i + 1])) throw new FormatException($"{option} needs a value, not a blank one");
        return args[++i];
    }

    private static bool OnOff(IReadOnlyList<string> args, ref int i, string option) => Value(args, ref i, option) switch
    {
        "on" => true,
        "off" => false,
        var other => throw new FormatException($"{option} is 'on' or 'off', not '{other}'"),
    };

    private static Vector2 ParseDeflection(IReadOnlyList<string> args, ref int i, string option)
    {
        string text = Value(args, ref i, option);
        var parts = text.Split(',');
        // "0.5,-1" gives (0.5, -1); "1" has too few parts and "0,2" has an axis out of range, so
        // both fall through to the exception.
        if (parts.Length == 2 && Axis(parts[0]) is { } x && Axis(parts[1]) is { } y) return new Vector2(x, y);
        throw new FormatException($"{option} needs two numbers from -1 to 1 as X,Y (like -1,0), not '{text}'");

        // The invariant culture keeps the point as the decimal sign, leaving the comma free to
        // separate the axes. NaN fails both comparisons and so yields null.
        static float? Axis(string part) =>
            float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v >= -1f && v <= 1f ? v : null;
    }

    public const int SmallestSide = 100;
    public const int LargestSide = 16384;

    private static (int, int) ParseSize(IReadOnlyList<string> args, ref int i, string option)
    {
        string text = Value(args, ref i, option);
        int x = text.IndexOfAny(['x', 'X']);
        if (x > 0 && Side(text[..x]) is { } width && Side(text[(x + 1)..]) is { } height) return (width, height);
        throw new FormatException($"{option} needs the width and height in pixels as WxH (like 1280x720), each from {SmallestSide} to {LargestSide}, not '{text}'");

        static int? Side(string part) =>
            int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v >= SmallestSide && v <= LargestSide ? v : null;
    }

    private static int ParseInt(IReadOnlyList<string> args, ref int i, string option, int min)
    {
        string text = Value(args, ref i, option);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < min)
            throw new FormatException($"{option} needs a whole number{(min == int.MinValue ? "" : $" from {min} to {int.MaxValue}")}, not '{text}'");
        return value;
    }
}
