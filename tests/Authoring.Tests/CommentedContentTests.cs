/*
 * Runs the rewriting verbs on small commented files and checks that the comments and the "$schema"
 * line survive. The constructor writes a build list, a scene, a prop, a level and a pool config,
 * with notes in the places a rewrite could lose them. Rewrites pairs a verb with a file and the
 * notes expected in it, and the theory runs that verb through the command line. The last test runs
 * generate and then clear, since clear needs generated rows to take away.
 */
using Glidepath.Authoring;
using Tool = Glidepath.Authoring.Program;

namespace Glidepath.Authoring.Tests;

/// <summary>
/// Every verb that rewrites a file keeps what designers wrote in it beside the content: each comment and the
/// "$schema" line come out where they stood, even where the verb changed, added or took away what is around them.
/// </summary>
public sealed class CommentedContentTests : IDisposable
{
    private const string Level = "resources/Levels/Level1.json";

    private readonly TempContentFolder _content = new();

    public CommentedContentTests()
    {
        _content.Write("build.json", """
            // The menu first, then the game.
            ["scenes/Main.json", /* the game */ "scenes/Main.json"]
            """);
        _content.Write("scenes/Main.json", """{ "objects": [{ "name": "Empty" }] }""");
        _content.Write("resources/Props/Post.json", """{ "name": "Post", "components": [{ "$type": "MeshRenderer" }] }""");
        // The level gives several verbs work at once: a LevelGenerator with a row of two posts for
        // generate, and a Placer over a post hanging at height 4 for place. A note added or
        // reworded here needs the same change in LevelNotes.
        _content.Write(Level, """
            {
              "$schema": "../../../schemas/template.schema.json",
              // The first level: a row of posts and a post to drop.
              "name": "Level1",
              "children": [
                { "name": "Ground", "position": [0, -0.5, 0], "scale": [100, 1, 100], "components": [{ "$type": "BoxCollider" }] }, // flat
                {
                  "name": "Rows",
                  "components": [{ "$type": "LevelGenerator", "levelRows": [
                    // posts every 3 along the road
                    { "name": "Posts", "variants": [{ "asset": "resources/Props/Post" }], "distance": 3, "amount": 2 }
                  ] }]
                  // generated rows go here
                },
                {
                  "name": "Drop",
                  "components": [{ "$type": "Placer", "mask": 1 }],
                  "children": [
                    { "template": "Props/Post", "position": [2, 4, 0] } // lands on the ground
                  ]
                }
              ]
            }
            // end of level 1
            """);
        _content.Write("config/PostPool.json", """
            // Posts borrowed by the level.
            { "$type": "Pool", "capacity": 3, /* the prop */ "template": { "asset": "resources/Props/Post" } }
            """);
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Each text must occur just once in the level and not as part of another note, because the
    /// theory counts occurrences. The "$schema" line is listed too, though it is a property and not
    /// a comment.
    /// </summary>
    private static readonly string[] LevelNotes =
    [
        "\"$schema\": \"../../../schemas/template.schema.json\"", "// The first level: a row of posts and a post to drop.", "// flat",
        "// posts every 3 along the road", "// generated rows go here", "// lands on the ground", "// end of level 1",
    ];

    public static TheoryData<string, string, string[]> Rewrites => new()
    {
        { "format", Level, LevelNotes },
        { "generate", Level, LevelNotes },
        { "place", Level, LevelNotes },
        { "components", "config/PostPool.json", ["// Posts borrowed by the level.", "/* the prop */"] },
        { "format", "build.json", ["// The menu first, then the game.", "/* the game */"] },
    };

    [Theory]
    [MemberData(nameof(Rewrites))]
    public void EveryRewritingVerbKeepsEveryCommentAndTheSchema(string verb, string file, string[] notes)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        string before = _content.Read(file);

        Assert.True(Tool.Run([verb, _content.PathOf(file)], output, error) == 0, error.ToString());

        string after = _content.Read(file);
        // Guards the checks below: a verb that left the file alone would keep its comments without
        // proving anything. The fixtures must therefore differ from the writer's own layout.
        Assert.NotEqual(before, after);
        // Splitting at a note that occurs once gives two pieces; one piece means it was lost,
        // three that it was doubled.
        foreach (var note in notes) Assert.Equal(2, after.Split(note).Length);
        // What was written is in the writer's layout: formatting it again changes nothing.
        Assert.Equal(0, Tool.Format([_content.PathOf(file)], output, error));
        Assert.Equal(after, _content.Read(file));
    }

    [Fact]
    public void ClearTakesTheRowsAwayAndKeepsTheCommentsThatStoodInThem()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The rows have to exist before clear can remove them, and generate also brings the file
        // into the layout that the replacement below relies on.
        Assert.Equal(0, LevelVerbs.Generate([_content.PathOf(Level)], output, error));
        string generated = _content.Read(Level);
        // A designer notes something about the generated row, which clear then takes away.
        _content.Write(Level, generated.Replace("\"name\": \"Row Posts\",", "\"name\": \"Row Posts\", // checked by hand"));

        Assert.Equal(0, LevelVerbs.Clear([_content.PathOf(Level)], output, error));

        string cleared = _content.Read(Level);
        // The generator's own entry is named 'Posts', so it can stay; only the generated 'Row
        // Posts' must be gone.
        Assert.DoesNotContain("Row Posts", cleared);
        // The note stood inside the removed row and must outlive it. This also shows that the
        // replacement found its text, as otherwise the note would never have been written.
        Assert.Contains("// checked by hand", cleared);
        foreach (var note in LevelNotes) Assert.Contains(note, cleared);
    }
}
