/*
 * Checks three parts of the game's start on their own: how the player record is written and read
 * back, how records land in the slots of a system, and how cameras are fitted to the screen. The
 * tests build the objects they need in code and call the installers directly, without stepping the
 * world. The record tests go through the static preference store under Bootstrap.saveKey; the
 * fixture opens that store on its own folder, so it has to exist before the first save or read.
 */
using System.Numerics;
using Glidepath.Engine;
using Orvel;

namespace Glidepath.Game.Tests.Framework;

public class PlayerRecordTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void AFreshRecordIsStoredInExactlyThisForm()
    {
        // Nothing is stored under the key yet, so this is the record of a first launch. Its
        // RegDate is null, yet the saved text holds an empty string.
        var record = new PlayerDataInstaller().InstallData(Bootstrap.saveKey);
        Assert.Null(record.RegDate);
        SaveExtension.Save(record, Bootstrap.saveKey);
        // Compares the whole text, so renaming, reordering or adding a stored member fails here;
        // players' existing saves depend on these names.
        Assert.Equal(
            "{\"LevelNumberToLoad\":0,\"LevelScore\":0,\"CoinsOverall\":0,\"RegDate\":\"\",\"SessionCounter\":0,\"CurrenLevelRandomPatternAndLevel\":{\"x\":0,\"y\":0}}",
            Prefs.GetString(Bootstrap.saveKey));
    }

    [Fact]
    public void MissingMembersKeepTheirDefaultsAndUnknownOnesAreIgnored()
    {
        // CoinsOverall and SessionCounter are left out and Extra is no member of the record: the
        // former must fall back to its default and the latter must not stop the reading.
        Prefs.SetString(Bootstrap.saveKey, "{\"LevelNumberToLoad\":4,\"LevelScore\":7,\"RegDate\":\"1/2/2026 10:00:00 AM\",\"Extra\":true,\"CurrenLevelRandomPatternAndLevel\":{\"x\":2,\"y\":1}}");
        var record = new PlayerDataInstaller().InstallData(Bootstrap.saveKey);
        Assert.Equal(4, record.LevelNumberToLoad);
        Assert.Equal(7, record.LevelScore);
        Assert.Equal(0, record.CoinsOverall);
        Assert.Equal("1/2/2026 10:00:00 AM", record.RegDate);
        Assert.Equal(new Vector2Int(2, 1), record.CurrenLevelRandomPatternAndLevel);
    }

    [Fact]
    public void SaveThenInstallGivesTheSameRecordAndSurvivesReopeningTheStore()
    {
        // The quotes and the letters outside ASCII in RegDate check the escaping on the way out
        // and back.
        var saved = new PlayerData { LevelNumberToLoad = 3, LevelScore = 9, CoinsOverall = 5, RegDate = "Ünïcode \"quoted\"", SessionCounter = 2, CurrenLevelRandomPatternAndLevel = new Vector2Int(1, 2) };
        SaveExtension.Save(saved, Bootstrap.saveKey);
        // Closes the store and opens it again from its folder, so the record has to come from disk
        // and not from memory.
        _f.ReopenStore();
        var back = new PlayerDataInstaller().InstallData(Bootstrap.saveKey);
        // Compared as JSON text, which covers the stored members in one check.
        Assert.Equal(RecordJson.ToJson(saved), RecordJson.ToJson(back));
    }

    [Fact]
    public void ADamagedRecordIsKeptAsideAndTheGameStartsFromANewOne()
    {
        // Cut off in the middle of a value, so it cannot be parsed.
        Prefs.SetString(Bootstrap.saveKey, "{\"LevelScore\":");
        var record = new PlayerDataInstaller().InstallData(Bootstrap.saveKey);
        Assert.Equal(0, record.LevelScore);
        Assert.True(_f.Log.Contains(LogLevel.Error, "damaged"));
        // Single also demands that exactly one error was logged; its message has to name the key
        // the damaged text was kept under.
        var aside = _f.Log.Entries.Single(e => e.Level == LogLevel.Error).Message;
        Assert.Contains("saveKey.damaged-", aside);
    }
}

public class InjectionTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void SlotsOfTheClassAndVisibleBaseSlotsReceiveTheRecordsByType()
    {
        var system = new GameObject("s").AddComponent<ConfigSlotSystem>();
        var installer = new GameObject("i").AddComponent<InjectionsInstaller>();
        var game = new GameData();
        var player = new PlayerData();
        // The order of the records does not matter, because a slot is matched by its type: the one
        // GameConfig fills both the system's own slot and the inherited one.
        installer.Inject([system], [_f.Config, player, game]);
        Assert.Same(_f.Config, system._gameConfig);
        Assert.Same(_f.Config, system.BaseConfig);
        Assert.Same(game, system.OwnPrivateGame); // the class's own private slot counts too
    }

    [Fact]
    public void AnAdditionalConfigurationReplacesTheStandardOneAndTheLastFittingInjectionWins()
    {
        var system = new GameObject("s").AddComponent<ConfigSlotSystem>();
        var installer = new GameObject("i").AddComponent<InjectionsInstaller>();
        var replacement = new GameConfig { MaxLevelsInGame = 99 };
        installer.additionalInjections = [replacement];
        // The standard configuration is still passed in, so two objects fit each GameConfig slot,
        // and the one from the installer's own list has to end up in both.
        installer.Inject([system], [_f.Config, new PlayerData(), new GameData()]);
        Assert.Same(replacement, system._gameConfig);
        Assert.Same(replacement, system.BaseConfig);
    }

    [Fact]
    public void NothingToInjectDoesNothingAndAnEmptyInjectionIsAnError()
    {
        var system = new GameObject("s").AddComponent<ConfigSlotSystem>();
        var installer = new GameObject("i").AddComponent<InjectionsInstaller>();
        installer.Inject([system], []);
        Assert.Null(system._gameConfig);
        // A null entry is refused even when a valid record stands before it.
        Assert.Throws<ArgumentNullException>(() => installer.Inject([system], [_f.Config, null]));
    }
}

public class CameraFittingTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// One number serves as both field of view and orthographic size, so both kinds of camera start
    /// from 60. The target of 1080 x 1920 is an aspect ratio of 0.5625.
    /// </summary>
    private (CameraInstaller installer, Camera camera) Setup(int width, int height, float fov = 60, bool orthographic = false)
    {
        _f.World.Screen.Width = width;
        _f.World.Screen.Height = height;
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.Orthographic = orthographic;
        camera.OrthographicSize = fov;
        var installer = new GameObject("i").AddComponent<CameraInstaller>();
        installer.scaleFOV = true;
        installer.cameras = [camera];
        installer.targetResolution = new Vector2(1080, 1920);
        return (installer, camera);
    }

    /// <summary>
    /// The tangent of half the angle is scaled by target ratio over screen ratio. For 1080 x 2340
    /// that is 0.5625 / 0.4615 = 1.21875, and tan 30° * 1.21875 = 0.7037, half of 70.26°. The wider
    /// 1536 x 2048 scales by 0.75 and narrows the view to 46.83°.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 70.26f)]
    [InlineData(1536, 2048, 46.83f)]
    [InlineData(1080, 1920, 60f)]
    public void FieldOfViewKeepsTheAuthoredHorizontalExtent(int width, int height, float expected)
    {
        var (installer, camera) = Setup(width, height);
        installer.Process();
        Assert.Equal(expected, camera.FieldOfView, 0.01f);
        // Fitting the already fitted 70.26 once more would give about 81.2 in the first case.
        installer.Resize(); // starts again from the base value: never compounds
        Assert.Equal(expected, camera.FieldOfView, 0.01f);
        Assert.True(_f.Log.Contains(LogLevel.Info, $"Current screen size is {width}x{height}. Aspect ratio is "));
    }

    [Theory]
    [InlineData(1280, 720, false, 20.70f)] // the authored width kept: a landscape window comes close
    [InlineData(1280, 720, true, 60f)]     // the authored height kept: more is seen to the sides
    [InlineData(1080, 2340, true, 70.26f)] // narrower than the target: the width is kept either way
    public void AWiderScreenCanKeepTheAuthoredHeightInstead(int width, int height, bool keepHeight, float expected)
    {
        var (installer, camera) = Setup(width, height);
        // Matters only when the screen is wider than the target: 1280 x 720 has a ratio of 1.78
        // against 0.5625, so the angle stays at 60.
        installer.keepHeightWhenWider = keepHeight;
        installer.Process();
        Assert.Equal(expected, camera.FieldOfView, 0.01f);
    }

    [Fact]
    public void AnOrthographicCameraGoesThroughTheSameFormulaAndTheClampActsOnTheTargetRatio()
    {
        // The size is put through the tangent as if it were an angle: 60 becomes 70.26, where
        // plain scaling by 1.21875 would give 73.125.
        var (installer, camera) = Setup(1080, 2340, orthographic: true);
        installer.clampAspectRatio = true; // default bounds (0, 1) leave a portrait target alone
        installer.Process();
        Assert.Equal(70.26f, camera.OrthographicSize, 0.01f);
    }

    [Fact]
    public void DisabledFittingTouchesNothingAndSaysSoOnlyWhenAskedToResize()
    {
        var (installer, camera) = Setup(1080, 2340);
        installer.scaleFOV = false;
        installer.Process();
        installer.AddCamera(camera, true);
        // Checked before Resize, to show that Process and AddCamera stay silent while fitting is
        // off.
        Assert.Empty(_f.Log.Entries);
        installer.Resize();
        Assert.Equal(["Resize is disabled in Installer's settings"], _f.Log.Messages(LogLevel.Info));
        Assert.Equal(60f, camera.FieldOfView);
    }

    [Fact]
    public void AddingACameraTwiceIsReportedAndAListedDuplicateIsAnError()
    {
        var (installer, camera) = Setup(1080, 2340);
        installer.Process();
        // Process logs the screen size, so the log is emptied to leave only the message of
        // AddCamera.
        _f.Log.Clear();
        installer.AddCamera(camera, true);
        Assert.Equal(["Camera was already added"], _f.Log.Messages(LogLevel.Info));
        // Unlike a second AddCamera, which only logs, the same camera twice in the list makes
        // Process throw.
        installer.cameras = [camera, camera];
        Assert.Throws<ArgumentException>(installer.Process);
    }
}
