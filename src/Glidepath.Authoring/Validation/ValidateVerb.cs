using System.CommandLine;
using Glidepath.Engine;

namespace Glidepath.Authoring;

/// <summary>
/// <c>validate [LEVEL...] [--jobs N] [--seed N] [--content DIR] [--isolate] [--json FILE]</c>: loads every level the
/// game loads (or those named), then flies each one whose file loads with the autopilot at each of
/// <see cref="LevelVerdict.FrameRates"/> and with each losing input, side by side on threads of this process (each
/// flight in a game world of its own; with <c>--isolate</c> each in a worker process), telling how far it has got as
/// it goes, prints a table of the flights and a verdict per level, and fails when a level does not pass.
/// </summary>
public static class ValidateVerb
{
    /// <summary><c>validate ...</c> as the command line gives it.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error) => Program.Run(["validate", .. args], output, error);

    internal static Command Command(bool outputIsTerminal)
    {
        var levels = ToolCommandLine.Words(new Argument<string[]>("LEVEL")
        {
            Arity = ArgumentArity.ZeroOrMore,
            Description = "a template number (3), a template name (Level3) or a level file, also one the configuration does not name yet " +
                "(default: every level the game loads)",
        });
        var jobs = ToolCommandLine.NumberOption("--jobs", "N", "flights side by side", defaultValue: Environment.ProcessorCount, min: 1);
        var seed = ToolCommandLine.SeedOption();
        var content = ToolCommandLine.ContentOption();
        var isolate = new Option<bool>("--isolate") { Description = "fly each flight in a process of its own (a level that might crash the runtime or hang in a frame)" };
        var json = ToolCommandLine.PathOption("--json", "FILE", "also write every flight and every verdict to FILE as JSON");
        var command = new Command("validate", "fly every level (or those named) with the autopilot at 15, 30, 60 and 144 fps and with the stick held left, " +
            "right and straight; a table of outcomes (exit code 1 when a level fails)")
        {
            levels, jobs, seed, content, isolate, json,
        };
        command.SetAction(parsed =>
        {
            if (!ContentRoots.TryChoose(parsed.GetValue(content), out string root, out string problem)) return ToolCommandLine.Refuse(parsed, problem);
            var finder = new LevelFinder(root, rootGiven: parsed.GetValue(content) != null);
            var error = parsed.InvocationConfiguration.Error;
            var targets = new List<LevelTarget>();
            try
            {
                var given = parsed.GetValue(levels) ?? [];
                if (given.Length == 0) targets.AddRange(finder.Every());
                foreach (string level in given)
                {
                    var target = finder.Find(level);
                    if (!targets.Contains(target)) targets.Add(target);
                }
            }
            catch (ContentException e)
            {
                error.WriteLine($"{ToolCommandLine.ToolName} validate: {e.Message}");
                return 1;
            }
            catch (ArgumentException e)
            {
                return ToolCommandLine.Refuse(parsed, e.Message);
            }
            if (targets.Count == 0)
            {
                error.WriteLine($"{ToolCommandLine.ToolName} validate: the configuration of {root} names no level");
                return 1;
            }
            string? jsonFile = parsed.GetValue(json);
            if (jsonFile != null && Path.GetDirectoryName(Path.GetFullPath(jsonFile)) is { } folder && !Directory.Exists(folder))
                return ToolCommandLine.Refuse(parsed, $"--json {jsonFile}: the folder {folder} does not exist");

            int flightSeed = parsed.GetValue(seed);
            Func<FlightJob, FlightResult> fly = parsed.GetValue(isolate)
                ? job => FlightWorker.Fly(job, flightSeed)
                : job => new LevelFlight { Level = job.Level, Input = job.Input, Fps = job.Fps, Seed = flightSeed }.Fly();
            var output = parsed.InvocationConfiguration.Output;
            output.WriteLine($"content: {finder.DefaultRoot}");
            var validator = new Validator { Fly = fly, Jobs = parsed.GetValue(jobs), Terminal = outputIsTerminal, Seed = flightSeed, ContentRoot = finder.DefaultRoot };
            var report = validator.Validate(targets, output);
            if (jsonFile != null)
            {
                try
                {
                    File.WriteAllText(jsonFile, report.ToJson());
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    error.WriteLine($"{ToolCommandLine.ToolName} validate: --json {jsonFile}: {e.Message}");
                    return 1;
                }
                output.WriteLine($"wrote {jsonFile}");
            }
            return report.Levels.All(l => l.Passes) ? 0 : 1;
        });
        return command;
    }
}
