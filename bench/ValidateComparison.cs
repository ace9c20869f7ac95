using System.Diagnostics;
using System.Globalization;
using Glidepath.Authoring;

namespace Glidepath.Bench;

/// <summary>
/// A whole <c>validate</c> of every level the game loads, as a designer runs it (the tool's own process, from its
/// start to its exit): the flights side by side in that process against a process per flight (<c>--isolate</c>),
/// in turn, several rounds. Both must print the same table; the ratio is taken round by round, so a machine whose
/// speed drifts moves both.
/// <code>dotnet run -c Release --project bench -- --validate [--rounds N] [--jobs N]</code>
/// </summary>
public static class ValidateComparison
{
    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        int rounds = 3;
        string? jobs = null;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--rounds": rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--jobs": jobs = args[++i]; break;
                default: throw new ArgumentException($"validate: unknown option '{args[i]}'");
            }
        }
        output.WriteLine($"validate: every level, {rounds} rounds of in-process then --isolate{(jobs == null ? "" : $", --jobs {jobs}")}");
        output.WriteLine("round   in-process s   isolated s   isolated/in-process");
        var ratios = new List<double>();
        for (int round = 1; round <= rounds; round++)
        {
            var (inProcess, table) = Validate(jobs, isolate: false);
            var (isolated, isolatedTable) = Validate(jobs, isolate: true);
            if (table != isolatedTable)
            {
                output.WriteLine("the two tables differ:");
                output.WriteLine(table);
                output.WriteLine(isolatedTable);
                return 1;
            }
            ratios.Add(isolated / inProcess);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{round,5}   {inProcess,12:F2}   {isolated,10:F2}   {isolated / inProcess,19:F2}"));
        }
        ratios.Sort();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median isolated/in-process: {ratios[ratios.Count / 2]:F2}; the tables are the same"));
        return 0;
    }

    /// <summary>Seconds the tool took from start to exit, and its table (what it prints without the progress and timing lines).</summary>
    private static (double Seconds, string Table) Validate(string? jobs, bool isolate)
    {
        var start = ToolProcess.StartInfo("validate");
        if (isolate) start.ArgumentList.Add("--isolate");
        if (jobs != null)
        {
            start.ArgumentList.Add("--jobs");
            start.ArgumentList.Add(jobs);
        }
        start.Environment.Remove("DOTNET_gcServer"); // the tool's own settings, as a designer starts it
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start");
        var error = process.StandardError.ReadToEndAsync();
        string text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        double seconds = clock.Elapsed.TotalSeconds;
        if (process.ExitCode != 0) throw new InvalidOperationException($"validate{(isolate ? " --isolate" : "")} ended with {process.ExitCode}: {error.Result}");
        var lines = text.Split('\n').Where(l => !l.StartsWith("flown ", StringComparison.Ordinal) && !l.StartsWith("validate: ", StringComparison.Ordinal));
        return (seconds, string.Join('\n', lines));
    }
}
