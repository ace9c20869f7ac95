using System.Globalization;
using Glidepath.Engine;
using Glidepath.Play;

namespace Glidepath.Authoring;

/// <summary>
/// <c>validate [LEVEL...] [--jobs N] [--seed N] [--content DIR] [--isolate]</c>: flies every level the game loads (or those named)
/// with the autopilot at each of <see cref="LevelVerdict.FrameRates"/> and with each losing input, side by side on
/// threads of this process (each flight in a game world of its own; with <c>--isolate</c> each in a worker process),
/// prints a table of the flights and a verdict per level, and fails when a level does not pass.
/// </summary>
public static class ValidateVerb
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        int jobs = Environment.ProcessorCount, seed = 1;
        bool isolate = false;
        string? content = null;
        var given = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--jobs" when i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int j) && j > 0:
                    jobs = j;
                    i++;
                    break;
                case "--seed" when i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s):
                    seed = s;
                    i++;
                    break;
                case "--content" when i + 1 < args.Count:
                    content = args[++i];
                    break;
                case "--isolate":
                    isolate = true;
                    break;
                case var option when option.StartsWith("--", StringComparison.Ordinal):
                    return Program.Refuse($"validate: bad option '{option}'{(i + 1 < args.Count ? " " + args[i + 1] : "")}", error);
                default:
                    given.Add(args[i]);
                    break;
            }
        }

        LevelCatalog catalog;
        var levels = new List<int>();
        try
        {
            GameContent.RegisterGameTypes();
            catalog = LevelCatalog.Read(content == null ? ContentLibrary.ForGame() : new ContentLibrary(content));
            foreach (string level in given) levels.Add(catalog.Parse(level));
        }
        catch (ContentException e)
        {
            error.WriteLine($"Glidepath.Authoring: validate: {e.Message}");
            return 1;
        }
        catch (ArgumentException e)
        {
            return Program.Refuse("validate: " + e.Message, error);
        }
        if (given.Count == 0) levels.AddRange(catalog.Numbers);
        if (levels.Count == 0)
        {
            error.WriteLine("Glidepath.Authoring: validate: the configuration names no level");
            return 1;
        }
        Func<FlightJob, FlightResult> fly = isolate
            ? job => FlightWorker.Fly(job, seed, content)
            : job => new LevelFlight { Level = job.Level, Input = job.Input, Fps = job.Fps, Seed = seed, ContentRoot = content }.Fly();
        return Validate(catalog, levels.Distinct().ToList(), fly, jobs, output);
    }

    /// <summary>
    /// Flies the flights of <paramref name="levels"/> with <paramref name="fly"/>, up to <paramref name="jobs"/> at a
    /// time, and prints the table; 0 when every level passes, else 1.
    /// </summary>
    public static int Validate(LevelCatalog catalog, IReadOnlyList<int> levels, Func<FlightJob, FlightResult> fly, int jobs, TextWriter output)
    {
        var flights = new List<FlightJob>();
        foreach (int level in levels)
        {
            if (!catalog.Exists(level)) continue;
            foreach (int fps in LevelVerdict.FrameRates) flights.Add(new FlightJob(level, FlightInput.Autopilot, fps));
            foreach (var input in FlightInputs.Losing) flights.Add(new FlightJob(level, input, LevelVerdict.LosingFrameRate));
        }
        output.WriteLine($"validate: {Count(levels.Count, "level")}, {Count(flights.Count, "flight")}, {Count(Math.Min(jobs, Math.Max(1, flights.Count)), "worker")}");

        var results = new FlightResult[flights.Count];
        // The most frames first, so the long flights do not start last.
        var order = Enumerable.Range(0, flights.Count).OrderByDescending(i => flights[i].Fps).ThenBy(i => i);
        Parallel.ForEach(order, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i => results[i] = fly(flights[i]));

        var table = new ValidationTable(output);
        var failed = new List<string>();
        foreach (int level in levels)
        {
            string name = catalog.NameOf(level);
            var mine = new List<FlightResult>();
            for (int i = 0; i < flights.Count; i++)
                if (flights[i].Level == level) mine.Add(results[i]);
            var problems = catalog.Exists(level) ? LevelVerdict.Problems(mine) : [$"no level template at {catalog.FileOf(level)}"];
            table.Level(name, mine, problems);
            if (problems.Count > 0) failed.Add(name);
        }
        output.WriteLine(failed.Count == 0
            ? $"{Count(levels.Count, "level")} checked: all pass"
            : $"{Count(levels.Count, "level")} checked: {failed.Count} {(failed.Count == 1 ? "fails" : "fail")} ({string.Join(", ", failed)})");
        return failed.Count == 0 ? 0 : 1;
    }

    private static string Count(int n, string one) => n.ToString(CultureInfo.InvariantCulture) + " " + (n == 1 ? one : one + "s");
}
