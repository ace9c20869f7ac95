/*
 * Checks that a failed write or a damaged record costs the player as little as possible. Break and
 * Mend create and remove a storage fault around a restart, while OnDisk reads the file through a
 * second store, so that values in memory cannot hide a failed save. The repair tests put raw JSON
 * under Bootstrap.saveKey, run PlayerDataInstaller.InstallData and compare the record it returns,
 * the copy kept under a ".damaged-" key and the error log. The last test sends a bad record
 * through a complete scene start.
 */
using Glidepath.Engine;
using Orvel;

namespace Glidepath.Game.Tests.Framework;

/// <summary>Whatever the disk or the saved record does, the game starts, plays on and keeps what was saved.</summary>
public class SavingTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    private string StoreFile => Path.Combine(_f.DataDir, PreferenceStore.FileName);

    /// <summary>Two authored levels, and template 5 reachable only through the second pattern.</summary>
    private static GameConfig TwoLevels() => new()
    {
        MaxLevelsInGame = 2,
        MaxLevelsInGameWithoutTutorials = 2,
        LevelsRandomPatterns = [new RandomPatternsArray { LevelsNumber = [2, 1, 2] }, new RandomPatternsArray { LevelsNumber = [1, 5, 1] }],
    };

    /// <summary>What the store file holds under the key, read as another copy of the game would.</summary>
    private string OnDisk(string key)
    {
        // A store of its own, closed on return, so the answer comes from the file and not from
        // what Prefs.Store holds in memory.
        using var reader = PreferenceStore.Open(_f.DataDir);
        return reader.GetString(key);
    }

    /// <summary>
    /// The names must match those in the theory's data; any other name breaks nothing. Two faults
    /// change the file system itself, and the other two throw from the store's BeforeReplace hook,
    /// which is handed the path of the temporary file.
    /// </summary>
    private void Break(string fault)
    {
        switch (fault)
        {
            case "store file is a folder":
                // The file has to go first, since a folder cannot be created under a name that a
                // file occupies.
                File.Delete(StoreFile);
                Directory.CreateDirectory(StoreFile);
                break;
            case "disk full":
                Prefs.Store.BeforeReplace = _ => throw new IOException("No space left on device");
                break;
            case "permission denied":
                Prefs.Store.BeforeReplace = temp => throw new UnauthorizedAccessException($"Access to the path '{temp}' is denied.");
                break;
            case "data folder is a file":
                // Takes the store file along with the folder. The plain file that then bears the
                // folder's name makes each path below it impossible to open.
                Directory.Delete(_f.DataDir, recursive: true);
                File.WriteAllText(_f.DataDir, "");
                break;
        }
    }

    /// <summary>
    /// Finds what to undo from the state of the disk: a folder at the store's path comes from the
    /// first fault, a file at the data folder's path from the last. After the last one the new
    /// folder is empty, so the next save has to write the whole store again.
    /// </summary>
    private void Mend(string fault)
    {
        Prefs.Store.BeforeReplace = null;
        if (Directory.Exists(StoreFile)) Directory.Delete(StoreFile);
        if (File.Exists(_f.DataDir))
        {
            File.Delete(_f.DataDir);
            Directory.CreateDirectory(_f.DataDir);
        }
    }

    /// <summary>
    /// The second value is a piece of the exception's message that must reach the log. For the two
    /// faults made on disk, that wording comes from the system and not from this test.
    /// </summary>
    [Theory]
    [InlineData("store file is a folder", "Is a directory")]
    [InlineData("disk full", "No space left on device")]
    [InlineData("permission denied", "is denied")]
    [InlineData("data folder is a file", "Could not find a part of the path")]
    public void ARestartWhoseSaveFailsStillReloadsAndTheNextSaveWritesEverything(string fault, string reason)
    {
        // Counts runs of the game scene's builder: one for the first load and a second that proves
        // the restart reloaded the scene.
        int builds = 0;
        _f.World.Scenes.SetBuildList([
            new CodeScene("startup", _ => { }),
            new CodeScene("game", _ =>
            {
                builds++;
                _f.Entry();
                _f.State(EGamestate.Menu, false, [EGamestate.Game], typeof(ProbeSystem));
                _f.State(EGamestate.Game, false, [EGamestate.Menu], typeof(SecondProbeSystem));
            }),
        ]);
        _f.World.Scenes.LoadSceneNow(1);
        _f.Frame();
        // Leaves the first state, so finding Menu again after the restart shows that the state
        // machine began anew.
        Bootstrap.ChangeGameState(EGamestate.Game, false);
        // Set before the fault, so the save made by the restart is the one that fails to write it.
        Bootstrap.PlayerData.CoinsOverall = 42;
        Break(fault);

        RestartButton.Handler();
        // The handler leaves the scene load pending; these frames carry it out.
        _f.Frame();
        _f.Frame();

        Assert.Equal(2, builds);
        Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate());
        Assert.Equal(42, Bootstrap.PlayerData.CoinsOverall); // the values wait in memory
        // Exactly one error is allowed, and it must name both the store file and the cause.
        var error = Assert.Single(_f.Log.Messages(LogLevel.Error));
        Assert.Contains(StoreFile, error);
        Assert.True(error.Contains(reason), error);

        Mend(fault);
        // Nothing sets the coins again after the reload, so the 42 found on disk is the value that
        // outlived the failed save.
        Bootstrap.SaveGame();
        Assert.Contains("\"CoinsOverall\":42", OnDisk(Bootstrap.saveKey));
    }

    /// <summary>
    /// The cases show how much is lost. Text that cannot be parsed falls back to defaults
    /// altogether; a LevelScore of the wrong type resets that field alone and keeps the 12 coins;
    /// level -1 becomes 1, not the default 0, and also keeps the coins.
    /// </summary>
    [Theory]
    [InlineData("{\"LevelScore\":", "{\"LevelNumberToLoad\":0,\"LevelScore\":0,\"CoinsOverall\":0,\"RegDate\":\"\",\"SessionCounter\":0,\"CurrenLevelRandomPatternAndLevel\":{\"x\":0,\"y\":0}}")]
    [InlineData("{\"LevelScore\":\"seven\",\"CoinsOverall\":12}", "{\"LevelNumberToLoad\":0,\"LevelScore\":0,\"CoinsOverall\":12,\"RegDate\":\"\",\"SessionCounter\":0,\"CurrenLevelRandomPatternAndLevel\":{\"x\":0,\"y\":0}}")]
    [InlineData("{\"LevelNumberToLoad\":-1,\"CoinsOverall\":12}", "{\"LevelNumberToLoad\":1,\"LevelScore\":0,\"CoinsOverall\":12,\"RegDate\":\"\",\"SessionCounter\":0,\"CurrenLevelRandomPatternAndLevel\":{\"x\":0,\"y\":0}}")]
    public void ADamagedRecordIsCopiedOnceAndReplacedSoTheStoreNeverGrows(string damaged, string repaired)
    {
        Prefs.SetString(Bootstrap.saveKey, damaged);
        // Puts the damaged text into the file, so the first launch in the loop finds it there.
        Prefs.Save();
        var sizes = new List<long>();
        // The first launch repairs the record; the two after it must find nothing left to repair.
        for (int launch = 0; launch < 3; launch++)
        {
            _f.ReopenStore();
            var record = new PlayerDataInstaller().InstallData(Bootstrap.saveKey, TwoLevels());
            Assert.Equal(repaired, RecordJson.ToJson(record));
            // Measured after the install, so the first size already includes the copy and the
            // repaired record. Equal first and last sizes mean that later launches added nothing.
            sizes.Add(new FileInfo(StoreFile).Length);
        }

        var copy = Assert.Single(Prefs.Keys, k => k.StartsWith(Bootstrap.saveKey + ".damaged-", StringComparison.Ordinal));
        Assert.Equal(damaged, Prefs.GetString(copy));
        // Read from the file: a repair made only in memory would meet the same damage at the next
        // launch.
        Assert.Equal(repaired, OnDisk(Bootstrap.saveKey));
        Assert.Equal(sizes[0], sizes[2]);
        var error = Assert.Single(_f.Log.Messages(LogLevel.Error)); // later launches find a sound record
        Assert.Contains(copy, error);
    }

    [Fact]
    public void ACopyAlreadyKeptOfTheSameDamagedRecordIsNotMadeAgain()
    {
        // As left by a launch whose repair could not be saved: the copy and the damaged record side by side.
        const string damaged = "{\"LevelScore\":";
        // Has the form of a real copy's key, the record's key followed by ".damaged-" and digits,
        // and holds the same text as the damaged record.
        const string earlier = Bootstrap.saveKey + ".damaged-20260101000000";
        Prefs.SetString(Bootstrap.saveKey, damaged);
        Prefs.SetString(earlier, damaged);
        new PlayerDataInstaller().InstallData(Bootstrap.saveKey);
        // A second copy would make Single throw. The error must still be logged, naming the
        // earlier key as the place of the copy.
        Assert.Equal(earlier, Assert.Single(Prefs.Keys, k => k.StartsWith(Bootstrap.saveKey + ".damaged-", StringComparison.Ordinal)));
        Assert.Contains(earlier, Assert.Single(_f.Log.Messages(LogLevel.Error)));
    }

    /// <summary>
    /// The middle of the expected JSON for records whose RegDate is unset and whose SessionCounter
    /// ends as 0. It has to be a constant because attribute arguments are built from it.
    /// </summary>
    public const string Fresh = "\"RegDate\":\"\",\"SessionCounter\":0";

    /// <summary>
    /// With TwoLevels the templates are 1 and 2, plus 5 through the second pattern, so 3 is
    /// repaired to 1 while 5 stays. In a position, x counts the patterns from 1 and y indexes the
    /// pattern's three entries from 0: (2, 2) is the last valid one, while (3, 0), (1, 3) and (0,
    /// 1) are reset to (0, 0). The largest int is accepted for coins but not for LevelScore.
    /// </summary>
    [Theory]
    [InlineData("{\"LevelNumberToLoad\":-1,\"LevelScore\":7}", "{\"LevelNumberToLoad\":1,\"LevelScore\":7,\"CoinsOverall\":0," + Fresh + ",\"CurrenLevelRandomPatternAndLevel\":{\"x\":0,\"y\":0}}", "LevelNumberToLoad -1 names no level template")]
    [InlineData("{\"LevelNumberToLoad\":3,\"LevelScore\":7}", "{\"LevelNumberToLoad\":1,\"LevelScore\":7,\"CoinsOverall\":0," + Fresh + ",\"CurrenLevelRandomPatternAndLevel\":{\"x\":0,\"y\":0}}", "LevelNumberToLoad 3 names no level template (they are 1 to 2")]
    [InlineData("{\"LevelNumberToLoad\":2147483647}", "{\"LevelNumberToLoad\":1,\"LevelScore\":0,\"CoinsOverall\":0," + Fresh + ",\"CurrenLevelRandomPatternAndLevel\":{\"x\":0,\"y\":0}}", "LevelNumberToLoad 2147483647")]
    [InlineData("{\"LevelScore\":2147483647,\"CoinsOverall\":30}", "{\"LevelNumberToLoad\":0,\"LevelScore\":0,\"CoinsOverall\":30," + Fresh + ",\"CurrenLevelRandomPatternAndLevel\":{\"x\":0,\"y\":0}}", "LevelScore 2147483647 is out of range")]
    [InlineData("{\"LevelScore\":4,\"CoinsOverall\":-10}", "{\"LevelNumberToLoad\":0,\"LevelScore\":4,\"CoinsOverall\":0," + Fresh + ",\"CurrenLevelRandomPatternAndLevel\":{\"x\":0,\"y\":0}}", "CoinsOverall -10 is out of range")]
    [InlineData("{\"SessionCounter\":-2147483648}", "{\"LevelNumberToLoad\":0,\"LevelScore\":0,\"CoinsOverall\":0," + Fresh + ",\"CurrenLevelRandomPatternAndLevel\":{\"x\":0,\"y\":0}}", "SessionCounter -2147483648 is out of range")]
    [InlineData("{\"LevelNumberToLoad\":2,\"CurrenLevelRandomPatternAndLevel\":{\"x\":3,\"y\":0}}", "{\"LevelNumberToLoad\":2,\"LevelScore\":0,\"CoinsOverall\":0," + Fresh + ",\"CurrenLevelRandomPatternAndLevel\":{\"x\":0,\"y\":0}}", "(3, 0) is no position")]
    [InlineData("{\"LevelNumberToLoad\":2,\"CurrenLevelRandomPatternAndLevel\":{\"x\":1,\"y\":3}}", "{\"LevelNumberToLoad\":2,\"LevelScore\":0,\"CoinsOverall\":0," + Fresh + ",\"CurrenLevelRandomPatternAndLevel\":{\"x\":0,\"y\":0}}", "(1, 3) is no position")]
    [InlineData("{\"LevelNumberToLoad\":2,\"CurrenLevelRandomPatternAndLevel\":{\"x\":0,\"y\":1}}", "{\"LevelNumberToLoad\":2,\"LevelScore\":0,\"CoinsOverall\":0," + Fresh + ",\"CurrenLevelRandomPatternAndLevel\":{\"x\":0,\"y\":0}}", "(0, 1) is no position")]
    [InlineData("{\"LevelNumberToLoad\":5,\"LevelScore\":40,\"CoinsOverall\":2147483647,\"SessionCounter\":9,\"CurrenLevelRandomPatternAndLevel\":{\"x\":2,\"y\":2}}", "{\"LevelNumberToLoad\":5,\"LevelScore\":40,\"CoinsOverall\":2147483647,\"RegDate\":\"\",\"SessionCounter\":9,\"CurrenLevelRandomPatternAndLevel\":{\"x\":2,\"y\":2}}", null)]
    public void OutOfRangeFieldsAreRepairedLikeDamagedOnesAndTheRestIsKept(string stored, string installed, string? complaint)
    {
        Prefs.SetString(Bootstrap.saveKey, stored);
        var record = new PlayerDataInstaller().InstallData(Bootstrap.saveKey, TwoLevels());
        Assert.Equal(installed, RecordJson.ToJson(record));
        var copies = Prefs.Keys.Where(k => k.StartsWith(Bootstrap.saveKey + ".damaged-", StringComparison.Ordinal)).ToList();
        // No complaint marks a sound record: nothing is logged or copied, and the stored text
        // stays as it was, character for character.
        if (complaint == null)
        {
            Assert.Empty(_f.Log.Messages(LogLevel.Error));
            Assert.Empty(copies);
            Assert.Equal(stored, Prefs.GetString(Bootstrap.saveKey));
            return;
        }
        Assert.Contains(complaint, Assert.Single(_f.Log.Messages(LogLevel.Error)));
        // The copy holds the text from before the repair, so the rejected values can still be
        // looked up.
        Assert.Equal(stored, Prefs.GetString(Assert.Single(copies)));
        Assert.Equal(installed, OnDisk(Bootstrap.saveKey));
    }

    [Fact]
    public void AStartUpWithATemplateNumberBeyondTheLevelsFliesLevelOne()
    {
        // Has to precede the scene, because Entry hands this same Config object to Bootstrap.
        _f.Config.MaxLevelsInGame = 2;
        // Both fields are bad: template 3 lies beyond the two levels, and adding one to the
        // largest int would wrap round to a negative number.
        Prefs.SetString(Bootstrap.saveKey, "{\"LevelNumberToLoad\":3,\"LevelScore\":2147483647}");
        _f.Scene(() =>
        {
            // Starts directly in the Game state, so the level is loaded from the installed record
            // without passing through a menu.
            _f.Entry(s => s.firstGameState = EGamestate.Game);
            _f.State(EGamestate.Game, false, [EGamestate.Win],
                typeof(LevelLoadingSystem), """{ "$type": "PlayerSpawningSystem", "_airplane": { "asset": "resources/Airplane" } }""",
                typeof(GameDataSetupSystem), typeof(AirplaneMovementSystem), typeof(CameraShakeSystem));
        });
        _f.Frame();

        Assert.Equal("Level1", Bootstrap.RunData!.Level!.Name);
        Assert.NotNull(Bootstrap.RunData.PlayerAirplane);
        // The reported level name must come from the repaired score; a minus sign after "Level"
        // would betray a wrapped number.
        Assert.Contains(EventJournal.Lines, l => l.Contains("\"name\":\"Level 1\""));
        Assert.DoesNotContain(EventJournal.Lines, l => l.Contains("\"name\":\"Level -"));
    }
}
