/*
 * Turns one level into a PNG by flying it first and drawing afterwards. Command declares the
 * options and hands the parsed values to Draw, which checks the output path and content folder,
 * finds the level, calls Fly, builds the drawing with Picture and saves it. Fly fills a
 * LevelSnapshot through callbacks while the flight runs, and that snapshot with the FlightResult
 * feeds both the picture's notes and the console summary. Run goes back through Program.Run, so
 * callers in code get the same parsing and exit codes as the command line.
 */
using System.CommandLine;
using System.Globalization;
using Glidepath.Engine;

namespace Glidepath.Authoring;

/// <summary>
/// <c>preview LEVEL --out FILE.png [--scale N] [--seed N] [--content DIR]</c>: flies the level with the autopilot at 60 frames a
/// second and draws it from above with the flight's path, for designers. The picture is drawn in software, so it
/// needs no window.
/// </summary>
public static class PreviewVerb
{
    /// <summary>
    /// In pixels per world unit: at 2, a stretch of 100 units takes 200 pixels.
    /// </summary>
    public const int DefaultScale = 2;
    /// <summary>
    /// Sets the flight's step rate and is also printed in the picture's notes, so the two stay in
    /// agreement.
    /// </summary>
    public const int FrameRate = 60;

    /// <summary><c>preview LEVEL --out FILE.png ...</c> as the command line gives it.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error) => Program.Run(["preview", .. args], output, error);

    internal static Command Command()
    {
        var level = ToolCommandLine.Words(new Argument<string>("LEVEL") { Description = "a template number (3), a template name (Level3) or a level file, also one the configuration does not name yet" });
        var outFile = ToolCommandLine.PathOption("--out", "FILE.png", "where the picture is written", required: true);
        var scale = ToolCommandLine.NumberOption("--scale", "N", "pixels per world unit", defaultValue: DefaultScale, min: 1, max: 8);
        var seed = ToolCommandLine.SeedOption();
        var content = ToolCommandLine.ContentOption();
        var command = new Command("preview", "draw the level from above with the autopilot's flight path (no window needed)") { level, outFile, scale, seed, content };
        command.SetAction(parsed => Draw(parsed, parsed.GetValue(level)!, parsed.GetValue(outFile)!, parsed.GetValue(scale), parsed.GetValue(seed), parsed.GetValue(content)));
        return command;
    }

    /// <summary>
    /// Cheap checks come first, so a bad path or level name is reported before a flight is spent on
    /// it. Mistakes in the arguments go through Refuse; content, level and write failures return 1.
    /// </summary>
    private static int Draw(ParseResult parsed, string level, string file, int scale, int seed, string? content)
    {
        var output = parsed.InvocationConfiguration.Output;
        var error = parsed.InvocationConfiguration.Error;
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return ToolCommandLine.Refuse(parsed, $"--out {file}: the picture is a .png file");
        if (!ContentRoots.TryChoose(content, out string root, out string problem)) return ToolCommandLine.Refuse(parsed, problem);

        // The path is made absolute first because a bare name such as level.png has an empty
        // directory part, which Directory.Exists would reject.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (folder != null && !Directory.Exists(folder))
        {
            error.WriteLine($"{Title}: {file}: the folder {folder} does not exist");
            return 1;
        }

        LevelTarget target;
        try
        {
            // The finder is told whether the root came from --content or was chosen by default.
            target = new LevelFinder(root, rootGiven: content != null).Find(level);
        }
        catch (ContentException e)
        {
            error.WriteLine($"{Title}: {e.Message}");
            return 1;
        }
        catch (ArgumentException e)
        {
            return ToolCommandLine.Refuse(parsed, e.Message);
        }
        if (target.Problem() is { } broken)
        {
            error.WriteLine($"{Title}: {target.Name}: {broken}");
            return 1;
        }

        var (snapshot, result) = Fly(target, seed);
        // Only a flight that failed to run stops here; any other outcome is still drawn. The Level
        // check is also what lets Notes dereference snapshot.Level without a test of its own.
        if (result.Outcome == FlightOutcome.Failed || snapshot.Level == null)
        {
            error.WriteLine($"{Title}: {target.Name} could not be flown: {result.Problem}");
            return 1;
        }
        var font = GlyphFont.Find();
        // A missing font is only a warning: the picture is still written and the exit code stays
        // 0.
        if (font == null) error.WriteLine($"{Title}: no font found (fc-match names none; install fonts-dejavu-core); the picture has no words");
        var picture = Picture(target, snapshot, result, scale, font, root);
        try
        {
            picture.Draw().SavePng(Path.GetFullPath(file));
        }
        catch (IOException e)
        {
            error.WriteLine($"{Title}: {e.Message}");
            return 1;
        }
        output.WriteLine($"{file}: {target.Name} ({target.File}), {picture.Width} x {picture.Height} px; the autopilot's flight: {Summary(result)}");
        // A flight can carry a problem without having Failed; it is then reported beside the
        // picture and does not change the exit code.
        if (result.Problem != null) output.WriteLine($"{file}: {result.Problem}");
        return 0;
    }

    private const string Title = ToolCommandLine.ToolName + " preview";

    /// <summary>Flies the level with the autopilot and notes what the picture shows.</summary>
    public static (LevelSnapshot Snapshot, FlightResult Flight) Fly(LevelTarget level, int seed)
    {
        var snapshot = new LevelSnapshot();
        // The snapshot is filled only through these two callbacks, so Finish has to wait until the
        // flight has returned.
        var result = new LevelFlight { Level = level, Fps = FrameRate, Seed = seed, OnStart = snapshot.TakeStart, AfterFrame = snapshot.TakeFrame }.Fly();
        snapshot.Finish();
        return (snapshot, result);
    }

    /// <param name="workedIn">The content folder worked in: a level of another one is titled with its whole path.</param>
    public static LevelPicture Picture(LevelTarget level, LevelSnapshot snapshot, FlightResult result, int scale, GlyphFont? font, string? workedIn = null) =>
        new(snapshot, scale, font)
        {
            Title = level.Name + $"  ({(workedIn == null || level.ContentRoot == workedIn ? level.Shown : level.File)})",
            Notes = Notes(snapshot, result),
        };

    /// <summary>
    /// The invariant culture keeps the decimal point on every machine: 12.34 seconds prints as
    /// 12.3.
    /// </summary>
    private static string Summary(FlightResult r) =>
        $"{r.Outcome.ToString().ToLowerInvariant()} after {r.Seconds.ToString("0.0", CultureInfo.InvariantCulture)} s, {r.Coins} coins, x{r.Multiplier}";

    /// <summary>
    /// Needs a snapshot whose Level is set. The first two lines are always present; the rest appear
    /// only for features the level has.
    /// </summary>
    private static List<string> Notes(LevelSnapshot snapshot, FlightResult result)
    {
        var notes = new List<string>
        {
            $"autopilot at {FrameRate} fps: {result.Outcome.ToString().ToLowerInvariant()}",
            $"{result.Coins} coins, x{result.Multiplier}, {result.Seconds.ToString("0.0", CultureInfo.InvariantCulture)} s",
        };
        var level = snapshot.Level!;
        if (snapshot.Enemy is { } enemy) notes.Add("enemy airplane: " + (enemy.HeadOn ? "head-on" : "same way"));
        if (level.HasMoveableObstacles) notes.Add("moveable obstacles: on");
        if (level.EngineIsOnFire) notes.Add("engine on fire");
        if (level.HasLowFuel) notes.Add("low fuel");
        return notes;
    }
}
