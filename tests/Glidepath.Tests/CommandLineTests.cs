/*
 * Drives the game through its command line without starting a process, at three depths. Some tests
 * only parse options, some call Program.Run with parsed options and read the JSON report, and
 * others call Program.Launch to check exit codes and error text. Runs that play use a temporary
 * data folder, deleted afterwards, so no save carries over between tests. Exit code 2 stands for a
 * command line that cannot be used and 1 for content that turns out to be broken.
 */
using Glidepath;
using Orvel;

namespace Glidepath.Tests;

/// <summary>The game's command line, run in this process: each run has a world of its own.</summary>
public class CommandLineTests
{
    /// <summary>Launches the game as its command line does; the exit code and what it wrote to its error stream.</summary>
    private static (int Code, string Error) Launch(params string[] args)
    {
        // Standard output is thrown away, so a test that needs the report or the help text has to
        // call Program itself.
        var error = new StringWriter();
        int code = Program.Launch(args, TextWriter.Null, error);
        return (code, error.ToString());
    }

    [Fact]
    public void HeadlessRunPrintsOneJsonLineWithTheFrameCountAndScene()
    {
        var output = new StringWriter();
        string dataDir = Path.Combine(Path.GetTempPath(), "glidepath-cli-" + Guid.NewGuid().ToString("N"));
        int code = Program.Run(CommandLine.Parse(["--headless", "--frames", "12", "--report", "--seed", "3", "--data-dir", dataDir]), output);
        // The folder goes before the assertions, so a failed one leaves nothing behind. The check
        // covers a run that never created it.
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        Assert.Equal(0, code);
        // Dropping empty entries removes the piece after the final line break, so Single really
        // counts report lines.
        var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var json = System.Text.Json.JsonDocument.Parse(line);
        Assert.Equal(12, json.RootElement.GetProperty("frames").GetInt32());
        Assert.True(json.RootElement.TryGetProperty("scene", out _));
    }

    [Fact]
    public void TappingStartInTheHeadlessGameFliesTheAirplaneForwardOverLevelOne()
    {
        var output = new StringWriter();
        string dataDir = Path.Combine(Path.GetTempPath(), "glidepath-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            // 300 frames are five seconds at 60 a second, long enough to be in flight and too
            // short to reach an outcome, hence the null outcomeFrame below.
            Assert.Equal(0, Program.Run(CommandLine.Parse(["--headless", "--tap-start", "--frames", "300", "--report", "--data-dir", dataDir]), output));
            using var json = System.Text.Json.JsonDocument.Parse(output.ToString().Trim());
            var r = json.RootElement;
            Assert.Equal(1, r.GetProperty("scene").GetInt32());
            Assert.Equal("Game", r.GetProperty("gameState").GetString());
            Assert.Equal("Flying", r.GetProperty("airplaneState").GetString());
            Assert.Equal(1, r.GetProperty("levelNumberToLoad").GetInt32());
            // The first row of coins lies within reach of the straight line from the spawn point.
            Assert.Equal(15, r.GetProperty("pickedCoins").GetInt32());
            Assert.True(r.GetProperty("airplane").GetProperty("z").GetSingle() > 50f);
            Assert.Equal(System.Text.Json.JsonValueKind.Null, r.GetProperty("outcomeFrame").ValueKind);
            Assert.InRange(r.GetProperty("pitch").GetDouble(), 0, 12); // gliding nose down, straight and level
            Assert.Equal(0, r.GetProperty("heading").GetDouble());
            Assert.Equal(0, r.GetProperty("roll").GetDouble());
            // The level start went into the event journal of the data folder.
            Assert.Contains("level start", File.ReadAllText(Path.Combine(dataDir, "events.jsonl")));
        }
        finally
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>A headless run of level one on a fresh data folder; the report's fields.</summary>
    private static System.Text.Json.JsonElement Flight(params string[] steering)
    {
        var output = new StringWriter();
        string dataDir = Path.Combine(Path.GetTempPath(), "glidepath-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            // 4000 frames are about 67 seconds at 60 a second, which leaves room beyond the 40
            // seconds the autopilot test allows.
            string[] args = ["--headless", "--tap-start", "--frames", "4000", "--report", "--data-dir", dataDir, .. steering];
            Assert.Equal(0, Program.Run(CommandLine.Parse(args), output));
            // Clone detaches the element from its document, so it stays valid after this method
            // returns.
            return System.Text.Json.JsonDocument.Parse(output.ToString().Trim()).RootElement.Clone();
        }
        finally
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void TheAutopilotLandsLevelOneAndStandsOnTheRunwayInTwentyToFortySeconds()
    {
        var r = Flight("--autopilot");
        Assert.Equal("Stopped", r.GetProperty("airplaneState").GetString());
        // The outcome is counted in frames, 60 to the second, so 20 to 40 seconds is 1200 to 2400.
        Assert.InRange(r.GetProperty("outcomeFrame").GetInt32(), 20 * 60, 40 * 60);
        // Through the finish gates and onto the best plate painted on the runway.
        Assert.True(r.GetProperty("passedFinish").GetBoolean());
        Assert.Equal("Win", r.GetProperty("gameState").GetString());
        Assert.Equal("win", r.GetProperty("outcome").GetString());
        Assert.Equal(5, r.GetProperty("multiplier").GetInt32());
        // All 21 coins of the rows along the way, 5 each, times the plate's 5.
        Assert.Equal(21 * 5 * 5, r.GetProperty("reward").GetInt32());
        foreach (var angle in new[] { "pitch", "heading", "roll" }) Assert.Equal(0, r.GetProperty(angle).GetDouble(), 1e-2);
    }

    [Fact]
    public void HoldingTheStickFullyLeftLeavesTheLevelAndBreaksTheAirplane()
    {
        // The first number is the sideways axis, where -1 is full left. The second is left at 0,
        // so only turning is tested.
        var r = Flight("--joystick", "-1,0");
        Assert.Equal("Broken", r.GetProperty("airplaneState").GetString());
        Assert.True(r.GetProperty("outcomeFrame").GetInt32() > 0);
        // With the stick held over for the whole flight the heading ends at 30 degrees to the
        // left, not in a full circle.
        Assert.Equal(-30, r.GetProperty("heading").GetDouble(), 1e-2);
    }

    /// <summary>Headless runs in a row on a fresh data folder: the report's lines, the save and the event journal afterwards.</summary>
    private static (List<System.Text.Json.JsonElement> Lines, Orvel.PlayerData Saved, List<JournalLines.Entry> Events) Runs(params string[] args)
    {
        var output = new StringWriter();
        string dataDir = Path.Combine(Path.GetTempPath(), "glidepath-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, Program.Run(CommandLine.Parse(["--headless", "--tap-start", "--report", "--data-dir", dataDir, .. args]), output));
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.Clone()).ToList();
            // The preferences file maps keys to strings, and the string under the save key is
            // itself JSON, so it is parsed twice: once for the file and once for the player's
            // record.
            using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
            var saved = Glidepath.Engine.RecordJson.FromJson<Orvel.PlayerData>(prefs.RootElement.GetProperty(Orvel.Bootstrap.saveKey).GetString()!);
            return (lines, saved, JournalLines.Read(Path.Combine(dataDir, "events.jsonl")));
        }
        finally
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void TheAutopilotWinsRunAfterRunAndEachLineTheSaveAndTheJournalAgree()
    {
        // The same facts are checked in three places, the report lines, the save and the journal,
        // so a run that is counted in one but not in another fails.
        var (lines, saved, events) = Runs("--autopilot", "--runs", "3");
        Assert.Equal(3, lines.Count);
        Assert.All(lines, l => Assert.Equal("win", l.GetProperty("outcome").GetString()));
        Assert.Equal([1, 2, 3], lines.Select(l => l.GetProperty("run").GetInt32()));
        Assert.Equal([1, 2, 3], lines.Select(l => l.GetProperty("levelScore").GetInt32()));
        // The authored templates follow each other in order.
        Assert.Equal([2, 3, 4], lines.Select(l => l.GetProperty("levelNumberToLoad").GetInt32()));
        // The folder starts without a save, so the coins on each line must equal the sum of the
        // rewards up to that line.
        int total = 0;
        foreach (var l in lines)
        {
            total += l.GetProperty("reward").GetInt32();
            Assert.Equal(total, l.GetProperty("coinsOverall").GetInt32());
        }
        Assert.Equal(3, saved.LevelScore);
        Assert.Equal(4, saved.LevelNumberToLoad);
        Assert.Equal(total, saved.CoinsOverall);
        Assert.Equal(["1", "2", "3"], events.Where(e => e.Name == "level_win").Select(e => e.Value));
        Assert.Equal(["Level 1", "Level 2", "Level 3"], events.Where(e => e.Value == "Complete").Select(e => e.Name));
        Assert.DoesNotContain(events, e => e.Name == "level_fail");
    }

    [Fact]
    public void HoldingTheStickLeftLosesRunAfterRunForTenCoinsEachOnTheSameLevel()
    {
        // The counterpart of the winning runs: a loss still pays 10 coins but moves neither the
        // level nor the score.
        var (lines, saved, events) = Runs("--joystick", "-1,0", "--runs", "2");
        Assert.Equal(2, lines.Count);
        foreach (var l in lines)
        {
            Assert.Equal("lose", l.GetProperty("outcome").GetString());
            Assert.Equal(10, l.GetProperty("reward").GetInt32());
            // There is no plate to multiply by after a loss, so the field is present but null.
            Assert.Equal(System.Text.Json.JsonValueKind.Null, l.GetProperty("multiplier").ValueKind);
            Assert.Equal(1, l.GetProperty("levelNumberToLoad").GetInt32());
        }
        // 10 after the first loss and 20 after the second show that coins carry over between runs
        // of one launch.
        Assert.Equal([10, 20], lines.Select(l => l.GetProperty("coinsOverall").GetInt32()));
        Assert.Equal(20, saved.CoinsOverall);
        Assert.Equal(1, saved.LevelNumberToLoad);
        Assert.Equal(0, saved.LevelScore);
        // Both entries carry level 1, because a lost level is played again.
        Assert.Equal(["1", "1"], events.Where(e => e.Name == "level_fail").Select(e => e.Value));
    }

    [Fact]
    public void AHeadlessRunAskedToWatchPlaysAsAnyOther()
    {
        Assert.True(CommandLine.Parse(["--headless", "--watch"]).Watch);
        Assert.False(CommandLine.Parse(["--headless"]).Watch);
        // This call creates the folder, so the delete below needs no check that it exists.
        string dataDir = Directory.CreateTempSubdirectory("glidepath-cli-").FullName;
        try
        {
            var output = new StringWriter();
            int code = Program.Run(CommandLine.Parse(["--headless", "--watch", "--tap-start", "--frames", "60", "--report", "--data-dir", dataDir]), output);
            Assert.Equal(0, code);
            using var json = System.Text.Json.JsonDocument.Parse(output.ToString().Trim());
            Assert.Equal("Game", json.RootElement.GetProperty("gameState").GetString());
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Both axes accept -1 to 1 with the ends included, separated by a comma. The expected vector
    /// keeps the order in which they were typed.
    /// </summary>
    [Theory]
    [InlineData("-1,0", -1f, 0f)]
    [InlineData("0.25,-0.5", 0.25f, -0.5f)]
    [InlineData("1,1", 1f, 1f)]
    public void TheJoystickOptionTakesADeflectionPerAxis(string value, float x, float y)
    {
        var options = CommandLine.Parse(["--headless", "--joystick", value]);
        Assert.Equal(new System.Numerics.Vector2(x, y), options.Joystick);
        Assert.False(options.Autopilot);
        Assert.True(CommandLine.Parse(["--autopilot"]).Autopilot);
    }

    /// <summary>
    /// The cases fall into four groups: an option that is unknown, a value that is missing, a value
    /// that is malformed or out of range, and options that do not go together. In the last group
    /// are window settings with --headless, a joystick with the autopilot, and --runs without
    /// --headless. Templates and runs count from 1, so 0 is refused for both.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "many")]
    [InlineData("--fps", "-1")]
    [InlineData("--msaa", "maybe")]
    [InlineData("--headless", "--fps", "30")]
    [InlineData("--headless", "--msaa", "on")]
    [InlineData("--headless", "--size", "800x600")]
    [InlineData("--level")]
    [InlineData("--joystick")]
    [InlineData("--joystick", "1")]
    [InlineData("--joystick", "1.5,0")]
    [InlineData("--joystick", "0,-2")]
    [InlineData("--joystick", "left,up")]
    [InlineData("--joystick", "1,0,0")]
    [InlineData("--autopilot", "--joystick", "1,0")]
    [InlineData("--template")]
    [InlineData("--template", "0")]
    [InlineData("--template", "two")]
    [InlineData("--headless", "--runs")]
    [InlineData("--headless", "--runs", "0")]
    [InlineData("--runs", "2")]
    public void BadOptionsAreRefusedWithUsageAndExitCodeTwo(params string[] args)
    {
        var (code, errorText) = Launch(args);
        Assert.Equal(2, code);
        Assert.Contains("usage:", errorText);
    }

    /// <summary>
    /// An empty and a blank folder name get different messages, so each case checks its own
    /// wording.
    /// </summary>
    [Theory]
    [InlineData("/dev/null", "The data folder '/dev/null' cannot be used: it is a file, not a folder")]
    [InlineData("", "--data-dir needs a value, not an empty one")]
    [InlineData(" ", "--data-dir needs a value, not a blank one")]
    public void ADataFolderThatCannotBeUsedEndsTheLaunchWithAMessageAndExitCodeTwo(string folder, string message)
    {
        var (code, errorText) = Launch("--headless", "--frames", "1", "--data-dir", folder);
        Assert.Equal(2, code);
        Assert.Contains(message, errorText);
        // Lines of a .NET stack trace begin with this text, so its absence means the user sees a
        // message and not an exception dump.
        Assert.DoesNotContain("   at ", errorText);
    }

    [Fact]
    public void ALevelTemplateCanBeFlownFromAFreshRecordWithoutTouchingTheSave()
    {
        var output = new StringWriter();
        string dataDir = Path.Combine(Path.GetTempPath(), "glidepath-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dataDir);
            string save = Path.Combine(dataDir, "prefs.json");
            // The save holds a score of 7, so a report showing 7 would mean that the template run
            // had read it. The inner quotes are escaped because the record is stored as a string.
            File.WriteAllText(save, "{\"saveKey\":\"{\\\"LevelNumberToLoad\\\":1,\\\"LevelScore\\\":7}\"}");
            string before = File.ReadAllText(save);
            string[] args = ["--headless", "--tap-start", "--frames", "120", "--report", "--data-dir", dataDir, "--template", "3"];
            Assert.Equal(0, Program.Run(CommandLine.Parse(args), output));
            using var json = System.Text.Json.JsonDocument.Parse(output.ToString().Trim());
            Assert.Equal(3, json.RootElement.GetProperty("levelNumberToLoad").GetInt32());
            Assert.Equal(0, json.RootElement.GetProperty("levelScore").GetInt32());
            Assert.Equal("Flying", json.RootElement.GetProperty("airplaneState").GetString());
            // The text must be identical, so even rewriting the save with equal values in another
            // layout would fail.
            Assert.Equal(before, File.ReadAllText(save));
        }
        finally
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void ATemplateTheGameDoesNotHaveEndsTheLaunchWithAMessageAndExitCodeTwo()
    {
        var (code, errorText) = Launch("--headless", "--frames", "1", "--template", "99");
        Assert.Equal(2, code);
        // The highest template number is read from the shipped configuration, so adding levels
        // does not break the expected message.
        int shipped = Glidepath.Engine.ContentLibrary.ForGame().LoadConfig<Orvel.GameConfig>("config/GameConfig").MaxLevelsInGame;
        Assert.Contains($"--template 99 names no level template (they are 1 to {shipped}", errorText);
        Assert.DoesNotContain("   at ", errorText);
    }

    /// <summary>
    /// The files missing.json and level.txt are never written. The second is refused for its
    /// extension all the same, so that check cannot depend on reading the file.
    /// </summary>
    [Theory]
    [InlineData("missing.json", "cannot be read")]
    [InlineData("level.txt", "must be a .json template file")]
    [InlineData("broken.json", "broken.json")]
    [InlineData("plate.json", "field 'WinPlateComponent._multiplier': is 0")] // loads, but a plate that pays nothing
    [InlineData("pipe.json", "is a named pipe, not a file")] // never opened: reading it would wait for ever
    public void ALevelFileThatCannotBePlayedEndsTheLaunchWithAMessageAndExitCodeTwo(string file, string message)
    {
        string folder = Directory.CreateTempSubdirectory("glidepath-level-").FullName;
        if (!OperatingSystem.IsWindows()) SpecialFiles.Pipe(Path.Combine(folder, "pipe.json"));
        // Valid JSON with an unknown component type; the message only has to name the file.
        File.WriteAllText(Path.Combine(folder, "broken.json"), """{ "name": "Broken", "components": [{ "$type": "NoSuchThing" }] }""");
        // This one refers to a real template and overrides a single field, so it fails on the
        // value and not on its form.
        File.WriteAllText(Path.Combine(folder, "plate.json"), """
            { "name": "Plated", "children": [
              { "template": "Props/WinPlates/X5", "overrides": { ".": { "WinPlateComponent": { "_multiplier": 0 } } } }] }
            """);
        // Declared outside the try so that the assertions run after the folder is gone.
        int code;
        string errorText;
        try
        {
            (code, errorText) = Launch("--headless", "--frames", "1", "--data-dir", Path.Combine(folder, "data"), "--level", Path.Combine(folder, file));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        Assert.Equal(2, code);
        Assert.Contains(message, errorText);
        Assert.DoesNotContain("   at ", errorText);
    }

    /// <summary>
    /// An explicit --frames wins and is not multiplied by the runs, so 5 stays 5 with three runs.
    /// Otherwise the limit is runs times frames per run, capped at int.MaxValue. At 7200 frames
    /// each, 298262 runs would need 2147486400, just past 2147483647, while 298261 would still fit.
    /// </summary>
    [Theory]
    [InlineData(Program.DefaultHeadlessFrames)]
    [InlineData(3 * Program.FramesPerRun, "--runs", "3")]
    [InlineData(int.MaxValue, "--runs", "298262")] // two minutes each would be more frames than a count can hold
    [InlineData(int.MaxValue, "--runs", "2147483647")]
    [InlineData(5, "--runs", "3", "--frames", "5")]
    [InlineData(int.MaxValue, "--frames", "2147483647")]
    public void TheHeadlessFrameLimitIsTheOneGivenElseTwoMinutesPerRunAtMostTheLargestCount(int expected, params string[] args)
    {
        Assert.Equal(expected, CommandLine.Parse(["--headless", .. args]).FrameLimit(Program.FramesPerRun, Program.DefaultHeadlessFrames));
    }

    /// <summary>
    /// 2147483648 is one more than an int holds, and the other value is far beyond it. Both must
    /// give the range message and not an overflow error.
    /// </summary>
    [Theory]
    [InlineData("--frames", "2147483648")]
    [InlineData("--runs", "99999999999")]
    public void ACountBeyondTheLargestIsRefusedNamingTheRange(string option, string value)
    {
        var e = Assert.Throws<FormatException>(() => CommandLine.Parse(["--headless", option, value]));
        // The lower end depends on the option: zero frames are allowed, but there must be at least
        // one run.
        Assert.Equal($"{option} needs a whole number from {(option == "--runs" ? 1 : 0)} to 2147483647, not '{value}'", e.Message);
    }

    [Fact]
    public void WindowSettingsAreReadFromTheCommandLine()
    {
        var c = CommandLine.Parse(["--fps", "0", "--msaa", "on", "--level", "x.json"]);
        // Zero is a given value and differs from null, which means that the option was absent. The
        // plain parse below shows the same for multisampling.
        Assert.Equal(0, c.TargetFps);
        Assert.True(c.Multisampling);
        Assert.Equal("x.json", c.LevelFile);
        var plain = CommandLine.Parse([]);
        Assert.Null(plain.TargetFps);
        Assert.Null(plain.Multisampling);
    }

    /// <summary>
    /// The separator may be a small or a capital x, and 100 and 16384 are themselves allowed.
    /// </summary>
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("360X640", 360, 640)]
    [InlineData("100x16384", 100, 16384)]
    public void TheSizeOptionGivesTheWindowsWidthAndHeight(string value, int width, int height)
    {
        Assert.Equal((width, height), CommandLine.Parse(["--size", value]).Size);
        Assert.Null(CommandLine.Parse([]).Size);
    }

    /// <summary>
    /// 99 and 16385 lie one step outside the range. The others lack a side, have one too many,
    /// carry a sign or spaces, or are not numbers.
    /// </summary>
    [Theory]
    [InlineData("1280")]
    [InlineData("1280x")]
    [InlineData("x720")]
    [InlineData("99x720")]
    [InlineData("1280x16385")]
    [InlineData("-1280x720")]
    [InlineData("1280x720x2")]
    [InlineData("1280 x 720")]
    [InlineData("wide x tall")]
    public void ASizeThatIsNotTwoSidesInRangeIsRefusedWithTheFormItTakes(string value)
    {
        var e = Assert.Throws<FormatException>(() => CommandLine.Parse(["--size", value]));
        Assert.Equal($"--size needs the width and height in pixels as WxH (like 1280x720), each from 100 to 16384, not '{value}'", e.Message);
    }

    /// <summary>A copy of the game's content in a temporary folder, for a test to break.</summary>
    private static string CopyOfContent()
    {
        string copy = Directory.CreateTempSubdirectory("glidepath-content-").FullName;
        string shipped = Glidepath.Engine.ContentLibrary.GameContentRoot;
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            // The path below the content root is kept, because the game finds its content by these
            // relative paths.
            string to = Path.Combine(copy, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return copy;
    }

    [Fact]
    public void TheGameStopsAtStartUpWithTheMessageWhenItsConfigurationIsRefused()
    {
        string copy = CopyOfContent();
        try
        {
            // The text stays on one line because the expected message gives a position: column 129
            // is the opening bracket of the LevelsNumber array, counting from 1.
            File.WriteAllText(Path.Combine(copy, "config/GameConfig.json"),
                """{ "$type": "GameConfig", "MaxLevelsInGame": 2, "MaxLevelsInGameWithoutTutorials": 3, "LevelsRandomPatterns": [{ "LevelsNumber": [1, 2] }] }""");
            var (code, errorText) = Launch("--headless", "--frames", "1", "--data-dir", Path.Combine(copy, "data"), "--content", copy);
            // The command line itself is fine here, so the code is 1 and not 2.
            Assert.Equal(1, code);
            Assert.Contains("config/GameConfig.json(1,129): error: field 'LevelsRandomPatterns[0].LevelsNumber': has 2 entries", errorText);
            Assert.DoesNotContain("   at ", errorText);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>
    /// The damaged level is loaded only once start is tapped, so the run needs --tap-start and
    /// enough frames to get there.
    /// </summary>
    [Fact]
    public void ALevelThatCannotBeBuiltAtTheTapEndsAHeadlessRunWithItsReasonAndExitCodeOne()
    {
        string copy = CopyOfContent();
        try
        {
            string level = Path.Combine(copy, "resources/Levels/Level1.json");
            // The unknown field goes right after the type name. If that text were not found,
            // Replace would change nothing, the run would succeed and the exit code check would
            // fail.
            File.WriteAllText(level, File.ReadAllText(level).Replace("\"$type\": \"LevelComponent\",", "\"$type\": \"LevelComponent\", \"bogusField\": 3,", StringComparison.Ordinal));
            var (code, errorText) = Launch("--headless", "--tap-start", "--frames", "300", "--data-dir", Path.Combine(copy, "data"), "--content", copy);
            Assert.Equal(1, code);
            // The line and column are matched as any digits, since they depend on the layout of
            // the shipped level file.
            Assert.Matches(@"Glidepath: the run cannot be played: resources/Levels/Level1\.json\(\d+,\d+\): error: object 'Level1', field 'LevelComponent\.bogusField'", errorText);
            Assert.DoesNotContain("   at ", errorText);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--headless", "--help")] // help wins over everything else on the line, and runs nothing
    public void HelpListsTheOptionsGroupedAndTheExitCodes(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, Program.Launch(args, output, error));
        string help = output.ToString();
        // The cast gives the bracketed list a type, which foreach needs.
        foreach (string heading in (string[])["Play:", "Scripted runs:", "Measurements:", "Exit codes:"]) Assert.Contains(heading, help);
        foreach (string option in (string[])["--data-dir", "--headless", "--autopilot", "--report", "--screenshot", "--version"]) Assert.Contains(option, help);
        // Help that was asked for goes to standard output with code 0, unlike the usage text after
        // a bad option, which goes to the error stream with code 2.
        Assert.Empty(error.ToString());
    }

    [Fact]
    public void VersionPrintsTheReleasesVersion()
    {
        var output = new StringWriter();
        Assert.Equal(0, Program.Launch(["--version"], output, TextWriter.Null));
        // The pattern is anchored at both ends, so nothing else may be printed. It allows a suffix
        // straight after the three numbers and either kind of line ending.
        Assert.Matches(@"^Glidepath \d+\.\d+\.\d+\S*\r?\n$", output.ToString());
    }
}
