using System.CommandLine;
using Glidepath.Engine;

namespace Glidepath.Authoring;

/// <summary>
/// The designers' tool: checks and formats content files, generates and places level objects, shows the demo scene,
/// and flies and draws the levels.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error, outputIsTerminal: !Console.IsOutputRedirected);

    /// <summary>
    /// The tool as its command line runs it, writing to <paramref name="output"/> and <paramref name="error"/>. Returns
    /// the exit code: 0 fine, 1 a content or level failure, 2 a usage error.
    /// </summary>
    /// <param name="outputIsTerminal">Progress is shown as one line rewritten in place rather than as plain lines.</param>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, bool outputIsTerminal = false) =>
        ToolCommandLine.Invoke(Commands(outputIsTerminal), args, output, error);

    /// <summary>Every verb of the tool, in the order its help lists them.</summary>
    public static Command Commands(bool outputIsTerminal = false)
    {
        var root = ToolCommandLine.Root("The designers' tool for Glidepath's content: check and rewrite content files, lay out levels, and fly and draw them.");
        root.Subcommands.Add(FileVerb("check", "load every file as the game does and report the first error of each broken file (exit code 1 when there is one)", CheckFiles));
        root.Subcommands.Add(FileVerb("format", "rewrite each file in the writer's layout (what a load and a write give)", FormatFiles));
        root.Subcommands.Add(LevelVerbs.GenerateCommand());
        root.Subcommands.Add(FileVerb("clear", "take away what every LevelGenerator holds (objects switched off stay)", LevelVerbs.ClearFiles));
        root.Subcommands.Add(FileVerb("place", "drop the children of every Placer onto the surface below them", LevelVerbs.PlaceFiles));
        root.Subcommands.Add(FileVerb("components", "fill each pool's cachedComponents with the components of its template's root object", PoolFiles));
        root.Subcommands.Add(DemoScene.Command());
        root.Subcommands.Add(Editor.EditVerb.Command());
        root.Subcommands.Add(ValidateVerb.Command(outputIsTerminal));
        root.Subcommands.Add(PreviewVerb.Command());
        root.Subcommands.Add(SoundsVerb.Command());
        root.Subcommands.Add(IconVerb.Command());
        root.Subcommands.Add(StressCopy.Command());
        root.Subcommands.Add(FuzzVerb.Command());
        root.Subcommands.Add(SchemaVerb.Command());
        // A verb that reads its own arguments joins with ToolCommandLine.Passthrough(name, description, Verb.Run).
        root.Subcommands.Add(FlightWorker.Command());
        root.Subcommands.Add(FuzzVerb.WorkerCommand());
        return root;
    }

    /// <summary><c>check FILE...</c> as the command line gives it.</summary>
    public static int Check(IReadOnlyList<string> args, TextWriter output, TextWriter error) => Run(["check", .. args], output, error);

    /// <summary><c>format FILE...</c> as the command line gives it.</summary>
    public static int Format(IReadOnlyList<string> args, TextWriter output, TextWriter error) => Run(["format", .. args], output, error);

    /// <summary><c>components FILE...</c> as the command line gives it.</summary>
    public static int PoolComponents(IReadOnlyList<string> args, TextWriter output, TextWriter error) => Run(["components", .. args], output, error);

    /// <summary>A verb over one or more content files, each placed in the content folder that holds it.</summary>
    private static Command FileVerb(string name, string description, Func<IReadOnlyList<string>, TextWriter, TextWriter, int> run)
    {
        var files = ToolCommandLine.FilesArgument("content files (.json), each in a content folder: the nearest folder above it that holds build.json");
        var command = new Command(name, description) { files };
        command.SetAction(parsed => run(parsed.GetValue(files)!, parsed.InvocationConfiguration.Output, parsed.InvocationConfiguration.Error));
        return command;
    }

    /// <summary>Loads every file; each one that fails is reported with the error that names its file, object and field.</summary>
    private static int CheckFiles(IReadOnlyList<string> files, TextWriter output, TextWriter error)
    {
        var tool = new ContentTool();
        int failed = 0;
        foreach (var path in files)
        {
            if (!Run(path, error, file => tool.Canonical(file))) failed++;
        }
        output.WriteLine(failed == 0 ? $"checked {files.Count} file(s): no errors" : $"checked {files.Count} file(s): {failed} with errors");
        return failed == 0 ? 0 : 1;
    }

    private static int FormatFiles(IReadOnlyList<string> files, TextWriter output, TextWriter error) =>
        Rewrite(files, output, error, (tool, file) => tool.Format(file), "formatted", "file(s) rewritten", "not loaded");

    private static int PoolFiles(IReadOnlyList<string> files, TextWriter output, TextWriter error) =>
        Rewrite(files, output, error, (tool, file) => tool.FillPoolComponents(file), "filled", "pool(s) changed", "not filled");

    // Runs a rewrite over each file, naming every file it changed and counting those it could not touch.
    private static int Rewrite(IReadOnlyList<string> files, TextWriter output, TextWriter error, Func<ContentTool, ContentFile, bool> rewrite,
        string done, string changedWhat, string failedHow)
    {
        // For example, five files of which two change and one throws give "2 of 5 file(s)
        // rewritten, 1 not loaded (left as they were)" and exit code 1; the other two are passed
        // over without a line.
        var tool = new ContentTool();
        int failed = 0, changed = 0;
        foreach (var path in files)
        {
            if (!Run(path, error, file =>
            {
                // False means the file needed no change, which counts neither as changed nor as
                // failed. The count comes after the call, so a rewrite that throws is not counted
                // as changed.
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
}
