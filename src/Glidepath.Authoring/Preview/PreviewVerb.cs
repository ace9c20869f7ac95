using System.Globalization;
using Glidepath.Engine;
using Glidepath.Play;

namespace Glidepath.Authoring;

/// <summary>
/// <c>preview LEVEL --out FILE.png [--scale N] [--seed N] [--content DIR]</c>: flies the level with the autopilot at 60 frames a
/// second and draws it from above with the flight's path, for designers. The picture is drawn in software, so it
/// needs no window.
/// </summary>
public static class PreviewVerb
{
    public const int DefaultScale = 2;
    public const int FrameRate = 60;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        string? level = null, file = null, content = null;
        int scale = DefaultScale, seed = 1;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Count:
                    file = args[++i];
                    break;
                case "--content" when i + 1 < args.Count:
                    content = args[++i];
                    break;
                case "--scale" when i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int s) && s is >= 1 and <= 8:
                    scale = s;
                    i++;
                    break;
                case "--seed" when i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n):
                    seed = n;
                    i++;
                    break;
                case var option when option.StartsWith("--", StringComparison.Ordinal):
                    return Program.Refuse($"preview: bad option '{option}'{(i + 1 < args.Count ? " " + args[i + 1] : "")} (--scale takes 1 to 8)", error);
                default:
                    if (level != null) return Program.Refuse("preview draws one level; give one LEVEL", error);
                    level = args[i];
                    break;
            }
        }
        if (level == null || file == null) return Program.Refuse("preview needs a LEVEL and --out FILE.png", error);
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Program.Refuse($"preview: '{file}' is no .png file", error);

        string? folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (folder != null && !Directory.Exists(folder))
        {
            error.WriteLine($"Glidepath.Authoring: preview: {file}: the folder {folder} does not exist");
            return 1;
        }

        int number;
        LevelCatalog catalog;
        try
        {
            GameContent.RegisterGameTypes();
            catalog = LevelCatalog.Read(content == null ? ContentLibrary.ForGame() : new ContentLibrary(content));
            number = catalog.Parse(level);
        }
        catch (ContentException e)
        {
            error.WriteLine($"Glidepath.Authoring: preview: {e.Message}");
            return 1;
        }
        catch (ArgumentException e)
        {
            return Program.Refuse("preview: " + e.Message, error);
        }
        if (!catalog.Exists(number))
        {
            error.WriteLine($"Glidepath.Authoring: preview: no level template at {catalog.FileOf(number)}");
            return 1;
        }

        var (snapshot, result) = Fly(number, seed, content);
        if (result.Outcome == FlightOutcome.Failed || snapshot.Level == null)
        {
            error.WriteLine($"Glidepath.Authoring: preview: {catalog.NameOf(number)} could not be flown: {result.Problem}");
            return 1;
        }
        var font = GlyphFont.Find();
        if (font == null) error.WriteLine("Glidepath.Authoring: preview: no font found (fc-match names none; install fonts-dejavu-core); the picture has no words");
        var picture = Picture(catalog, number, snapshot, result, scale, font);
        try
        {
            picture.Draw().SavePng(Path.GetFullPath(file));
        }
        catch (IOException e)
        {
            error.WriteLine($"Glidepath.Authoring: preview: {e.Message}");
            return 1;
        }
        output.WriteLine($"{file}: {catalog.NameOf(number)}, {picture.Width} x {picture.Height} px; the autopilot's flight: {Summary(result)}");
        if (result.Problem != null) output.WriteLine($"{file}: {result.Problem}");
        return 0;
    }

    /// <summary>Flies the level with the autopilot and notes what the picture shows.</summary>
    public static (LevelSnapshot Snapshot, FlightResult Flight) Fly(int number, int seed, string? contentRoot = null)
    {
        var snapshot = new LevelSnapshot();
        var result = new LevelFlight { Level = number, Fps = FrameRate, Seed = seed, ContentRoot = contentRoot, OnStart = snapshot.TakeStart, AfterFrame = snapshot.TakeFrame }.Fly();
        snapshot.Finish();
        return (snapshot, result);
    }

    public static LevelPicture Picture(LevelCatalog catalog, int number, LevelSnapshot snapshot, FlightResult result, int scale, GlyphFont? font) =>
        new(snapshot, scale, font)
        {
            Title = catalog.NameOf(number) + $"  ({catalog.FileOf(number)})",
            Notes = Notes(snapshot, result),
        };

    private static string Summary(FlightResult r) =>
        $"{r.Outcome.ToString().ToLowerInvariant()} after {r.Seconds.ToString("0.0", CultureInfo.InvariantCulture)} s, {r.Coins} coins, x{r.Multiplier}";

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
