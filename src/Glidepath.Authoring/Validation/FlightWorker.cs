using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Glidepath.Authoring;

/// <summary>One flight the validator asks for.</summary>
public readonly record struct FlightJob(LevelTarget Level, FlightInput Input, int Fps);

/// <summary>
/// A flight that must be kept apart from the others (the validator's <c>--isolate</c>: a game stuck in a frame, a
/// crash of the runtime) runs in a process of its own: the authoring tool itself, started with a verb the usage does
/// not list, flies one level and prints its <see cref="FlightResult"/> as one JSON line.
/// </summary>
public static class FlightWorker
{
    public const string Verb = "validate-flight";

    /// <summary>Wall-clock seconds after which a worker that has not answered is stopped (a game stuck in a frame).</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(10);

    /// <summary>
    /// The worker's side, a verb the usage does not list:
    /// <c>validate-flight --file FILE --content DIR [--template N] --input autopilot|left|right|straight --fps N --seed N</c>.
    /// </summary>
    internal static Command Command()
    {
        var file = new Option<string>("--file") { Required = true };
        var content = new Option<string>("--content") { Required = true };
        var template = new Option<int?>("--template");
        var input = new Option<string>("--input") { DefaultValueFactory = _ => FlightInput.Autopilot.Word() };
        input.AcceptOnlyFromAmong([.. Enum.GetValues<FlightInput>().Select(i => i.Word())]);
        var fps = ToolCommandLine.NumberOption("--fps", "N", "frames a second", defaultValue: 60, min: 1);
        var seed = ToolCommandLine.SeedOption();
        var command = new Command(Verb, "one flight of the validator, its result as one JSON line") { file, content, template, input, fps, seed };
        command.Hidden = true;
        command.SetAction(parsed =>
        {
            string path = parsed.GetValue(file)!, root = parsed.GetValue(content)!;
            var level = parsed.GetValue(template) is { } number
                ? new LevelTarget { Name = Path.GetFileNameWithoutExtension(path), File = Path.GetFullPath(path), ContentRoot = ContentRoots.Full(root), Number = number }
                : LevelTarget.OfFile(path, root);
            var flight = new LevelFlight { Level = level, Input = FlightInputs.FromWord(parsed.GetValue(input)!)!.Value, Fps = parsed.GetValue(fps), Seed = parsed.GetValue(seed) };
            parsed.InvocationConfiguration.Output.WriteLine(flight.Fly().ToJson());
            return 0;
        });
        return command;
    }

    /// <summary>The validator's side: flies <paramref name="job"/> in a worker process and reads its answer.</summary>
    public static FlightResult Fly(FlightJob job, int seed)
    {
        var start = ToolProcess.StartInfo(Verb);
        foreach (string arg in (string[])["--file", job.Level.File, "--content", job.Level.ContentRoot, "--input", job.Input.Word(), "--fps", Text(job.Fps), "--seed", Text(seed)])
            start.ArgumentList.Add(arg);
        if (job.Level.Number is { } number)
        {
            start.ArgumentList.Add("--template");
            start.ArgumentList.Add(Text(number));
        }
        FlightResult Failed(string problem) => FlightResult.Failed(job.Level, job.Input, job.Fps, problem);

        using var process = Process.Start(start);
        if (process == null) return Failed($"the worker {start.FileName} did not start");
        var errors = new StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (errors) errors.AppendLine(e.Data);
        };
        process.BeginErrorReadLine();
        var lines = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            return Failed($"the worker gave no answer within {Patience.TotalMinutes:0} minutes");
        }
        process.WaitForExit(); // the error stream has been read to its end
        var answer = lines.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (answer.Length > 0 && FlightResult.FromJson(answer[^1]) is { } result) return result;
        string said;
        lock (errors) said = errors.ToString().Trim();
        return Failed($"the worker ended with code {process.ExitCode} without a result{(said.Length > 0 ? ": " + said.Split('\n')[0] : "")}");
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
