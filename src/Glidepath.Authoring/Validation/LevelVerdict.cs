using System.Globalization;

namespace Glidepath.Authoring;

/// <summary>
/// Whether a level is well made, from its checked flights: the autopilot wins it at every frame rate with coins
/// within one coin row of each other, at least one losing input loses it, and nothing went wrong on the way.
/// </summary>
public static class LevelVerdict
{
    /// <summary>The frame rates the autopilot flies every level at: slow machines to fast screens.</summary>
    public static readonly int[] FrameRates = [15, 30, 60, 144];

    /// <summary>The frame rate of the losing inputs' flights.</summary>
    public const int LosingFrameRate = 60;

    /// <summary>What keeps the level from passing, one sentence each; empty when it passes.</summary>
    public static List<string> Problems(IReadOnlyList<FlightResult> flights)
    {
        var problems = new List<string>();
        var autopilot = flights.Where(f => f.Input == FlightInput.Autopilot).ToList();
        foreach (int fps in FrameRates)
            if (!autopilot.Any(f => f.Fps == fps)) problems.Add($"the autopilot was not flown at {fps} fps");
        foreach (var f in autopilot)
            if (f.Outcome != FlightOutcome.Win)
                problems.Add($"the autopilot {Ended(f)} at {f.Fps} fps" + (f.DescribeHit() is { } hit ? ": it " + hit : ""));

        var wins = autopilot.Where(f => f.Outcome == FlightOutcome.Win).OrderBy(f => f.Coins).ToList();
        if (wins.Count > 1)
        {
            int row = wins.Max(f => f.CoinRow);
            var (fewest, most) = (wins[0], wins[^1]);
            if (most.Coins - fewest.Coins > row)
                problems.Add($"the autopilot's coins differ by more than one coin row ({Count(row, "coin")}): {fewest.Coins} at {fewest.Fps} fps, {most.Coins} at {most.Fps} fps");
        }

        var losing = flights.Where(f => f.Input != FlightInput.Autopilot).ToList();
        if (losing.Count == 0) problems.Add("no losing input was flown");
        else if (!losing.Any(f => f.Outcome == FlightOutcome.Lose))
            problems.Add("no losing input loses it: " + string.Join(", ", losing.Select(f => $"{f.Input.Word()} {Ended(f)}")));

        foreach (var f in flights)
            if (f.Problem != null && f.Outcome != FlightOutcome.Failed) problems.Add($"{Describe(f)}: {f.Problem}");
        return problems;
    }

    /// <summary>The flight as the table names it: "autopilot 15 fps", "held left", "straight".</summary>
    public static string Describe(FlightResult f) => f.Input switch
    {
        FlightInput.Autopilot => $"autopilot {f.Fps.ToString(CultureInfo.InvariantCulture)} fps",
        FlightInput.Straight => "straight",
        _ => "held " + f.Input.Word(),
    };

    private static string Ended(FlightResult f) => f.Outcome switch
    {
        FlightOutcome.Win => "won",
        FlightOutcome.Lose => "lost",
        FlightOutcome.Unfinished => $"did not finish (still {f.AirplaneState} after {f.Seconds.ToString("0.#", CultureInfo.InvariantCulture)} s)",
        _ => "could not fly (" + f.Problem + ")",
    };

    private static string Count(int n, string one) => n.ToString(CultureInfo.InvariantCulture) + " " + (n == 1 ? one : one + "s");
}
