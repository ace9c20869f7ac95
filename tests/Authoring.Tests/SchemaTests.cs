/*
 * Evaluates JSON text against the schema files in the repository's schemas folder, using the
 * Json.Schema library instead of the loader. Evaluate is the common path: SchemaOf picks a schema
 * from the file's relative path, Schemas supplies it parsed, and Errors turns a failed result into
 * a readable message. Shipped files and one annotated sample must pass, and a table of faulty
 * samples must not. Two further tests compare the schemas folder with the schema verb's output and
 * check that the editor settings point at the right schemas.
 */
using System.Text.Json;
using Glidepath.Authoring;
using Glidepath.Engine;
using Json.Schema;

namespace Glidepath.Authoring.Tests;

/// <summary>
/// The schemas the repository ships for editors: they are what the schema verb writes from the classes today, every
/// shipped content file meets its schema, and what the loader refuses for a wrong class, field or value the schema
/// marks too, checked by a schema library of its own.
/// </summary>
public sealed class SchemaTests
{
    private static readonly string Content = ContentLibrary.FindRoot(AppContext.BaseDirectory);
    private static readonly string Repository = RepositoryRoot();
    /// <summary>
    /// Static fields are initialised from top to bottom, so this must stay below Repository, which
    /// it reads.
    /// </summary>
    private static readonly string Shipped = Path.Combine(Repository, "schemas");

    /// <summary>
    /// Parsed once, at the first evaluation, and then shared by the theory cases. The keys are bare
    /// file names because SchemaOf answers with such names. Each schema is built with a registry of
    /// its own, so none is registered where another build would meet it.
    /// </summary>
    private static readonly Lazy<Dictionary<string, JsonSchema>> Schemas = new(() =>
    {
        var schemas = new Dictionary<string, JsonSchema>(StringComparer.Ordinal);
        foreach (var path in Directory.GetFiles(Shipped, "*.schema.json"))
            schemas[Path.GetFileName(path)] = JsonSchema.FromText(File.ReadAllText(path), new BuildOptions { SchemaRegistry = new SchemaRegistry() });
        return schemas;
    });

    // The schemas and editor settings are the repository's own, not copied beside the tests as the content is.
    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder until a folder holds the solution file; the parent
        // of a drive's root is null, which ends the loop. Failing here breaks the static fields,
        // and with them the whole class.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Glidepath.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException($"no Glidepath.sln above {AppContext.BaseDirectory}");
    }

    /// <summary>The schema of a file of the content folder, by where it lies, as the editor settings map them.</summary>
    private static string SchemaOf(string file) => file switch
    {
        ContentLibrary.BuildListFile => ContentSchema.BuildListFile,
        _ when file.StartsWith("scenes/", StringComparison.Ordinal) => ContentSchema.SceneFile,
        _ when file.StartsWith("config/", StringComparison.Ordinal) => ContentSchema.ConfigFile,
        _ => ContentSchema.TemplateFile,
    };

    /// <summary>
    /// Takes the path relative to the content folder, with forward slashes, only to choose the
    /// schema. The file need not exist, which lets tests pass made-up names along with their text.
    /// </summary>
    private static EvaluationResults Evaluate(string file, string text)
    {
        // JsonDocument throws on comments and trailing commas by default, so both are allowed
        // here; otherwise an annotated content file would fail before its schema was consulted.
        using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // The list format puts the details in one flat list, so Errors can read them with a single
        // loop instead of walking a tree.
        return Schemas.Value[SchemaOf(file)].Evaluate(document.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });
    }

    private static string Errors(EvaluationResults result)
    {
        // Only the first twelve messages are kept, since one wrong value can fail several branches
        // of a schema. Details without errors are passed over.
        var lines = new List<string>();
        foreach (var detail in result.Details ?? [])
            if (detail.Errors != null)
                foreach (var (keyword, message) in detail.Errors) lines.Add($"{detail.InstanceLocation} ({detail.EvaluationPath}, {keyword}): {message}");
        return string.Join("\n", lines.Take(12));
    }

    [Fact]
    public void TheShippedSchemasAreWhatTheSchemaVerbWritesNow()
    {
        string folder = Directory.CreateTempSubdirectory("glidepath-schemas-").FullName;
        try
        {
            var output = new StringWriter();
            Assert.Equal(0, Program.Run(["schema", "--out", folder], output, TextWriter.Null));
            var written = Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToArray();
            // The sets of names are compared before any text, so a schema that was added or
            // dropped shows up as a name and not as a failed read.
            Assert.Equal(written, Directory.GetFiles(Shipped).Select(Path.GetFileName).Order().ToArray());
            foreach (var name in written)
                Assert.True(File.ReadAllText(Path.Combine(folder, name!)) == File.ReadAllText(Path.Combine(Shipped, name!)),
                    $"schemas/{name} is not what the classes give now: run `dotnet run --project src/Glidepath.Authoring -- schema --out schemas`");
            // A second run over the same folder finds nothing to do.
            var again = new StringWriter();
            // Run again with the folder already filled: the output must not report a single write,
            // so unchanged files have to be recognised.
            Program.Run(["schema", "--out", folder], again, TextWriter.Null);
            Assert.DoesNotContain("wrote", again.ToString());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Borrows the list from the loading tests, so a new content file is checked against its schema
    /// and rewritten by the writer without being named in either place.
    /// </summary>
    public static TheoryData<string> ShippedFiles() => ShippedContentTests.ShippedFiles();

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void EveryShippedFileMeetsItsSchema(string file)
    {
        var result = Evaluate(file, File.ReadAllText(Path.Combine(Content, file)));
        Assert.True(result.IsValid, $"{file} does not meet {SchemaOf(file)}:\n{Errors(result)}");
    }

    /// <summary>
    /// Each row should hold one fault in otherwise good JSON, such as a misspelt class, an unknown
    /// field, a colour given by name, a position with two numbers, or "$schema" on a child object.
    /// The paths name no real files; they select the template, scene, config or build list schema.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "resources/Props/Bad.json", """{ "name": "Bad", "components": [{ "$type": "MeshRenderr" }] }""" },
        { "resources/Props/Bad.json", """{ "name": "Bad", "components": [{ "$type": "MeshRenderer", "colour": "#ffffffff" }] }""" },
        { "resources/Props/Bad.json", """{ "name": "Bad", "components": [{ "$type": "MeshRenderer", "color": "red" }] }""" },
        { "resources/Props/Bad.json", """{ "name": "Bad", "components": [{ "$type": "MeshRenderer", "shape": "Pyramid" }] }""" },
        { "resources/Props/Bad.json", """{ "name": "Bad", "components": [{ "$type": "ParticleSystem", "maxParticles": 20000 }] }""" },
        { "resources/Props/Bad.json", """{ "name": "Bad", "components": [{ "$type": "Animator" }] }""" },
        { "resources/Props/Bad.json", """{ "name": "Bad", "position": [0, 1] }""" },
        { "resources/Props/Bad.json", """{ "name": "Bad", "layer": 32 }""" },
        { "resources/Props/Bad.json", """{ "name": "Bad", "children": [{ "name": "Inner", "$schema": "x" }] }""" },
        { "resources/Props/Bad.json", """{ "template": "Props/Pine", "overrides": { ".": { "MeshRenderer": { "colour": "#ffffffff" } } } }""" },
        { "resources/Props/Bad.json", """{ "template": "Props/Pine", "tag": "Tree" }""" },
        { "scenes/Bad.json", """{ "objects": [{ "name": "A", "components": [{ "$type": "LevelComponent", "_road": { "id": "road" } }] }] }""" },
        { "config/Bad.json", """{ "$type": "GameConfig", "MaxLevelsInGame": "twelve" }""" },
        { "config/Bad.json", """{ "$type": "Pool", "capacity": 20000 }""" },
        { "build.json", """[]""" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void WhatTheLoaderRefusesTheSchemaMarks(string file, string text)
    {
        // Only the verdict is checked, not the reason. A row with a second, accidental mistake
        // would keep passing even if the schema stopped catching the intended one.
        Assert.False(Evaluate(file, text).IsValid, $"{SchemaOf(file)} lets this through: {text}");
    }

    [Fact]
    public void ASchemaLineAndCommentsMeetTheSchemas()
    {
        // A "$schema" entry is accepted on the root object, while the refused rows show it is not
        // on a child. The sample also covers a six-digit colour and an override key with a number,
        // "MeshRenderer#2".
        var result = Evaluate("resources/Props/Noted.json", """
            {
              "$schema": "../../../schemas/template.schema.json",
              // a post
              "name": "Post", "components": [{ "$type": "MeshRenderer", "color": "#ff0000" }],
              "children": [{ "template": "Props/Pine", "overrides": { "Crown": { "MeshRenderer#2": { "castShadow": true } } } }]
            }
            """);
        Assert.True(result.IsValid, Errors(result));
    }

    [Fact]
    public void TheEditorSettingsMapEachKindOfContentFileOntoItsSchema()
    {
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(Repository, ".vscode", "settings.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // Turns the settings around, from file pattern to the schema's bare file name. If two
        // entries list the same pattern, the later one wins.
        var mapped = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in settings.RootElement.GetProperty("json.schemas").EnumerateArray())
        {
            string url = entry.GetProperty("url").GetString()!;
            // The url is taken as a path relative to the repository root.
            Assert.True(File.Exists(Path.Combine(Repository, url)), $"{url} does not exist");
            foreach (var match in entry.GetProperty("fileMatch").EnumerateArray()) mapped[match.GetString()!] = Path.GetFileName(url);
        }
        // These four patterns mirror the choice made in SchemaOf, so moving a kind of content to
        // another folder means changing both.
        Assert.Equal(ContentSchema.BuildListFile, mapped["content/build.json"]);
        Assert.Equal(ContentSchema.SceneFile, mapped["content/scenes/**/*.json"]);
        Assert.Equal(ContentSchema.TemplateFile, mapped["content/resources/**/*.json"]);
        Assert.Equal(ContentSchema.ConfigFile, mapped["content/config/**/*.json"]);
        // Content files may hold comments, which plain JSON in the editor would mark as errors.
        Assert.Equal("jsonc", settings.RootElement.GetProperty("files.associations").GetProperty("content/**/*.json").GetString());
    }
}
