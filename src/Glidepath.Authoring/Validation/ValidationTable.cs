/*
 * Lays out flight results as aligned text on the caller's writer: each call to Level appends one
 * level's rows and verdict, in columns whose widths the constructor fixes for the whole table.
 */
using System.Globalization;

namespace Glidepath.Authoring;

/// <summary>The validator's table: one row per flight, and each level's verdict under its rows.</summary>
public sealed class ValidationTable
{
    private readonly TextWriter _output;
    private readonly string _row;
    private bool _headed;

    /// <param name="nameWidth">The longest level name the table will hold.</param>
    public ValidationTable(TextWriter output, int nameWidth = 10)
    {
        _output = output;
        // A negative width aligns left, so a nameWidth of 14 gives "{0,-14}"; a longer name is not
        // cut but pushes its row's other columns right.
        _row = "{0,-" + Math.Max(10, nameWidth).ToString(CultureInfo.InvariantCulture) + "} {1,-17} {2,-11} {3,5} {4,11} {5,9}  {6}";
    }

    public void Level(string name, IReadOnlyList<FlightResult> flights, IReadOnlyList<string> problems)
    {
        // The heading waits for the first level, so a table given none prints nothing.
        if (!_headed)
        {
            Write("level", "flight", "outcome", "coins", "multiplier", "time", "what broke the airplane");
            _headed = true;
        }
        foreach (var f in flights)
        {
            // Only a win shows a multiplier: 12 coins, multiplier 3 and 41.26 seconds print as
            // "12", "x3" and "41.3 s".
            Write(name, LevelVerdict.Describe(f), Word(f.Outcome),
                f.Outcome is FlightOutcome.Failed ? "-" : f.Coins.ToString(CultureInfo.InvariantCulture),
                f.Outcome is FlightOutcome.Win ? "x" + f.Multiplier.ToString(CultureInfo.InvariantCulture) : "-",
                f.Outcome is FlightOutcome.Failed ? "-" : f.Seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s",
                f.DescribeHit() ?? "");
        }
        if (problems.Count == 0) _output.WriteLine($"{name}: passes");
        else
        {
            _output.WriteLine($"{name}: FAILS");
            foreach (string problem in problems) _output.WriteLine("  - " + problem);
        }
    }

    private static string Word(FlightOutcome outcome) => outcome.ToString().ToLowerInvariant();

    /// <summary>
    /// Trimming drops the two spaces left before an empty last column.
    /// </summary>
    private void Write(params object[] values) => _output.WriteLine(string.Format(CultureInfo.InvariantCulture, _row, values).TrimEnd());
}
