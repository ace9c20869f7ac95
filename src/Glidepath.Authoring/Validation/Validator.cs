using System.Globalization;

namespace Glidepath.Authoring;

/// <summary>
/// Loads each level, flies the flights of those that load, up to <see cref="Jobs"/> at a time, and prints the table.
/// A level whose file does not load is reported once, with its error, and none of its flights is flown.
/// </summary>
public sealed class Validator
{
    /// <summary>Flies one flight (in this process, in a worker, or in a test's imagination).</summary>
    public required Func<FlightJob, FlightResult> Fly { get; init; }

    public int Jobs { get; init; } = Environment.ProcessorCount;

    /// <summary>The output is a terminal: progress is one line rewritten in place.</summary>
    public bool Terminal { get; init; }

    /// <summary>Time since the flights started, for the progress; the wall clock when null.</summary>
    public Func<TimeSpan>? Clock { get; init; }

    /// <summary>The content folder of the levels named by number; a level flown from another is said to be.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The seed the flights are flown with, for the report.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Why a level cannot be flown at all, before any flight; null when it can.</summary>
    public Func<LevelTarget, string?> Check { get; init; } = level => level.Problem();

    public ValidationReport Validate(IReadOnlyList<LevelTarget> levels, TextWriter output)
    {
        var broken = new Dictionary<LevelTarget, string>();
        var flights = new List<FlightJob>();
        foreach (var level in levels)
        {
            if (Check(level) is { } problem)
            {
                broken[level] = problem;
                continue;
            }
            foreach (int fps in LevelVerdict.FrameRates) flights.Add(new FlightJob(level, FlightInput.Autopilot, fps));
            foreach (var input in FlightInputs.Losing) flights.Add(new FlightJob(level, input, LevelVerdict.LosingFrameRate));
        }
        output.WriteLine($"validate: {Count(levels.Count, "level")}, {Count(flights.Count, "flight")}, {Count(Math.Min(Jobs, Math.Max(1, flights.Count)), "worker")}" +
            (broken.Count > 0 ? $"; {Count(broken.Count, "level")} not flown: {(broken.Count == 1 ? "its file does not" : "their files do not")} load" : ""));
        foreach (var level in levels)
        {
            string elsewhere = level.ContentRoot == ContentRoot ? "" : $" in {level.ContentRoot}";
            if (level.Number == null) output.WriteLine($"  {level.Name}: {level.Shown}{elsewhere}, which the configuration does not name: flown in place of a first launch's level");
            else if (elsewhere.Length > 0) output.WriteLine($"  {level.Name}: {level.Shown}{elsewhere}");
        }

        var results = new FlightResult[flights.Count];
        if (flights.Count > 0)
        {
            var progress = new FlightProgress(output, Terminal, flights.Count, Clock);
            // The most frames first, so the long flights do not start last.
            var order = Enumerable.Range(0, flights.Count).OrderByDescending(i => flights[i].Fps).ThenBy(i => i);
            Parallel.ForEach(order, new ParallelOptions { MaxDegreeOfParallelism = Jobs }, i =>
            {
                results[i] = Fly(flights[i]);
                progress.Flown();
            });
        }

        int width = 0;
        foreach (var level in levels) width = Math.Max(width, level.Name.Length);
        var table = new ValidationTable(output, width);
        var verdicts = new List<LevelReport>();
        foreach (var level in levels)
        {
            var mine = new List<FlightResult>();
            for (int i = 0; i < flights.Count; i++)
                if (flights[i].Level == level) mine.Add(results[i]);
            var problems = broken.TryGetValue(level, out string? problem) ? new List<string> { problem } : LevelVerdict.Problems(mine);
            table.Level(level.Name, mine, problems);
            verdicts.Add(new LevelReport
            {
                Level = level.Name,
                File = level.File,
                Content = level.ContentRoot,
                Template = level.Number,
                Flown = problem == null,
                Passes = problems.Count == 0,
                Problems = problems,
            });
        }
        var failed = verdicts.Where(v => !v.Passes).Select(v => v.Level).ToList();
        output.WriteLine(failed.Count == 0
            ? $"{Count(levels.Count, "level")} checked: all pass"
            : $"{Count(levels.Count, "level")} checked: {failed.Count} {(failed.Count == 1 ? "fails" : "fail")} ({string.Join(", ", failed)})");
        return new ValidationReport { Seed = Seed, Flights = results, Levels = verdicts };
    }

    private static string Count(int n, string one) => n.ToString(CultureInfo.InvariantCulture) + " " + (n == 1 ? one : one + "s");
}
