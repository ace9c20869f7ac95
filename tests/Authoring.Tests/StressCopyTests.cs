/*
 * Builds a tiny content folder in the temporary directory and runs the stress command on its one
 * level, which multiplies the props under "Scenery" while keeping the added ones away from the
 * road. The constructor writes the files, each test reads or adds to them under _root, and Dispose
 * deletes the folder. Exit codes are part of what is checked: 0 for a written copy, 1 for a level
 * that cannot be used and 2 for bad arguments.
 */
using System.Text.Json;
using Glidepath.Authoring;
using Tool = Glidepath.Authoring.Program;

namespace Glidepath.Authoring.Tests;

/// <summary>The authoring tool's stress copies, on a small content folder of their own.</summary>
public sealed class StressCopyTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists by the time the
    /// constructor calls Write.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("glidepath-stress-").FullName;

    public StressCopyTests()
    {
        Write("build.json", """["scenes/Main.json"]""");
        Write("scenes/Main.json", """{ "objects": [] }""");
        Write("resources/Props/Tree.json", """
            { "name": "Tree", "components": [{ "$type": "MeshRenderer", "shape": "Cone", "castShadow": true }, { "$type": "SphereCollider" }] }
            """);
        // The numbers in the tests come from here. The road is at x 10, and of the three trees one
        // has an id and a scale, one has an override, and one stands at x 12, only 2 from the
        // road.
        Write("resources/Levels/Level1.json", """
            { "name": "Level1",
              "components": [{ "$type": "LevelComponent", "_playerSpawnPoint": { "ref": "spawn" }, "_obstaclesParent": { "ref": "obstacles" }, "_road": { "ref": "road" } }],
              "children": [
                { "name": "Road", "id": "road", "position": [10, 0, 50] },
                { "name": "Spawn", "id": "spawn", "position": [10, 30, 0] },
                { "name": "Obstacles", "id": "obstacles" },
                { "name": "Scenery", "children": [
                  { "template": "Props/Tree", "id": "bigTree", "position": [-90, 0, 0], "scale": [2, 2, 2] },
                  { "template": "Props/Tree", "position": [110, 0, 200], "overrides": { ".": { "MeshRenderer": { "color": "#ff0000ff" } } } },
                  { "template": "Props/Tree", "position": [12, 0, 100] } ] } ] }
            """);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Creates missing folders on the way, overwrites an existing file and returns the full path,
    /// which tests pass on as an argument.
    /// </summary>
    private string Write(string file, string text)
    {
        string path = Path.Combine(_root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    private string PathOf(string file) => Path.Combine(_root, file);

    [Fact]
    public void TheCopyHoldsScaleTimesTheSceneryEveryAddedPropOutsideTheCorridorWithItsLooksKept()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        string copy = PathOf("Level1x4.json");

        // The same job runs twice: once through the tool's entry point, to show that "stress"
        // reaches the command, and once directly, so its output can be read. The second run
        // overwrites the first copy.
        int code = Tool.Main(["stress", PathOf("resources/Levels/Level1.json"), "--scale", "4", "--out", copy, "--corridor", "30"]);
        Assert.Equal(0, code);
        Assert.Equal(0, StressCopy.Run([PathOf("resources/Levels/Level1.json"), "--scale", "4", "--out", copy, "--corridor", "30"], output, error));
        // Scale counts the originals too: 3 props times 4 is 12, of which 9 are new.
        Assert.Contains("9 props added", output.ToString());

        using var json = JsonDocument.Parse(File.ReadAllText(copy));
        var scenery = json.RootElement.GetProperty("children").EnumerateArray().Single(c => c.GetProperty("name").GetString() == "Scenery");
        var props = scenery.GetProperty("children").EnumerateArray().ToList();
        Assert.Equal(12, props.Count);
        Assert.Equal(1, props.Count(p => p.TryGetProperty("id", out _))); // ids stay with the originals
        // One of the three originals has overrides and one has a scale, so each must turn up four
        // times if the copies keep their looks.
        Assert.Equal(4, props.Count(p => p.TryGetProperty("overrides", out _)));
        Assert.Equal(4, props.Count(p => p.TryGetProperty("scale", out _)));
        // The originals come first in the list and are skipped because they stay where they were;
        // the tree at x 12 would fail the corridor check.
        foreach (var added in props.Skip(3))
        {
            float x = added.GetProperty("position")[0].GetSingle();
            Assert.True(MathF.Abs(x - 10f) >= 30f, $"a prop at x {x} stands in the corridor along the road at x 10");
        }

        // The copy is a level the game can load, and the writer's layout already.
        var tool = new ContentTool();
        // The copy was written at the content root, so it is placed among the levels before the
        // tool locates it and reads it as a template. Getting the same text back shows that it was
        // already in the writer's layout.
        string moved = Write("resources/Levels/Copy.json", File.ReadAllText(copy));
        Assert.Equal(File.ReadAllText(copy), tool.Canonical(ContentFile.Locate(moved)));
    }

    /// <summary>
    /// Each row adds one bad option after a valid level path. The first two give no --out at all,
    /// yet the message must be about the option that was given.
    /// </summary>
    [Theory]
    [InlineData("--scale", "0", "--scale takes a whole number of 1 or more, not '0'")]
    [InlineData("--bogus", "x", "Unrecognized command or argument '--bogus'")]
    [InlineData("--out", "", "--out needs a FILE, not a blank")]
    public void BadArgumentsAreRefusedWithUsage(string option, string value, string message)
    {
        var error = new StringWriter();
        Assert.Equal(2, StressCopy.Run([PathOf("resources/Levels/Level1.json"), option, value], TextWriter.Null, error));
        Assert.Contains(message, error.ToString());
        Assert.Contains("Usage:\n  Glidepath.Authoring stress <LEVEL> [options]", error.ToString());
    }

    [Fact]
    public void ALevelWithoutSceneryOrAFileOutsideContentIsAnErrorNamingIt()
    {
        string bare = Write("resources/Levels/Bare.json", """{ "name": "Bare" }""");
        // One writer collects the messages of both runs, so the two texts looked for must differ,
        // or the second check could be met by the first run.
        var error = new StringWriter();
        Assert.Equal(1, StressCopy.Run([bare, "--out", PathOf("x.json")], TextWriter.Null, error));
        Assert.Contains("has no 'Scenery' object", error.ToString());

        // Lies directly in the temporary directory, outside _root, so Dispose will not remove it
        // and the finally block has to.
        string outside = Path.Combine(Path.GetTempPath(), $"level-{Guid.NewGuid():N}.json");
        File.WriteAllText(outside, "{}");
        try
        {
            Assert.Equal(1, StressCopy.Run([outside, "--out", PathOf("x.json")], TextWriter.Null, error));
            Assert.Contains("not inside a content folder", error.ToString());
        }
        finally
        {
            File.Delete(outside);
        }
    }
}
