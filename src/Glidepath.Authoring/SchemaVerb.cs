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

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count != 2 || args[0] != "--out" || string.IsNullOrWhiteSpace(args[1]))
            return Program.Refuse("schema needs --out DIR", error);
        string folder = args[1];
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
