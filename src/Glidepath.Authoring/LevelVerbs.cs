using System.CommandLine;
using System.Globalization;
using Glidepath.Engine;

namespace Glidepath.Authoring;

/// <summary>
/// The level designers' verbs on content files: generate and clear the rows of every <see cref="LevelGenerator"/>,
/// place the children of every <see cref="Placer"/> on the ground. Each file is built asleep, changed, and written back
/// in the writer's layout, so its diff shows what the verb did; a file that fails is left as it was.
/// </summary>
public static class LevelVerbs
{
    /// <summary><c>generate [--seed N] FILE...</c> as the command line gives it.</summary>
    public static int Generate(IReadOnlyList<string> args, TextWriter output, TextWriter error) => Program.Run(["generate", .. args], output, error);

    /// <summary><c>clear FILE...</c> as the command line gives it.</summary>
    public static int Clear(IReadOnlyList<string> args, TextWriter output, TextWriter error) => Program.Run(["clear", .. args], output, error);

    /// <summary><c>place FILE...</c> as the command line gives it.</summary>
    public static int Place(IReadOnlyList<string> args, TextWriter output, TextWriter error) => Program.Run(["place", .. args], output, error);

    internal static Command GenerateCommand()
    {
        var seed = ToolCommandLine.OptionalNumberOption("--seed", "N", "the seed of the random picks (default: one chosen and printed, so a layout can be made again)");
        var files = ToolCommandLine.FilesArgument("scenes or templates holding LevelGenerator objects");
        var command = new Command("generate", "build the rows of every LevelGenerator in each scene or template") { seed, files };
        command.SetAction(parsed => GenerateFiles(parsed.GetValue(files)!, parsed.GetValue(seed), parsed.InvocationConfiguration.Output, parsed.InvocationConfiguration.Error));
        return command;
    }

    private static int GenerateFiles(IReadOnlyList<string> files, int? seed, TextWriter output, TextWriter error)
    {
        // Random rows differ from run to run unless a seed is given; the seed is printed so a layout can be made again.
        int used = seed ?? Environment.TickCount;
        return Run(files, output, error, used, (file, draft) =>
        {
            var generators = Find<LevelGenerator>(file, draft);
            // Every row of the file is checked before any is built, so a bad one changes nothing.
            foreach (var g in generators)
            {
                if (g.FindUnbuildableRow() is { } bad)
                    throw draft.Error(g.GameObject, nameof(LevelGenerator) + "." + bad.Field, bad.Problem + "; nothing was changed");
            }
            bool random = false;
            foreach (var g in generators)
            {
                int before = g.Transform.ChildCount;
                Act(file, draft, g, output, g.Generate);
                int rows = g.Transform.ChildCount - before, copies = 0;
                for (int i = before; i < g.Transform.ChildCount; i++) copies += g.Transform.GetChild(i).ChildCount;
                if (rows == 0) continue;
                output.WriteLine($"{file}: '{draft.PathOf(g.GameObject)}': generated {Count(rows, "row")} of {Count(copies, "copy", "copies")} in all");
                foreach (var row in g.levelRows) random |= row is { random: true, amount: > 0 };
            }
            if (random) output.WriteLine($"{file}: random picks drawn with --seed {used.ToString(CultureInfo.InvariantCulture)}");
        });
    }

    internal static int ClearFiles(IReadOnlyList<string> files, TextWriter output, TextWriter error) =>
        Run(files, output, error, seed: 1, (file, draft) =>
        {
            foreach (var g in Find<LevelGenerator>(file, draft))
            {
                int before = g.Transform.ChildCount;
                Act(file, draft, g, output, g.Clear);
                int kept = g.Transform.ChildCount;
                if (before == 0) continue;
                output.WriteLine($"{file}: '{draft.PathOf(g.GameObject)}': cleared {Count(before - kept, "object")} and all below {(before - kept == 1 ? "it" : "them")}" +
                    (kept > 0 ? $"; {Count(kept, "object")} switched off stay" : ""));
            }
        });

    internal static int PlaceFiles(IReadOnlyList<string> files, TextWriter output, TextWriter error) =>
        Run(files, output, error, seed: 1, (file, draft) =>
        {
            foreach (var placer in Find<Placer>(file, draft))
            {
                var t = placer.Transform;
                var before = new (Transform Child, System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation)[t.ChildCount];
                for (int i = 0; i < before.Length; i++) before[i] = (t.GetChild(i), t.GetChild(i).Position, t.GetChild(i).Rotation);
                Act(file, draft, placer, output, () => placer.Place(draft.Linecast));
                int placed = 0;
                foreach (var (child, position, rotation) in before)
                {
                    if (child.Position != position || child.Rotation != rotation) placed++;
                    else output.WriteLine($"{file}: '{draft.PathOf(child.GameObject)}': no surface on the placer's layers from {Placer.CHECK_DISTANCE:0.##} above it to {Placer.ReachBelow:0.##} below it; left where it was");
                }
                output.WriteLine($"{file}: '{draft.PathOf(placer.GameObject)}': placed {placed} of {Count(before.Length, "child", "children")}");
            }
        });

    private static int Run(IReadOnlyList<string> files, TextWriter output, TextWriter error, int seed, Action<ContentFile, ContentDraft> change)
    {
        var tool = new ContentTool();
        int failed = 0;
        foreach (var path in files)
        {
            bool ok = Program.Run(path, error, file =>
            {
                using var world = new World(seed);
                var draft = tool.OpenDraft(file, world);
                change(file, draft);
                string text = draft.Write();
                string full = Path.Combine(file.Root, file.Relative);
                if (File.ReadAllText(full) == text)
                {
                    output.WriteLine($"{file}: unchanged");
                    return;
                }
                ContentWriter.WriteText(full, text);
                output.WriteLine($"{file}: written");
            });
            if (!ok) failed++;
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Never returns an empty list: a file without the component fails, so a wrong path on the
    /// command line does not pass as success.
    /// </summary>
    private static List<T> Find<T>(ContentFile file, ContentDraft draft) where T : Component
    {
        var found = draft.ComponentsOf<T>();
        if (found.Count == 0) throw new ArgumentException($"{file}: no object carries a {typeof(T).Name}");
        return found;
    }

    /// <summary>Runs one component's action and prints what it logged, naming the file and the object.</summary>
    private static void Act(ContentFile file, ContentDraft draft, Component component, TextWriter output, Action action)
    {
        // Entries are printed once the action has returned; Info entries go without a prefix,
        // others with their level in lower case.
        using var log = Log.Capture();
        action();
        foreach (var entry in log.Entries)
            output.WriteLine($"{file}: '{draft.PathOf(component.GameObject)}': {(entry.Level == LogLevel.Info ? "" : entry.Level.ToString().ToLowerInvariant() + ": ")}{entry.Message}");
    }

    /// <summary>
    /// Count(1, "row") gives "1 row", Count(0, "row") gives "0 rows", and Count(2, "copy",
    /// "copies") gives "2 copies".
    /// </summary>
    private static string Count(int n, string one, string? many = null) =>
        n.ToString(CultureInfo.InvariantCulture) + " " + (n == 1 ? one : many ?? one + "s");
}
