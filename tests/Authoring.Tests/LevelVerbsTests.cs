/*
 * Runs the Generate, Clear and Place verbs as a command line would, with argument lists and two
 * text writers, and checks exit code, messages and the file left behind. The constructor writes
 * the smallest content the verbs need: a build list, a scene and two templates. A test adds its
 * level through WriteLevel, which also formats it, so a later comparison of the file shows only
 * what the verb did. Exit codes run through all tests: 0 for done or merely warned, 1 for content
 * that cannot be worked on, 2 for bad arguments.
 */
using Glidepath.Authoring;
using Tool = Glidepath.Authoring.Program;

namespace Glidepath.Authoring.Tests;

/// <summary>The designers' generate, clear and place verbs, on a small content folder of their own.</summary>
public sealed class LevelVerbsTests : IDisposable
{
    private const string Level = "resources/Levels/Level1.json";

    private readonly TempContentFolder _content = new();
    /// <summary>
    /// Collects the output of all verb calls in a test and is not emptied between them, so a
    /// message checked after a later call must be worded differently from those of earlier calls.
    /// </summary>
    private readonly StringWriter _output = new();
    private readonly StringWriter _error = new();

    public LevelVerbsTests()
    {
        Write("build.json", """["scenes/Main.json"]""");
        Write("scenes/Main.json", """{ "objects": [{ "name": "Empty" }] }""");
        // Post and Stone are the two variants that Rows copies; their paths below resources/ are
        // the names that appear as "template" in the generated file.
        Write("resources/Props/Post.json", """{ "name": "Post", "components": [{ "$type": "MeshRenderer" }] }""");
        Write("resources/Props/Stone.json", """{ "name": "Stone", "scale": [2, 1, 2] }""");
    }

    public void Dispose() => _content.Dispose();

    private string Write(string file, string text) => _content.Write(file, text);

    private string PathOf(string file) => _content.PathOf(file);

    private string Read(string file) => _content.Read(file);

    /// <summary>A level in the writer's layout with the given objects under its root, beside a ground box whose top is at 0.</summary>
    private string WriteLevel(string children)
    {
        // The caller's objects go in after the ground's comma, so the argument must hold at least
        // one object and bring its own commas between several.
        Write(Level, $$"""
            { "name": "Level1", "children": [
              { "name": "Ground", "position": [0, -0.5, 0], "scale": [100, 1, 100], "components": [{ "$type": "BoxCollider" }] },
              {{children}}
            ] }
            """);
        // Formatting first matters for the byte comparisons: the verbs write the whole file in
        // this layout, and hand-written spacing would show up as a change. The formatter's own
        // output is dropped so that _output holds only the verbs' messages.
        Assert.Equal(0, Tool.Format([PathOf(Level)], new StringWriter(), _error));
        return Read(Level);
    }

    /// <summary>
    /// Three copies, 3 units apart, taking the two variants in turn.
    /// </summary>
    private const string Rows = """
        { "name": "Rows", "position": [0, 0, 20], "components": [{ "$type": "LevelGenerator", "levelRows": [
          { "name": "Posts", "variants": [{ "asset": "resources/Props/Post" }, { "asset": "resources/Props/Stone" }], "distance": 3, "amount": 3 }
        ] }] }
        """;

    [Fact]
    public void GenerateWritesRowsOfTemplateInstancesAndClearGivesTheFileBack()
    {
        string original = WriteLevel(Rows);

        Assert.Equal(0, LevelVerbs.Generate([PathOf(Level)], _output, _error));

        // Copy i stands at z = i * 3 and uses variant i % 2: Post at 0, Stone at 3, Post at 6.
        // Positions are relative to the row, so the generator's own z of 20 does not appear in
        // them, and the zero position of the first copy is left out. Carriage returns are removed
        // because a raw string takes its line ends from the source file, while the level is
        // written with plain line feeds.
        Assert.Equal("""
            {
              "name": "Level1",
              "children": [
                { "name": "Ground", "position": [0, -0.5, 0], "scale": [100, 1, 100], "components": [{ "$type": "BoxCollider" }] },
                {
                  "name": "Rows",
                  "position": [0, 0, 20],
                  "components": [
                    {
                      "$type": "LevelGenerator",
                      "levelRows": [
                        {
                          "name": "Posts",
                          "variants": [{ "asset": "resources/Props/Post" }, { "asset": "resources/Props/Stone" }],
                          "distance": 3,
                          "amount": 3
                        }
                      ]
                    }
                  ],
                  "children": [
                    {
                      "name": "Row Posts",
                      "children": [
                        { "template": "Props/Post" },
                        { "template": "Props/Stone", "position": [0, 0, 3] },
                        { "template": "Props/Post", "position": [0, 0, 6] }
                      ]
                    }
                  ]
                }
              ]
            }

            """.Replace("\r", ""), Read(Level));
        Assert.Contains("'Level1/Rows': generated 1 row of 3 copies in all", _output.ToString());
        string generated = Read(Level);

        // A second press is refused and leaves the file alone.
        Assert.Equal(0, LevelVerbs.Generate([PathOf(Level)], _output, _error));
        Assert.Contains("'Level1/Rows': warning: Clear Level Before Generate New!", _output.ToString());
        Assert.Equal(generated, Read(Level));

        // Clearing removes the one row object with its copies, and the emptied "children" member
        // goes too, or the file could not equal the original.
        Assert.Equal(0, LevelVerbs.Clear([PathOf(Level)], _output, _error));
        Assert.Equal(original, Read(Level));
        Assert.Contains("'Level1/Rows': cleared 1 object and all below it", _output.ToString());
    }

    [Fact]
    public void ClearOnAnEmptyGeneratorOnlyWarns()
    {
        string original = WriteLevel(Rows);

        // Having nothing to clear is a warning, so the exit code stays 0.
        Assert.Equal(0, LevelVerbs.Clear([PathOf(Level)], _output, _error));

        Assert.Contains($"{PathOf(Level)}: 'Level1/Rows': warning: Nothing To Clear!", _output.ToString());
        Assert.Contains("unchanged", _output.ToString());
        Assert.Equal(original, Read(Level));
    }

    [Fact]
    public void ARowWithCopiesAndNoVariantsFailsNamingTheFileTheRowAndTheFieldAndChangesNothing()
    {
        // The first generator is sound and only the second is bad, so an unchanged file shows that
        // the verb writes nothing unless every generator succeeds. The null row in front makes the
        // bad one index 1, which the field path in the message must show.
        string original = WriteLevel(Rows + """
            , { "name": "Bad", "components": [{ "$type": "LevelGenerator", "levelRows": [null, { "name": "Rocks", "amount": 2 }] }] }
            """);

        Assert.Equal(1, LevelVerbs.Generate([PathOf(Level)], _output, _error));

        // At the row, which gives no variants at all, in the file as format laid it out.
        var lines = original.Split('\n');
        // Both positions are zero-based here and gain 1 in the expected message, which counts
        // lines and columns from 1.
        int line = Array.FindIndex(lines, l => l.Contains("\"Rocks\""));
        int column = lines[line].IndexOf("{ \"name\": \"Rocks\"", StringComparison.Ordinal);
        Assert.Contains(
            $"resources/Levels/Level1.json({line + 1},{column + 1}): error: object 'Level1/Bad', field 'LevelGenerator.levelRows[1].variants': row 'Rocks' makes 2 copies but has no variants to copy",
            _error.ToString());
        Assert.Contains("nothing was changed", _error.ToString());
        Assert.Equal(original, Read(Level));
    }

    [Fact]
    public void RandomRowsNameTheirSeedAndTheSameSeedLaysTheRowOutAgain()
    {
        // Twelve random copies leave room for both variants to be drawn, and the fixed seed makes
        // the draw the same on every run.
        WriteLevel(Rows.Replace("\"amount\": 3", "\"amount\": 12, \"random\": true"));

        Assert.Equal(0, LevelVerbs.Generate(["--seed", "7", PathOf(Level)], _output, _error));
        string first = Read(Level);
        Assert.Contains("random picks drawn with --seed 7", _output.ToString());
        Assert.Contains("Props/Post", first);
        Assert.Contains("Props/Stone", first);

        Assert.Equal(0, LevelVerbs.Clear([PathOf(Level)], _output, _error));
        // The option stands after the file this time: its place among the arguments must not
        // matter. The clear before it is needed, since generating over existing rows is refused.
        Assert.Equal(0, LevelVerbs.Generate([PathOf(Level), "--seed", "7"], _output, _error));
        Assert.Equal(first, Read(Level));
        // A seed that is not a number is an error in the arguments and gives 2, unlike the 1 for
        // faulty content.
        Assert.Equal(2, LevelVerbs.Generate(["--seed", "x", PathOf(Level)], _output, _error));
    }

    [Fact]
    public void PlaceDropsThePlacersChildrenOnTheGroundAndNamesTheOnesWithNoSurfaceBelow()
    {
        // Post hangs 4 above the ground and Stone 30, both over the ground box, which reaches 50
        // units each way from the centre.
        WriteLevel("""
            { "name": "Drop", "components": [{ "$type": "Placer", "mask": 1 }], "children": [
              { "template": "Props/Post", "position": [2, 4, 0] },
              { "template": "Props/Stone", "position": [4, 30, 0], "rotation": [0, 15, 0] }
            ] }
            """);

        // A child without a surface below does not fail the verb: it is reported, and the others
        // are still placed.
        Assert.Equal(0, LevelVerbs.Place([PathOf(Level)], _output, _error));

        string placed = Read(Level);
        // Post drops from height 4 to the ground's top at 0 and turns by 90 degrees. Stone, at 30,
        // is too high to find the ground and keeps both its height and its rotation of 15.
        Assert.Contains("""{ "template": "Props/Post", "position": [2, 0, 0], "rotation": [0, 90, 0] }""", placed);
        Assert.Contains("""{ "template": "Props/Stone", "position": [4, 30, 0], "rotation": [0, 15, 0] }""", placed);
        Assert.Contains("'Level1/Drop/Stone': no surface", _output.ToString());
        Assert.Contains("'Level1/Drop': placed 1 of 2 children", _output.ToString());

        // Every further press turns a placed child another quarter.
        Assert.Equal(0, LevelVerbs.Place([PathOf(Level)], _output, _error));
        Assert.Contains("""{ "template": "Props/Post", "position": [2, 0, 0], "rotation": [0, 180, 0] }""", Read(Level));
    }

    [Theory]
    [InlineData("generate", "scenes/Main.json", "no object carries a LevelGenerator")]
    [InlineData("place", "scenes/Main.json", "no object carries a Placer")]
    [InlineData("clear", "build.json", "the build list holds no objects")]
    public void FilesWithoutTheVerbsComponentsAreNamedAndFail(string verb, string file, string problem)
    {
        // The last arm serves "clear". The build list is a file of the content folder too, but
        // holds no objects, so it gets a message of its own.
        int code = verb switch
        {
            "generate" => LevelVerbs.Generate([PathOf(file)], _output, _error),
            "place" => LevelVerbs.Place([PathOf(file)], _output, _error),
            _ => LevelVerbs.Clear([PathOf(file)], _output, _error),
        };

        Assert.Equal(1, code);
        Assert.Contains($"{PathOf(file)}: {problem}", _error.ToString());
    }
}
