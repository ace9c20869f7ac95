/*
 * Checks the exact text the content writers produce from files that hold comments and a "$schema".
 * Most tests go through Rewrite, which parses a string as a template, makes a draft of it in the
 * test's world, may change the draft, and writes it out again. Results are often fed through
 * Rewrite a second time, to show that the written layout is stable. Scenes, configs and build
 * lists use their own parse or write calls, and refused input is checked by the place and wording
 * of its error.
 */
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Content;

/// <summary>
/// A designer's comments and a file's "$schema" survive every write: each comment stays with the member or item it
/// stands before (a line comment after a value, with that value), and one whose member is no longer written moves to
/// what follows it instead of being dropped.
/// </summary>
public sealed class ContentCommentsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees objects that
    /// another one's drafts left in this world.
    /// </summary>
    private readonly World _world = new(seed: 1) { RethrowExceptions = true };
    private readonly ContentLibrary _library = new(ContentLoadingTests.FixtureRoot);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The path is only the name the text is parsed under; the content comes from the string. Each
    /// call makes a new draft, so a second pass knows nothing but the text the first one wrote. The
    /// change runs after parsing and before writing, as a tool's edit would.
    /// </summary>
    private string Rewrite(string text, Action<ContentDraft>? change = null)
    {
        var draft = ContentDraft.Of(_world, _library.ParseTemplate("resources/Noted", text));
        change?.Invoke(draft);
        return draft.Write();
    }

    /// <summary>
    /// A raw string takes its line ends from the source file, which may be checked out with "\r\n",
    /// while the writer ends lines with "\n". Expected texts go through here so that the comparison
    /// does not depend on the checkout.
    /// </summary>
    private static string Lf(string text) => text.Replace("\r", "");

    [Fact]
    public void CommentsStayWhereTheyStandAndASecondWriteChangesNothing()
    {
        // Already laid out as the writer does it, so the output must equal the input. The empty
        // line before the closing quotes is needed: a raw string drops its last line end, and the
        // written text ends with one.
        string text = Lf("""
            // A post by the road.
            {
              "name": "Post", // what the level finds it by
              /* the tag the airplane meets */
              "tag": "Road",
              "components": [
                // what draws it
                { "$type": "MeshRenderer", "color": "#ff0000ff" }, // red, to be seen
                { "$type": "BoxCollider" }
              ],
              "children": [
                { "name": "Cap", "position": [0, 1, 0] }, // on top
                // the lamp, which a verb may move
                { "name": "Lamp", "scale": [1, 2, 1] },
                { "template": "Props/Lamp", "position": [0, 3, 0] }
                // more to come
              ]
            }
            // end of the post

            """);
        string written = Rewrite(text);
        Assert.Equal(text, written);
        Assert.Equal(written, Rewrite(written));
    }

    /// <summary>
    /// Without a comment inside, a short component stays on one line, as the BoxCollider above
    /// does. Here the comment spreads the component that holds it, and the list and root around
    /// that, while the tokens keep their order.
    /// </summary>
    [Fact]
    public void ACommentInsideWhatFitsOnOneLineSpreadsItOverLines()
    {
        string written = Rewrite("""{ "name": "Post", "components": [{ "$type": "MeshRenderer", /* bright */ "color": "#ff0000ff" }] }""");
        Assert.Equal(Lf("""
            {
              "name": "Post",
              "components": [
                {
                  "$type": "MeshRenderer",
                  /* bright */
                  "color": "#ff0000ff"
                }
              ]
            }

            """), written);
        Assert.Equal(written, Rewrite(written));
    }

    /// <summary>
    /// A row holds the input, an optional change to the draft and the expected text. With null, the
    /// writer alone causes the move, by leaving out a color equal to its default. In the last row
    /// both "first" and "inner" belong to the removed Gone and pass to Stays, while "last" has no
    /// object after it and closes the list.
    /// </summary>
    public static TheoryData<string, Action<ContentDraft>?, string> Moved => new()
    {
        // A field back at its default is left out: its comment leads the next field written.
        {
            """{ "name": "A", "components": [{ "$type": "MeshRenderer", /* white */ "color": "#ffffffff", "castShadow": true }] }""",
            null,
            """
            {
              "name": "A",
              "components": [
                {
                  "$type": "MeshRenderer",
                  /* white */
                  "castShadow": true
                }
              ]
            }

            """
        },
        // ... or, with nothing after it, ends its object.
        {
            """
            { "name": "A", "components": [{ "$type": "MeshRenderer", "color": "#ffffffff" // white
            }] }
            """,
            null,
            """
            {
              "name": "A",
              "components": [
                {
                  "$type": "MeshRenderer"
                  // white
                }
              ]
            }

            """
        },
        // An object a tool took away: its comments go with the next object, or to the end of the list.
        {
            """
            { "name": "A", "children": [
              // first
              { "name": "Gone", "children": [{ "name": "Inner" } /* inner */] },
              { "name": "Stays" }, // second
              // last
              { "name": "AlsoGone" }
            ] }
            """,
            draft =>
            {
                var root = draft.Roots[0].Transform;
                EngineObject.Destroy(root.Find("Gone")!.GameObject);
                EngineObject.Destroy(root.Find("AlsoGone")!.GameObject);
                // The step lets the destruction take effect before the draft is written; the
                // objects are looked up first, while they are still there.
                draft.World.Step(0.02f);
            },
            """
            {
              "name": "A",
              "children": [
                // first
                /* inner */
                { "name": "Stays" } // second
                // last
              ]
            }

            """
        },
    };

    /// <summary>
    /// The second pass applies no change: a comment that has moved once must then stay where it was
    /// put, or files would drift with each save.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moved))]
    public void ACommentWhoseMemberIsNoLongerWrittenMovesToWhatFollowsIt(string text, Action<ContentDraft>? change, string expected)
    {
        string written = Rewrite(text, change);
        Assert.Equal(Lf(expected), written);
        Assert.Equal(written, Rewrite(written));
    }

    [Fact]
    public void TheSchemaOfEveryKindOfFileIsAcceptedAndWrittenFirst()
    {
        // The schema stands last in the input but must come first in the output, so its place is
        // the writer's choice and not a copy of the source order.
        string template = Rewrite("""{ "name": "A", "tag": "Road", "$schema": "../schemas/template.schema.json" }""");
        Assert.StartsWith("{\n  \"$schema\": \"../schemas/template.schema.json\",\n  \"name\": \"A\",", template);
        Assert.Equal(template, Rewrite(template));
        // The same holds for a root that refers to another template instead of naming an object of
        // its own.
        Assert.StartsWith("{\n  \"$schema\": \"s.json\",\n  \"template\": \"Props/Lamp\"", Rewrite("""{ "$schema": "s.json", "template": "Props/Lamp" }"""));

        var scene = _library.ParseScene("scenes/Noted.json", """{ "objects": [{ "name": "A" }], "$schema": "../schemas/scene.schema.json" }""");
        Assert.StartsWith("{\n  \"$schema\": \"../schemas/scene.schema.json\",\n  \"objects\": [", ContentDraft.Of(_world, scene).Write());

        // A config is written straight from its parsed form, with no draft in between. The comment
        // behind the closing brace belongs to no member, so it ends up on a line of its own after
        // the object.
        var config = _library.ParseConfig("config/Noted", """
            { "$schema": "../schemas/config.schema.json", "$type": "FixtureConfig", "MaxLevelsInGame": 4 } // four
            """);
        Assert.Equal(Lf("""
            {
              "$schema": "../schemas/config.schema.json",
              "$type": "FixtureConfig",
              "MaxLevelsInGame": 4
            }
            // four

            """), ContentWriter.WriteConfig(config));
    }

    /// <summary>
    /// The » marks where the error must point and is not part of the content. For a misplaced
    /// schema that is the property's name; for one of the wrong type it is the value.
    /// </summary>
    public static TheoryData<string, string> MisplacedSchemas => new()
    {
        // Only the file itself names its schema: an object inside it does not.
        { """{ "name": "A", "children": [{ "name": "B", »"$schema": "x.json" }] }""", "unknown object property" },
        { """{ "name": "A", "$schema": »7 }""", "expected the path of a schema in quotes" },
    };

    [Theory]
    [MemberData(nameof(MisplacedSchemas))]
    public void ASchemaInsideTheFileOrNotInQuotesIsRefused(string marked, string problem)
    {
        // Split takes the mark out and returns its line and column, so the expected position need
        // not be counted by hand when a row changes.
        var (text, line, column) = MarkedText.Split(marked);
        var e = Assert.Throws<ContentException>(() => _library.ParseTemplate("resources/Noted", text));
        Assert.Equal((line, column), (e.Line, e.Column));
        Assert.Contains(problem, e.Problem);
    }

    /// <summary>
    /// The first list already has the written layout and must come back unchanged, with the comment
    /// still behind its entry. The second starts on one line: its leading comment gets a line of
    /// its own and the entries are spread out below it.
    /// </summary>
    [Fact]
    public void ABuildListKeepsItsComments()
    {
        string text = Lf("""
            // by build index
            [
              "scenes/Startup.json", // 0: the menu
              "scenes/Game.json"
            ]

            """);
        Assert.Equal(text, ContentWriter.RewriteBuildList(text, 2));
        Assert.Equal(Lf("""
            [
              /* the menu */
              "scenes/Startup.json",
              "scenes/Game.json"
            ]

            """), ContentWriter.RewriteBuildList("""[/* the menu */ "scenes/Startup.json", "scenes/Game.json"]""", 2));
    }
}
