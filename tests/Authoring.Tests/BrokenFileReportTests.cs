/*
 * Runs the authoring tool's check on deliberately broken templates and compares the error text
 * with what is expected, word for word. The constructor lays out a small content folder of sound
 * files plus two templates that include each other. The theory takes its cases from Slips, turns
 * the marked fixture into plain text and a position, writes it as Broken.json and compares the
 * first error line. The fact covers what the theory leaves out, namely the lines that follow the
 * first when a template cycle is met. Both tests go through the folder in _content, which Dispose
 * removes.
 */
using Glidepath.Engine.Tests.Content;
using Tool = Glidepath.Authoring.Program;

namespace Glidepath.Authoring.Tests;

/// <summary>
/// What a designer sees from check for the slips they make, each in a file laid out as they write it: the first line
/// names the file as given, the line and column of the value at fault ('»' in the fixture), the object and field once,
/// and the problem, in the form editors and CI jump from.
/// </summary>
public sealed class BrokenFileReportTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so the folder is filled again every
    /// time and no Broken.json is left over from the case before.
    /// </summary>
    private readonly TempContentFolder _content = new();

    public BrokenFileReportTests()
    {
        // The same scene is listed twice because the game opens scenes up to build index 1, and a
        // build list with fewer than two entries is an error of its own.
        _content.Write("build.json", """["scenes/Main.json", "scenes/Main.json"]""");
        _content.Write("scenes/Main.json", """{ "objects": [] }""");
        // Sound template that the "missing template" case needs twice: its first child uses it
        // properly, and the misspelt 'Props/Pinee' must get it as the suggestion.
        _content.Write("resources/Props/Pine.json", """{ "name": "Pine", "components": [{ "$type": "MeshRenderer", "shape": "Cone" }] }""");
        // Ping and Pong include each other, so neither can be loaded. They are kept on one line
        // because ACycleIsFollowedByTheErrorInTheFileThatClosesIt expects their errors at column
        // 46, where the template value's opening quote stands; a change of spacing or name length
        // moves it.
        _content.Write("resources/Props/Ping.json", """{ "name": "Ping", "children": [{ "template": "Props/Pong" }] }""");
        _content.Write("resources/Props/Pong.json", """{ "name": "Pong", "children": [{ "template": "Props/Ping" }] }""");
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The raw strings lose the indentation of their closing quotes, so columns count from the
    /// JSON's own left edge. In the "syntax" case the mark stands on the fourth line after two
    /// spaces, so the report must begin with the path and (4,3). Moving a fixture's text moves the
    /// expected position with the mark, but the message in the third value has to be kept in step
    /// by hand.
    /// </summary>
    public static TheoryData<string, string, string> Slips => new()
    {
        // kind of slip, the file with the fault marked, what the first line says after the position
        {
            "syntax", """
            {
              "name": "Post",
              "tag": "Road"
              »"layer": 3
            }
            """,
            "error: malformed JSON: '\"' is invalid after a value. Expected either ',', '}', or ']'."
        },
        {
            "unknown class", """
            {
              "name": "Post",
              "components": [
                { "$type": »"MeshRender", "color": "#ff0000ff" }
              ]
            }
            """,
            "error: object 'Post', field 'components[0]': unknown component type 'MeshRender'; did you mean 'MeshRenderer'?"
        },
        {
            "unknown field, near name", """
            {
              "name": "Post",
              "components": [
                {
                  "$type": "MeshRenderer",
                  »"colour": "#ff0000ff"
                }
              ]
            }
            """,
            "error: object 'Post', field 'MeshRenderer.colour': MeshRenderer has no field 'colour'; did you mean 'color'?"
        },
        {
            "wrong kind", """
            {
              "name": "Post",
              "children": [
                { "name": "Cap", "position": [0, 1, 0], "scale": »"big" }
              ]
            }
            """,
            "error: object 'Post/Cap', field 'scale': expected [x, y, z] of numbers, found the string \"big\""
        },
        {
            "out of range", """
            {
              "name": "Sparks",
              "components": [
                { "$type": "ParticleSystem", "maxParticles": »50000 }
              ]
            }
            """,
            "error: object 'Sparks', field 'ParticleSystem.maxParticles': is 50000; it lies from 0 to 10000"
        },
        {
            "missing template", """
            {
              "name": "Grove",
              "children": [
                { "template": "Props/Pine", "position": [0, 0, 5] },
                { "template": »"Props/Pinee", "position": [4, 0, 9] }
              ]
            }
            """,
            "error: object 'Grove/Props/Pinee', field 'template': no such template 'Props/Pinee' (resources/Props/Pinee.json does not exist); did you mean 'Props/Pine'?"
        },
        {
            "missing ref", """
            {
              "name": "Level1",
              "components": [
                { "$type": "LevelComponent", "_road": { "ref": "road" }, "_playerSpawnPoint": { "ref": »"spwan" } }
              ],
              "children": [
                { "name": "Road", "id": "road" },
                { "name": "SpawnPoint", "id": "spawn", "position": [0, 45, 0] }
              ]
            }
            """,
            "error: object 'Level1', field 'LevelComponent._playerSpawnPoint': no object with id 'spwan' in this file; did you mean 'spawn'?"
        },
        {
            "template cycle", """
            {
              "name": "Loop",
              "children": [
                { "template": »"Props/Ping" }
              ]
            }
            """,
            "error: object 'Loop/Props/Ping', field 'template': template 'Props/Ping' cannot be loaded; its error follows"
        },
        {
            "a rule over the built objects", """
            {
              "name": "Plates",
              "children": [
                { "name": "Lane", "layer": »17, "components": [{ "$type": "BoxCollider" }] }
              ]
            }
            """,
            "error: object 'Plates/Lane', field 'layer': is the win-plate layer 17, which only win plates (objects with a WinPlateComponent) may use"
        },
        {
            "a rule whose field the file does not give: at the component", """
            {
              "name": "Plates",
              "children": [
                { "name": "Lane", "layer": 17, "components": [»{ "$type": "WinPlateComponent", "_multiplier": 2 }] }
              ]
            }
            """,
            "error: object 'Plates/Lane', field 'WinPlateComponent': the plate has no collider on its object for the look-up to meet"
        },
    };

    [Theory]
    [MemberData(nameof(Slips))]
    public void CheckPutsTheFirstLineOfEachErrorAtTheValueAtFault(string slip, string marked, string said)
    {
        // The position comes from the mark and the text is written without it, since the mark
        // itself would be malformed JSON.
        var (text, line, column) = MarkedText.Split(marked);
        string path = _content.Write("resources/Props/Broken.json", text);
        var error = new StringWriter();

        // Exit code 1 means the content was refused; a usage error would give 2, as
        // CommandLineTests shows.
        Assert.Equal(1, Tool.Check([path], new StringWriter(), error));

        // Only the first line is compared because one slip can yield more: the "template cycle"
        // case also reports the errors in Ping and Pong.
        string first = error.ToString().Split('\n')[0];
        // A plain comparison inside Assert.True lets the failure message carry the kind of slip
        // and both full lines, which is the only use made of the slip parameter.
        Assert.True(first == $"{path}({line},{column}): {said}", $"{slip}:\n{first}\nexpected at ({line},{column}): {said}");
    }

    [Fact]
    public void ACycleIsFollowedByTheErrorInTheFileThatClosesIt()
    {
        // Loop is outside the cycle and merely leads into it, so the errors run from Loop to Ping
        // to Pong.
        string path = _content.Write("resources/Props/Loop.json", """{ "name": "Loop", "children": [{ "template": "Props/Ping" }] }""");
        var error = new StringWriter();
        Assert.Equal(1, Tool.Check([path], new StringWriter(), error));
        // Without TrimEnd the final line break would add an empty fourth element and the count
        // below would fail.
        var lines = error.ToString().TrimEnd().Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.Equal(_content.PathOf("resources/Props/Ping.json") + "(1,46): error: object 'Ping/Props/Pong', field 'template': template 'Props/Pong' cannot be loaded; its error follows", lines[1]);
        // The chain is named in the file that closes it: Pong asks for Ping, which is already
        // being loaded. It starts and ends with Ping and leaves Loop out, as Loop is not part of
        // the cycle.
        Assert.Equal(_content.PathOf("resources/Props/Pong.json") + "(1,46): error: object 'Pong/Props/Ping', field 'template': template cycle: " +
            "resources/Props/Ping.json -> resources/Props/Pong.json -> resources/Props/Ping.json", lines[2]);
    }
}
