/*
 * Runs the authoring tool's verbs on real files in temporary folders and judges them by exit code,
 * by the text on the two writers and by what the files hold afterwards. Most tests call a verb's
 * method directly with full paths, and one goes through the tool's Run to reach the command line
 * handling. The expected exit codes are 0 when no given file is refused, 1 when at least one is,
 * and 2 when the arguments give the tool nothing to do. Messages are compared word for word, often
 * with line and column, so the spacing of the JSON literals is part of the expectations.
 */
using Glidepath.Engine;
using Tool = Glidepath.Authoring.Program;

namespace Glidepath.Authoring.Tests;

/// <summary>The designers' check and format verbs, on a small content folder of their own.</summary>
public sealed class AuthoringToolTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test and each theory row, so files one
    /// test adds are not seen by the next.
    /// </summary>
    private readonly TempContentFolder _content = new();

    /// <summary>
    /// The valid base the tests add to. "Props/Post" in the scene stands for
    /// resources/Props/Post.json, with neither folder nor extension. Scene and template are written
    /// on one line, which the format test relies on to have something to rewrite.
    /// </summary>
    public AuthoringToolTests()
    {
        // The start-up scene and the game scene it opens.
        Write("build.json", """["scenes/Main.json", "scenes/Play.json"]""");
        Write("scenes/Main.json", """{ "objects": [{ "template": "Props/Post", "position": [1, 0, 0] }] }""");
        Write("scenes/Play.json", """{ "objects": [] }""");
        Write("resources/Props/Post.json", """{ "name": "Post", "components": [{ "$type": "MeshRenderer", "color": "#ffffff" }] }""");
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Returns the path of the written file, which tests hand straight to a verb or read back.
    /// </summary>
    private string Write(string file, string text) => _content.Write(file, text);

    private string PathOf(string file) => _content.PathOf(file);

    [Fact]
    public void CheckReportsEveryBrokenFileByNameAndFailsWhenThereIsOne()
    {
        // The misspelt key begins at column 61, where its error is expected: an unknown field is
        // reported at its name.
        Write("resources/Props/Bent.json", """{ "name": "Bent", "components": [{ "$type": "MeshRenderer", "colour": "#ffffff" }] }""");
        // A template that places itself. The error stands at column 46, the start of the value
        // "Props/Loop", not of the key.
        Write("resources/Props/Loop.json", """{ "name": "Loop", "children": [{ "template": "Props/Loop" }] }""");
        Write("config/Odd.json", """{ "$type": "NoSuchConfig" }""");
        var output = new StringWriter();
        var error = new StringWriter();

        int code = Tool.Check([PathOf("build.json"), PathOf("scenes/Main.json"), PathOf("resources/Props/Post.json"),
            PathOf("resources/Props/Bent.json"), PathOf("resources/Props/Loop.json"), PathOf("config/Odd.json")], output, error);

        Assert.Equal(1, code);
        Assert.Contains("6 file(s): 3 with errors", output.ToString());
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three broken files give one line each, in the order the files were passed; dropping
        // empty entries removes the piece after the last line break.
        Assert.Equal(3, lines.Length);
        // Each at its line and column, under the folder the file was given in, so an editor opens it there.
        Assert.Equal(PathOf("resources/Props/Bent.json") + "(1,61): error: object 'Bent', field 'MeshRenderer.colour': MeshRenderer has no field 'colour'; did you mean 'color'?", lines[0]);
        Assert.Equal(PathOf("resources/Props/Loop.json") + "(1,46): error: object 'Loop/Props/Loop', field 'template': template cycle: resources/Props/Loop.json -> resources/Props/Loop.json", lines[1]);
        Assert.Equal(PathOf("config/Odd.json") + "(1,12): error: object 'Odd': unknown configuration asset type 'NoSuchConfig'", lines[2]);

        // Passes although the three broken files still lie in the folder: the result covers the
        // files named in the call.
        Assert.Equal(0, Tool.Check([PathOf("build.json"), PathOf("scenes/Main.json")], output, error));
    }

    [Fact]
    public void FormatRewritesInTheWritersLayoutAndLeavesBrokenOrFormattedFilesAsTheyAre()
    {
        string bent = Write("resources/Props/Bent.json", """{ "name": "Bent", "components": [{ "$type": "MeshRenderer", "colour": "#ffffff" }] }""");
        var output = new StringWriter();
        var error = new StringWriter();

        int code = Tool.Format([PathOf("scenes/Main.json"), PathOf("resources/Props/Post.json"), bent], output, error);

        // One unreadable file makes the code 1, yet the other two are still rewritten.
        Assert.Equal(1, code);
        // The raw literal takes the line endings of this source file, so carriage returns are
        // stripped before comparing. Its empty last line stands for the newline that ends the
        // file.
        Assert.Equal("""
            {
              "objects": [
                { "template": "Props/Post", "position": [1, 0, 0] }
              ]
            }

            """.Replace("\r", ""), File.ReadAllText(PathOf("scenes/Main.json")));
        // The base file gave the colour #ffffff; the writer leaves that value out.
        Assert.Equal("""
            {
              "name": "Post",
              "components": [{ "$type": "MeshRenderer" }]
            }

            """.Replace("\r", ""), File.ReadAllText(PathOf("resources/Props/Post.json")));
        Assert.Contains("""colour""", File.ReadAllText(bent));
        Assert.Contains("2 of 3 file(s) rewritten, 1 not loaded", output.ToString());

        // A formatted file is left alone.
        var again = new StringWriter();
        Assert.Equal(0, Tool.Format([PathOf("scenes/Main.json"), PathOf("resources/Props/Post.json")], again, error));
        Assert.Contains("0 of 2 file(s) rewritten", again.ToString());
    }

    [Fact]
    public void ComponentsFillsAPoolFromItsTemplatesRootInOrderAndRefusesWhatIsNoPool()
    {
        // The child's SphereCollider is there to be left out: a search through children would add
        // it to the list.
        Write("resources/Props/Crate.json", """
            { "name": "Crate", "components": [{ "$type": "MeshRenderer" }, { "$type": "BoxCollider" }],
              "children": [{ "name": "Lid", "components": [{ "$type": "SphereCollider" }] }] }
            """);
        // The pool starts without cachedComponents. Its asset reference spells out the resources
        // folder, unlike a "template" placement in a scene.
        string pool = Write("config/CratePool.json", """{ "$type": "Pool", "capacity": 3, "template": { "asset": "resources/Props/Crate" } }""");
        string other = Write("config/Game.json", """{ "$type": "PoolingConfig", "pools": [{ "asset": "config/CratePool" }] }""");
        var output = new StringWriter();
        var error = new StringWriter();

        int code = Tool.PoolComponents([pool, other, PathOf("resources/Props/Crate.json")], output, error);

        Assert.Equal(1, code);
        // The root's own components, the transform first; the child's collider is not the root's.
        Assert.Contains("""
            "cachedComponents": ["Transform", "MeshRenderer", "BoxCollider"]
            """.Trim(), File.ReadAllText(pool));
        // The total counts the files given, so the two refused ones are among the 3.
        Assert.Contains("1 of 3 pool(s) changed, 2 not filled", output.ToString());
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains("Game.json: not a pool", lines[0]);
        Assert.Contains("Crate.json: not a configuration asset", lines[1]);

        // A pool already filled is left as it is.
        var again = new StringWriter();
        Assert.Equal(0, Tool.PoolComponents([pool], again, error));
        Assert.Contains("0 of 1 pool(s) changed", again.ToString());
    }

    [Theory]
    [InlineData("missing.json", "no such file")]
    [InlineData("notes/readme.json", "content files lie in scenes/, resources/ or config/")]
    public void FilesThatAreNotContentAreNamed(string file, string problem)
    {
        // Only the name with a folder is created, so that its place is what gets refused;
        // missing.json stays absent.
        if (file.Contains('/')) Write(file, "{}");
        var error = new StringWriter();
        Assert.Equal(1, Tool.Check([PathOf(file)], new StringWriter(), error));
        Assert.Contains(problem, error.ToString());
    }

    [Fact]
    public void AFileOutsideAnyContentFolderIsNamed()
    {
        string lone = Path.Combine(Directory.CreateTempSubdirectory("glidepath-lone-").FullName, "Lone.json");
        File.WriteAllText(lone, "{}");
        var error = new StringWriter();
        Assert.Equal(1, Tool.Check([lone], new StringWriter(), error));
        Assert.Contains("not inside a content folder", error.ToString());
        Directory.Delete(Path.GetDirectoryName(lone)!, recursive: true);
    }

    [Theory]
    [InlineData]
    [InlineData("bogus")]
    [InlineData("check")]
    [InlineData("generate", "--seed", "3")]
    [InlineData("place")]
    public void WithoutAVerbOrFilesTheToolShowsItsUsage(params string[] args)
    {
        var error = new StringWriter();
        // Code 2 sets a wrong command line apart from the 1 of refused content. The usage text
        // goes to the error writer.
        Assert.Equal(2, Tool.Run(args, TextWriter.Null, error));
        Assert.Contains("Usage:", error.ToString());
    }

    [Fact]
    public void TheDesignersCheckReportsAPlateRuleBrokenDeepInAPropTemplate()
    {
        string root = Directory.CreateTempSubdirectory("glidepath-plates-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "resources/Props"));
            File.WriteAllText(Path.Combine(root, "build.json"), """["scenes/Main.json"]""");
            // The layer that breaks the rule sits two levels below the checked file's root: Runway
            // places Mark, and Mark holds Paint.
            File.WriteAllText(Path.Combine(root, "resources/Props/Mark.json"),
                """{ "name": "Mark", "children": [{ "name": "Paint", "layer": 17 }] }""");
            // The child's opening brace is at column 34, the place the error must name, although
            // the layer itself is written in Mark.json.
            File.WriteAllText(Path.Combine(root, "resources/Props/Runway.json"),
                """{ "name": "Runway", "children": [{ "template": "Props/Mark", "position": [0, 0, 5] }] }""");
            var output = new StringWriter();
            var error = new StringWriter();
            Assert.Equal(1, Tool.Check([Path.Combine(root, "resources/Props/Runway.json")], output, error));
            // The rule is checked over the built objects; the error still stands where the copy is placed in the file.
            Assert.Contains("resources/Props/Runway.json(1,34): error: object 'Runway/Mark/Paint', field 'layer': is the win-plate layer 17", error.ToString());
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
