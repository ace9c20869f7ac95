using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Glidepath.Authoring;

/// <summary>One flight the validator asks for.</summary>
public readonly record struct FlightJob(int Level, FlightInput Input, int Fps);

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

    /// <summary>The worker's side: <c>validate-flight --level N --input autopilot|left|right|straight --fps N --seed N [--content DIR]</c>.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        int level = 0, fps = 60, seed = 1;
        string? content = null;
        var input = FlightInput.Autopilot;
        for (int i = 0; i < args.Count; i += 2)
        {
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            bool ok = value != null;
            switch (args[i])
            {
                case "--level": ok &= Number(value, out level) && level > 0; break;
                case "--fps": ok &= Number(value, out fps) && fps > 0; break;
                case "--seed": ok &= int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed); break;
                case "--content": content = value; break;
                case "--input":
                    {
                        var given = FlightInputs.FromWord(value ?? "");
                        ok &= given != null;
                        input = given ?? input;
                        break;
                    }
                default: ok = false; break;
            }
            if (!ok) return Program.Refuse($"{Verb}: bad option '{args[i]}{(value != null ? " " + value : "")}'", error);
        }
        if (level == 0) return Program.Refuse($"{Verb} needs --level N", error);
        var result = new LevelFlight { Level = level, Input = input, Fps = fps, Seed = seed, ContentRoot = content }.Fly();
        output.WriteLine(result.ToJson());
        return 0;

        static bool Number(string? text, out int n) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out n);
    }

    /// <summary>The validator's side: flies <paramref name="job"/> in a worker process and reads its answer.</summary>
    public static FlightResult Fly(FlightJob job, int seed, string? contentRoot = null)
    {
        var start = Command();
        foreach (string arg in (string[])["--level", Text(job.Level), "--input", job.Input.Word(), "--fps", Text(job.Fps), "--seed", Text(seed)])
            start.ArgumentList.Add(arg);
        if (contentRoot != null)
        {
            start.ArgumentList.Add("--content");
            start.ArgumentList.Add(Path.GetFullPath(contentRoot));
        }
        FlightResult Failed(string problem) => new() { Level = job.Level, Input = job.Input, Fps = job.Fps, Outcome = FlightOutcome.Failed, Problem = problem };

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

    /// <summary>This tool again: its own executable when it runs as one, else its assembly under the dotnet host.</summary>
    private static ProcessStartInfo Command()
    {
        // The tool's own assembly beside it; a single-file build has none, and is started as its own executable.
        string assembly = Path.Combine(AppContext.BaseDirectory, typeof(FlightWorker).Assembly.GetName().Name + ".dll");
        string? running = Environment.ProcessPath;
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (running != null && Path.GetFileNameWithoutExtension(running) == Path.GetFileNameWithoutExtension(assembly))
        {
            start.FileName = running;
        }
        else
        {
            start.FileName = running != null && Path.GetFileNameWithoutExtension(running) == "dotnet"
                ? running
                : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
            start.ArgumentList.Add("exec");
            start.ArgumentList.Add(assembly);
        }
        start.ArgumentList.Add(Verb);
        return start;
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
