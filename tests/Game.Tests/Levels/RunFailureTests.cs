/*
 * Checks that a level which cannot be built leads back to the menu with a reason, and that the
 * reason goes away once a run starts. The constructor copies the shipped content to a temporary
 * folder, the first test breaks Level1.json there, and a headless host then taps start and runs 20
 * frames. RunFailure carries the outcome from the failed start to the menu's label, so the tests
 * look at both.
 */
using Glidepath.Engine;
using Glidepath.Play;
using Orvel;

namespace Glidepath.Game.Tests.Levels;

/// <summary>A level that cannot be built at the tap ends its run with a reason the player reads, never an empty flight.</summary>
public sealed class RunFailureTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("glidepath-broken-level-").FullName;

    /// <summary>
    /// Runs before each test case, so every fault is put into a fresh copy and the shipped files
    /// stay as they are.
    /// </summary>
    public RunFailureTests()
    {
        string shipped = ContentLibrary.GameContentRoot;
        foreach (string file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(_content, Path.GetRelativePath(shipped, file));
            // Does nothing when the folder is already there, so it can be called for each file.
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Theory]
    [InlineData("unknown field", "field 'LevelComponent.bogusField': LevelComponent has no field 'bogusField'")]
    [InlineData("no description", "the level template has no LevelComponent on its root 'Level1'")]
    [InlineData("plate that pays nothing", "field 'WinPlateComponent._multiplier': is 0")]
    public void TheTapGoesBackToTheMenuWhichSaysWhyAndTheLogSaysItOnce(string fault, string reason)
    {
        string level = Path.Combine(_content, "resources", "Levels", "Level1.json");
        string text = File.ReadAllText(level);
        // The first fault relies on the exact spelling in the shipped file: if the text is not
        // found, Replace changes nothing, the level loads and the asserts below fail.
        File.WriteAllText(level, fault switch
        {
            "unknown field" => text.Replace("\"$type\": \"LevelComponent\",", "\"$type\": \"LevelComponent\", \"bogusField\": 3,", StringComparison.Ordinal),
            "no description" => """{ "name": "Level1" }""",
            _ => """
                { "name": "Level1", "children": [
                  { "template": "Props/WinPlates/X5", "overrides": { ".": { "WinPlateComponent": { "_multiplier": 0 } } } }] }
                """,
        });

        // Capturing starts before the world does, so errors from loading the content are caught as
        // well.
        using var log = Log.Capture();
        using var world = GameWorld.Start(new GameSetup { Content = new ContentLibrary(_content), Seed = 1 });
        var hands = new Hands(tapStart: true, pilot: null);
        // The hand taps the first menu only: the menu that comes back stays as the player would find it.
        new HeadlessHost(new HeadlessHostOptions { Frames = 20, BeforeStep = w => { if (RunFailure.Count == 0) hands.BeforeFrame(w); } }).Run(world);

        Assert.Equal(1, RunFailure.Count);
        Assert.StartsWith("resources/Levels/Level1.json", RunFailure.Message);
        Assert.Contains(reason, RunFailure.Message);
        Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate()); // a fresh menu, not an empty flight
        var note = world.FindObjectOfType<MenuUIScreen>()!.ProblemLabel!;
        Assert.True(note.IsActiveAndEnabled);
        Assert.StartsWith("THIS LEVEL CANNOT BE PLAYED\nresources/Levels/Level1.json", note.Text);
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void TheNoteGoesOnceARunStartsAgain()
    {
        using var world = GameWorld.Start(new GameSetup { Seed = 1 });
        // Reported by hand, with the content intact, so that the tap below can start a real run.
        RunFailure.Report("resources/Levels/Level9.json: a reason");
        Assert.NotNull(RunFailure.Message);
        var hands = new Hands(tapStart: true, pilot: null);
        new HeadlessHost(new HeadlessHostOptions { Frames = 20, BeforeStep = hands.BeforeFrame }).Run(world);
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        Assert.Null(RunFailure.Message);
        // Starting a run clears the message but not the count, which still tells that a failure
        // happened.
        Assert.Equal(1, RunFailure.Count);
    }

    [Theory]
    [InlineData("short", "short")]
    [InlineData("one two three four", "one two\nthree\nfour")]
    [InlineData("one two three four five six", "one two\nthree\nfour...")]
    [InlineData("abcdefghijklmnop", "abcdefgh\nijklmnop")]
    public void TheNoteBreaksLongReasonsAtSpacesIntoAFewLines(string text, string expected)
    {
        // With 8 characters to a line, "one two" fits and "three four" does not. What goes beyond
        // the third line is dropped and marked with dots, and a word of 16 letters is cut after
        // the eighth.
        Assert.Equal(expected, MenuUIScreen.Wrapped(text, width: 8, lines: 3));
    }
}
