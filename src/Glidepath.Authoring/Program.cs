using Glidepath.Engine;

namespace Glidepath.Authoring;

/// <summary>
/// The designers' tool: checks and formats content files, generates and places level objects, shows the demo scene,
/// and flies and draws the levels.
/// </summary>
public static class Program
{
    public const string Usage = """
        usage: Glidepath.Authoring VERB ...
          check FILE...    load every file as the game does and report the first error of each broken file
                           (exit code 1 when there is one)
          format FILE...   rewrite each file in the writer's layout (what a load and a write give)
          generate [--seed N] FILE...   build the rows of every LevelGenerator in each scene or template
          clear FILE...    take away what every LevelGenerator holds (objects switched off stay)
          place FILE...    drop the children of every Placer onto the surface below them
          components FILE...
                           fill each pool's cachedComponents with the components of its template's root object
          schema --out DIR write the JSON Schemas of scenes, templates, configuration assets and the build list
          demo [--frames N] [--screenshot FILE] [--report]
                           open the window on the demo scene (scenes/Demo.json)
          validate [LEVEL...] [--jobs N] [--seed N] [--content DIR] [--isolate]
                           fly every level (or those named) with the autopilot at 15, 30, 60 and 144 fps and with the
                           stick held left, right and straight, side by side on N threads (--isolate: each flight in
                           a process of its own); a table of outcomes (exit code 1 when a level fails)
          preview LEVEL --out FILE.png [--scale N] [--seed N] [--content DIR]
                           draw the level from above with the autopilot's flight path
          sounds --out DIR write every sound of the game as a WAV file into DIR
          stress LEVEL --scale N --out FILE [--corridor HALFWIDTH] [--seed N]
                           write a copy of a level with N times its scenery, all of it added outside the flight corridor
          fuzz [--count N] [--seed S] [--jobs N] [--timeout SECONDS] [--memory MB] [--only INDEX]
                           damaged copies of every shipped content file, each checked, loaded and woken in a worker
                           process; a table of clean errors, loads, exceptions, kills and inputs over 1 s
        """;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The tool as its command line runs it, writing to <paramref name="output"/> and <paramref name="error"/>. Returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count == 0)
        {
            error.WriteLine(Usage);
            return 2;
        }
        var rest = args.Skip(1).ToArray();
        switch (args[0])
        {
            case "check": return Check(rest, output, error);
            case "format": return Format(rest, output, error);
            case "generate": return LevelVerbs.Generate(rest, output, error);
            case "clear": return LevelVerbs.Clear(rest, output, error);
            case "place": return LevelVerbs.Place(rest, output, error);
            case "components": return PoolComponents(rest, output, error);
            case "schema": return SchemaVerb.Run(rest, output, error);
            case "demo": return DemoScene.Run(rest, output, error);
            case "validate": return ValidateVerb.Run(rest, output, error);
            case FlightWorker.Verb: return FlightWorker.Run(rest, output, error);
            case "preview": return PreviewVerb.Run(rest, output, error);
            case "sounds": return SoundsVerb.Run(rest, output, error);
            case "stress": return StressCopy.Run(rest, output, error);
            case "fuzz": return FuzzVerb.Run(rest, output, error);
            case FuzzVerb.WorkerVerb: return FuzzVerb.Work(rest, Console.In, output);
            default:
                error.WriteLine($"Glidepath.Authoring: unknown verb '{args[0]}'");
                error.WriteLine(Usage);
                return 2;
        }
    }

    /// <summary>Loads every file; each one that fails is reported with the error that names its file, object and field.</summary>
    public static int Check(IReadOnlyList<string> files, TextWriter output, TextWriter error)
    {
        if (files.Count == 0) return Refuse("check needs at least one file", error);
        var tool = new ContentTool();
        int failed = 0;
        foreach (var path in files)
        {
            if (!Run(path, error, file => tool.Canonical(file))) failed++;
        }
        output.WriteLine(failed == 0 ? $"checked {files.Count} file(s): no errors" : $"checked {files.Count} file(s): {failed} with errors");
        return failed == 0 ? 0 : 1;
    }

    public static int Format(IReadOnlyList<string> files, TextWriter output, TextWriter error) =>
        files.Count == 0
            ? Refuse("format needs at least one file", error)
            : Rewrite(files, output, error, (tool, file) => tool.Format(file), "formatted", "file(s) rewritten", "not loaded");

    public static int PoolComponents(IReadOnlyList<string> files, TextWriter output, TextWriter error) =>
        files.Count == 0
            ? Refuse("components needs at least one pool file", error)
            : Rewrite(files, output, error, (tool, file) => tool.FillPoolComponents(file), "filled", "pool(s) changed", "not filled");

    // Runs a rewrite over each file, naming every file it changed and counting those it could not touch.
    private static int Rewrite(IReadOnlyList<string> files, TextWriter output, TextWriter error, Func<ContentTool, ContentFile, bool> rewrite,
        string done, string changedWhat, string failedHow)
    {
        var tool = new ContentTool();
        int failed = 0, changed = 0;
        foreach (var path in files)
        {
            if (!Run(path, error, file =>
            {
                if (!rewrite(tool, file)) return;
                changed++;
                output.WriteLine($"{done} {file}");
            })) failed++;
        }
        output.WriteLine($"{changed} of {files.Count} {changedWhat}{(failed > 0 ? $", {failed} {failedHow} (left as they were)" : "")}");
        return failed == 0 ? 0 : 1;
    }

    internal static bool Run(string path, TextWriter error, Action<ContentFile> action)
    {
        try
        {
            action(ContentFile.Locate(path));
            return true;
        }
        catch (ArgumentException e)
        {
            error.WriteLine(e.Message);
        }
        catch (ContentException e)
        {
            error.WriteLine(ContentFile.Describe(e, path));
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{path}: {e.GetType().Name}: {e.Message}");
        }
        return false;
    }

    internal static int Refuse(string problem, TextWriter error)
    {
        error.WriteLine($"Glidepath.Authoring: {problem}");
        error.WriteLine(Usage);
        return 2;
    }
}
