/*
 * Writes each level's flight rows and then its verdict straight to the given writer, so the output
 * follows the order of the calls to Level, and the heading comes once, before the first level.
 */
using System.Globalization;

namespace Glidepath.Authoring;

/// <summary>The validator's table: one row per flight, and each level's verdict under its rows.</summary>
public sealed class ValidationTable
{
    /// <summary>
    /// Negative widths align left. Seventeen characters just hold "autopilot 144 fps"; a longer
    /// value is not cut but pushes the later columns right.
    /// </summary>
    private const string Row = "{0,-10} {1,-17} {2,-11} {3,5} {4,11} {5,9}";
    private readonly TextWriter _output;
    private bool _headed;

    public ValidationTable(TextWriter output) => _output = output;

    public void Level(string name, IReadOnlyList<FlightResult> flights, IReadOnlyList<string> problems)
    {
        if (!_headed)
        {
            _output.WriteLine(Format(Row, "level", "flight", "outcome", "coins", "multiplier", "time"));
            _headed = true;
        }
        foreach (var f in flights)
        {
            // A dash marks what the outcome leaves without meaning: coins and time of a failed
            // flight, the multiplier of anything but a win.
            _output.WriteLine(Format(Row, name, LevelVerdict.Describe(f), Word(f.Outcome),
                f.Outcome is FlightOutcome.Failed ? "-" : f.Coins.ToString(CultureInfo.InvariantCulture),
                f.Outcome is FlightOutcome.Win ? "x" + f.Multiplier.ToString(CultureInfo.InvariantCulture) : "-",
                f.Outcome is FlightOutcome.Failed ? "-" : f.Seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s"));
        }
        // The verdict rests on the problems alone, so a level without flights still gets one.
        if (problems.Count == 0) _output.WriteLine($"{name}: passes");
        else
        {
            _output.WriteLine($"{name}: FAILS");
            foreach (string problem in problems) _output.WriteLine("  - " + problem);
        }
    }

    private static string Word(FlightOutcome outcome) => outcome.ToString().ToLowerInvariant();

    private static string Format(string format, params object[] values) => string.Format(CultureInfo.InvariantCulture, format, values);
}
