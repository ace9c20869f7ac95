/*
 * Follows the analytics service through launches of the game scene: what it sends, what it stores
 * in the player's record, and what it does with an unreadable date or a bad key. Launch builds a
 * two-scene list and loads the game scene, after which the tests read the journal, the log and the
 * stored record. A relaunch is simulated by the fixture, and Configure must follow it before the
 * next Launch. The last test runs the headless game on a data folder of its own instead.
 */
using System.Globalization;
using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Glidepath.Game.Tests.Scenery;
using Orvel;

namespace Glidepath.Game.Tests.Services;

public class LaunchTests : IDisposable
{
    /// <summary>
    /// The searches for this text prove something only while it matches the key in the fixture's
    /// settings.
    /// </summary>
    private const string Key = "5f2c0e7a9b1d4c3e8a6f0b2d4e6c8a0f";
    private static readonly DateTimeOffset FirstLaunch = new(2026, 3, 1, 9, 30, 0, TimeSpan.Zero);

    private readonly GameFixture _f = new();
    private readonly HandClock _clock = new(FirstLaunch);

    public LaunchTests() => Configure();

    public void Dispose() => _f.Dispose();

    /// <summary>What survives a relaunch of the process is only the store; the test's own seams are set again.</summary>
    private void Configure()
    {
        // Both are static, so they are set before the scene creates the service, and the hand-set
        // clock decides the registration date and the day count.
        AnalyticsCallSingleton.Clock = _clock;
        AnalyticsCallSingleton.SettingsLibrary = new ContentLibrary(AnimalTests.FixtureRoot);
    }

    /// <summary>Opens the game scene the way the start-up scene does, with the analytics service object in it.</summary>
    private void Launch()
    {
        // The empty first scene holds index 0, so that the game scene sits at index 1, the number
        // that LoadSceneNow and GameRestart are given.
        _f.World.Scenes.SetBuildList([
            new CodeScene("startup", _ => { }),
            new CodeScene("game", _ =>
            {
                _f.Entry(s => s.firstGameState = EGamestate.Game);
                _f.State(EGamestate.Game, false, [EGamestate.Win], typeof(LevelLoadingSystem));
                new GameObject("Analytics").AddComponent<AnalyticsCallSingleton>();
            }),
        ]);
        _f.World.Scenes.LoadSceneNow(1);
        _f.Frame();
    }

    private static PlayerData Stored() => RecordJson.FromJson<PlayerData>(Prefs.GetString(Bootstrap.saveKey));

    [Fact]
    public void TheFirstLaunchRegistersAndTheSecondADayAndAHalfLaterCountsASessionAndOneWholeDay()
    {
        Launch();
        // The date is formatted with the current culture, so the expected text is built the same
        // way and the test holds on machines with other regional settings.
        string regDate = FirstLaunch.DateTime.ToString("G", CultureInfo.CurrentCulture);
        Assert.Equal(["init client", "event game start"], Journal.Entries().Where(e => e.Service == "product" && e.Kind != "userProperty")
            .Take(2).Select(e => $"{e.Kind} {e.Name}"));
        Assert.Equal([$"reg_day={regDate}", "session_id=1", "register_days=0"], Journal.UserProperties());
        Assert.Equal(regDate, Stored().RegDate);
        Assert.Equal(1, Stored().SessionCounter);

        _f.Relaunch();
        Configure();
        // Thirty-six hours is 1.5 days, so register_days must be 1: the fraction is cut off, where
        // rounding up would give 2.
        _clock.Now = FirstLaunch + TimeSpan.FromHours(36);
        Launch();
        // The whole list is compared, so this also shows that reg_day is not sent again once a
        // registration date is stored.
        Assert.Equal(["session_id=2", "register_days=1"], Journal.UserProperties());
        Assert.Equal(regDate, Stored().RegDate);
        Assert.Equal(2, Stored().SessionCounter);
    }

    [Fact]
    public void ARestartWithinALaunchSendsNothingAgainAndCountsNoSession()
    {
        Launch();
        // Remembering the count lets the later check skip what the launch itself journalled and
        // look only at what the restart added.
        int lines = EventJournal.Lines.Count;
        var kept = AnalyticsCallSingleton.Instance;

        Bootstrap.GameRestart(1);
        _f.Frame();
        _f.Frame();

        Assert.Same(kept, AnalyticsCallSingleton.Instance);
        // The scene's builder adds an Analytics object each time it runs, so a count of one after
        // the restart means the newcomer did not stay beside the kept instance.
        Assert.Single(_f.World.Objects, o => o.Name == "Analytics");
        var added = Journal.Entries(EventJournal.Lines.Skip(lines));
        Assert.Equal(["level start"], added.Where(e => e.Service == "product").Select(e => e.Name));
        Assert.Equal(1, Stored().SessionCounter);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(10_000_000)] // a damaged record: the log quotes its start, not ten megabytes on every launch
    public void ARegistrationDateThatCannotBeReadSendsZeroDaysAndGoesOn(int length)
    {
        // "not a date" is itself 10 characters long, so the small case uses it as it stands and
        // the large one is filled up to its length.
        string date = length <= 10 ? "not a date" : new string('x', length);
        // The record is stored before the launch reads it; a counter of 4 makes this launch
        // session 5, so an unreadable date does not stop the counting.
        SaveExtension.Save(new PlayerData { RegDate = date, SessionCounter = 4 }, Bootstrap.saveKey);
        Launch();
        Assert.Equal(["session_id=5", "register_days=0"], Journal.UserProperties());
        var warning = Assert.Single(_f.Log.Messages(LogLevel.Warning), m => m.Contains("cannot be read as a date", StringComparison.Ordinal));
        Assert.True(warning.Length < 200, $"the warning is {warning.Length} characters long");
    }

    [Theory]
    [InlineData("config/Absent", "config/Absent.json", "cannot be read")]
    [InlineData("config/NoKey", "config/NoKey.json", "apiKey is missing")]
    [InlineData("config/UpperKey", "config/UpperKey.json", "not 32 lowercase hexadecimal")]
    [InlineData("config/BrokenKey", "config/BrokenKey.json", "cannot be read")]
    public void AMissingOrMalformedKeyIsLoggedOnceNamingTheFileAndTheGameRunsWithoutProductAnalytics(string settings, string file, string problem)
    {
        // The settings path is given as template data, so the component comes to life with it
        // instead of the default path. With two dollar signs, single braces are plain JSON and
        // only the doubled ones are filled in.
        var fieldText = $$"""{ "name": "Analytics", "components": [ { "$type": "AnalyticsCallSingleton", "_settingsPath": "{{settings}}" } ] }""";
        var analytics = new ContentLibrary(AnimalTests.FixtureRoot).ParseTemplate("resources/Analytics", fieldText);
        _f.World.Scenes.SetBuildList([
            new CodeScene("startup", _ => { }),
            new CodeScene("game", w =>
            {
                _f.Entry(s => s.firstGameState = EGamestate.Game);
                _f.State(EGamestate.Game, false, [EGamestate.Win], typeof(LevelLoadingSystem));
                w.Instantiate(analytics);
            }),
        ]);
        _f.World.Scenes.LoadSceneNow(1);
        _f.Frame();
        // The restart gives the service a second chance to report the bad key; the single-error
        // assertion below fails if it does.
        Bootstrap.GameRestart(1);
        _f.Frame();
        _f.Frame();

        var error = Assert.Single(_f.Log.Messages(LogLevel.Error));
        Assert.Contains(file, error);
        Assert.Contains(problem, error);
        Assert.DoesNotContain(Journal.Entries(), e => e.Service == "product");
        Assert.False(ProductAnalytics.Instance.Initialized);
        Assert.Equal(1, Stored().SessionCounter); // the record still counts the launch
        // Case is ignored so that an upper-case spelling of the key is caught too.
        Assert.DoesNotContain(_f.Log.Entries, e => e.Message.Contains(Key, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void TheKeyIsNeverLoggedNorJournalled()
    {
        string journal = Path.Combine(_f.DataDir, "events.jsonl");
        // The path is set before the launch so that the launch's own lines reach the file that is
        // searched.
        EventJournal.Path = journal;
        Launch();
        // Without this check the test would also pass when the key was never loaded and there was
        // nothing to leak.
        Assert.True(ProductAnalytics.Instance.Initialized);
        Assert.DoesNotContain(Key, File.ReadAllText(journal));
        Assert.DoesNotContain(_f.Log.Entries, e => e.Message.Contains(Key, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void AHeadlessRunOfTheGameJournalsTheLaunchInOrderAndNeverTheKey()
    {
        string data = Path.Combine(_f.DataDir, "run");
        Assert.Equal(EGamestate.Game, HeadlessGame.Fly(data, frames: 120));

        var lines = File.ReadAllLines(Path.Combine(data, EventJournal.FileName));
        string[] launch = ["Game Start", "game start", "reg_day", "session_id", "register_days", "level start", "Level 1"];
        // Filtering by the expected names drops unrelated entries but keeps order and repeats, so
        // a swapped or doubled event fails. The match is case-sensitive, which keeps "Game Start"
        // and "game start" apart.
        Assert.Equal(launch, Journal.Entries(lines).Select(e => e.Name).Where(launch.Contains));
        // This run uses the game's own content, so the key to look for is read from there and not
        // taken from the constant above.
        string key = ContentLibrary.Current.LoadConfig<ProductAnalyticsSettings>(AnalyticsCallSingleton.DefaultSettingsPath).apiKey!;
        Assert.True(ProductAnalytics.IsValidKey(key));
        Assert.DoesNotContain(lines, l => l.Contains(key, StringComparison.OrdinalIgnoreCase));
    }
}
