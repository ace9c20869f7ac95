using System.CommandLine;
using Glidepath.Engine;

namespace Glidepath.Authoring;

/// <summary>
/// Writes the JSON Schemas of the content format for editors: scenes, templates, configuration assets and the build
/// list, from the classes content names. The repository ships them in schemas/; a test holds them to what this writes.
/// </summary>
public static class SchemaVerb
{
    /// <summary>The assemblies whose classes content names: the engine's, the game's and the demo's.</summary>
    public static IReadOnlyList<System.Reflection.Assembly> ContentAssemblies { get; } =
        [typeof(Component).Assembly, typeof(Orvel.Bootstrap).Assembly, typeof(SchemaVerb).Assembly];

    /// <summary><c>schema --out DIR</c> as the command line gives it.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error) => Program.Run(["schema", .. args], output, error);

    internal static Command Command()
    {
        var folder = ToolCommandLine.PathOption("--out", "DIR", "the folder the schemas go to (made if missing); the repository ships them in schemas/", required: true);
        var command = new Command("schema", "write the JSON Schemas of scenes, templates, configuration assets and the build list into DIR") { folder };
        command.SetAction(parsed => Write(parsed.GetValue(folder)!, parsed.InvocationConfiguration.Output, parsed.InvocationConfiguration.Error));
        return command;
    }

    private static int Write(string folder, TextWriter output, TextWriter error)
    {
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var (name, text) in ContentSchema.Write(ContentAssemblies))
            {
                string path = Path.Combine(folder, name);
                bool same = File.Exists(path) && File.ReadAllText(path) == text;
                if (!same) ContentWriter.WriteText(path, text);
                output.WriteLine($"{(same ? "unchanged" : "wrote")} {path} ({text.Length / 1024.0:0.#} KB)");
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Glidepath.Authoring: schema: {e.Message}");
            return 1;
        }
    }
}
