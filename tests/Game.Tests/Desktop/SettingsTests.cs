/*
 * Checks the player's settings from both ends: how they are stored and read back, and how the
 * settings screen changes them. The store tests put JSON text straight into Prefs, load it and
 * compare the values and the warnings logged. The screen tests click through the shipped game and
 * then read the stored values. SettingsStore.Current is static and keeps the settings in memory,
 * so a test must relaunch or reset the store before it can tell what was really written.
 */
using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Orvel;

namespace Glidepath.Game.Tests.Desktop;

public class SettingsStoreTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    private int Warnings => _f.Log.Messages(LogLevel.Warning).Count();

    [Fact]
    public void SettingsComeBackAtTheNextLaunchUnderTheirOwnKeyAndTheRecordIsLeftAlone()
    {
        // Gives the game record some content first, so there is something to compare after the
        // settings are saved.
        Bootstrap.SaveGame();
        string record = Prefs.GetString(Bootstrap.saveKey);
        var s = SettingsStore.Current;
        // Each value differs from its default, so a field that is not written or not read back
        // shows up.
        s.masterVolume = 0.3f;
        s.effectsVolume = 0f;
        s.musicVolume = 0.9f;
        s.vibration = false;
        s.fullscreen = true;
        s.steerLeft = Key.J;
        s.steerRight = Key.L;
        SettingsStore.Save();

        // Without the relaunch, Current could hand back the object just changed and prove nothing
        // about storage.
        _f.Relaunch();
        var back = SettingsStore.Current;
        Assert.Equal((0.3f, 0f, 0.9f, false, true, Key.J, Key.L),
            (back.masterVolume, back.effectsVolume, back.musicVolume, back.vibration, back.fullscreen, back.steerLeft, back.steerRight));
        Assert.Equal(record, Prefs.GetString(Bootstrap.saveKey));
        Assert.DoesNotContain("masterVolume", record);
        Assert.DoesNotContain("musicVolume", record);
        Assert.Equal(0, Warnings);
    }

    [Fact]
    public void AFirstLaunchHasTheDefaultsAndSaysSoOnce()
    {
        var s = SettingsStore.Current;
        Assert.Equal((PlayerSettings.DefaultMasterVolume, 1f, PlayerSettings.DefaultMusicVolume, true, false, Key.Left, Key.Right),
            (s.masterVolume, s.effectsVolume, s.musicVolume, s.vibration, s.fullscreen, s.steerLeft, s.steerRight));
        Assert.Single(_f.Log.Messages(LogLevel.Info), m => m.Contains("default settings"));
        Assert.Equal(0, Warnings);
    }

    [Theory]
    [InlineData("masterVolume", "1.5")]
    [InlineData("masterVolume", "\"loud\"")]
    [InlineData("effectsVolume", "-0.1")]
    [InlineData("effectsVolume", "null")]
    [InlineData("musicVolume", "2")]
    [InlineData("musicVolume", "\"soft\"")]
    [InlineData("musicVolume", "[0.5]")]
    [InlineData("vibration", "\"yes\"")]
    [InlineData("fullscreen", "1")]
    [InlineData("steerLeft", "\"Escape\"")]
    [InlineData("steerLeft", "\"Banana\"")]
    [InlineData("steerRight", "\"7\"")]
    [InlineData("steerRight", "\"P\"")]
    public void ADamagedValueFallsBackToItsDefaultWithOneLineAndTheOthersAreKept(string field, string json)
    {
        // Raw JSON text, which is why the key names carry their own quotes. All seven values are
        // valid and differ from the defaults, so a kept value cannot be mistaken for a fallback.
        var values = new Dictionary<string, string>
        {
            ["masterVolume"] = "0.4", ["effectsVolume"] = "0.6", ["musicVolume"] = "0.3", ["vibration"] = "false",
            ["fullscreen"] = "true", ["steerLeft"] = "\"A\"", ["steerRight"] = "\"D\"",
        };
        values[field] = json;
        Prefs.SetString(SettingsStore.Key, "{" + string.Join(",", values.Select(kv => $"\"{kv.Key}\":{kv.Value}")) + "}");

        // Valid JSON is not enough: Escape and P are real keys but may not steer, and "7" is
        // refused although Enum.Parse would accept a number.
        var s = SettingsStore.Load();
        var defaults = new PlayerSettings();
        // Only the damaged field takes its default. Vibration is stored as false and defaults to
        // true, so it is true just when it is the damaged one; fullscreen is the other way round.
        var expected = (field == "masterVolume" ? defaults.masterVolume : 0.4f, field == "effectsVolume" ? defaults.effectsVolume : 0.6f,
            field == "musicVolume" ? defaults.musicVolume : 0.3f, field == "vibration" && defaults.vibration, field != "fullscreen",
            field == "steerLeft" ? defaults.steerLeft : Key.A, field == "steerRight" ? defaults.steerRight : Key.D);
        Assert.Equal(expected, (s.masterVolume, s.effectsVolume, s.musicVolume, s.vibration, s.fullscreen, s.steerLeft, s.steerRight));
        var warning = Assert.Single(_f.Log.Messages(LogLevel.Warning));
        Assert.Contains("Setting " + field, warning);
    }

    [Theory]
    [InlineData("{\"masterVolume\": 0.5", "damaged")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("", "damaged")]
    public void StoredSettingsThatAreNotReadableGiveTheDefaultsWithOneLine(string text, string said)
    {
        Prefs.SetString(SettingsStore.Key, text);
        var s = SettingsStore.Load();
        Assert.Equal(PlayerSettings.DefaultMasterVolume, s.masterVolume);
        // One line covers the whole text; there must not be a further warning for each setting
        // that fell back.
        Assert.Contains(said, Assert.Single(_f.Log.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void AMissingValueIsItsDefaultWithOneLineEach()
    {
        // Settings saved before there was music have no music volume: it comes in at its default.
        Prefs.SetString(SettingsStore.Key, "{\"masterVolume\":0.2,\"vibration\":false,\"fullscreen\":false,\"steerLeft\":\"A\"}");
        var s = SettingsStore.Load();
        Assert.Equal((0.2f, 1f, PlayerSettings.DefaultMusicVolume, Key.A, Key.Right), (s.masterVolume, s.effectsVolume, s.musicVolume, s.steerLeft, s.steerRight));
        // The second word of a warning is the setting's name, as in "Setting musicVolume". The
        // comparison also fixes the order of the lines.
        Assert.Equal(["effectsVolume", "musicVolume", "steerRight"], _f.Log.Messages(LogLevel.Warning).Select(m => m.Split(' ')[1]));
    }

    [Fact]
    public void OneKeyForBothSidesPutsBothBackToTheirDefaults()
    {
        Prefs.SetString(SettingsStore.Key, "{\"masterVolume\":0.2,\"effectsVolume\":1,\"musicVolume\":1,\"vibration\":true,\"fullscreen\":false,\"steerLeft\":\"J\",\"steerRight\":\"J\"}");
        var s = SettingsStore.Load();
        // J is fine for either side alone. Since the store cannot tell which side should keep it,
        // neither does, and the pair gets one warning.
        Assert.Equal((Key.Left, Key.Right), (s.steerLeft, s.steerRight));
        Assert.Single(_f.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void RumbleFollowsTheSettingWhileTheVibrationLogKeepsEveryRequest()
    {
        _f.Scene(() => new GameObject("Nothing"));
        Vibration.Vibrate(50);
        Assert.True(_f.World.Input.TakeRumble(out float seconds));
        // The request is in milliseconds and the rumble in seconds: 50 becomes 0.05.
        Assert.Equal(0.05f, seconds, 3);

        SettingsStore.Current.vibration = false;
        Vibration.Vibrate(300);
        // The first rumble was already taken above, so a true here could only come from the
        // request for 300, made with the setting off.
        Assert.False(_f.World.Input.TakeRumble(out _));
        Assert.Equal([50L, 300L], Vibration.Requests);
    }
}

/// <summary>The settings screen in the shipped game scene, reached from the pause.</summary>
public class SettingsPanelTests : IDisposable
{
    private readonly ShippedGame _g = new();

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// Leaves the run paused underneath, so closing the screen leads back to the pause and not to
    /// the flight.
    /// </summary>
    private SettingsPanel OpenSettings()
    {
        _g.Fly();
        _g.Press(Key.Escape);
        _g.Click(_g.Pause.PausePanel.SettingsButton);
        return _g.Settings;
    }

    /// <summary>
    /// Drops the settings held in memory, so that Current has to read what was saved. It also
    /// replaces the Current object, so don't keep an older reference across this call.
    /// </summary>
    private static PlayerSettings Stored()
    {
        SettingsStore.Reset();
        return SettingsStore.Current;
    }

    [Fact]
    public void EachButtonChangesItsSettingAndTheChangeIsSavedAtOnce()
    {
        var panel = OpenSettings();
        _g.Click(panel.MasterDown);
        _g.Click(panel.MasterDown);
        for (int i = 0; i < 3; i++) _g.Click(panel.EffectsUp); // already at the top
        // Stops at 0: an unclamped value would reach -0.1 here, and the one step up below would
        // end at 0 instead of 0.1.
        for (int i = 0; i < 8; i++) _g.Click(panel.MusicDown); // seven tenths down to nothing, then no further
        _g.Click(panel.MusicUp);
        _g.Click(panel.VibrationButton);
        _g.Click(panel.FullscreenButton);

        var stored = Stored();
        // The floats are compared exactly, so repeated steps must land on clean tenths. Two steps
        // down from 0.8 must give 0.6f without rounding drift.
        Assert.Equal((0.6f, 1f, 0.1f, false, true), (stored.masterVolume, stored.effectsVolume, stored.musicVolume, stored.vibration, stored.fullscreen));
        // The click changes the setting and also leaves a request for the window host to take.
        Assert.True(_g.World.Screen.TakeFullscreenRequest(out bool full) && full);
        string Shown(string row) => panel.GameObject.Transform.Find($"Content/{row}/Value")!.GetComponent<Label>()!.Text;
        Assert.Equal(("60%", "100%", "10%"), (Shown("Master"), Shown("Effects"), Shown("Music")));
    }

    [Fact]
    public void MultisamplingIsSwitchedForTheNextLaunchAndWrittenAtOnce()
    {
        var panel = OpenSettings();
        string Shown() => panel.GameObject.Transform.Find("Content/Multisampling/Toggle/Label")!.GetComponent<Label>()!.Text;
        Assert.Equal(GraphicsSettings.MultisamplingDefault ? "ON" : "OFF", Shown());
        _g.Click(panel.MultisamplingButton);
        // Compared with the default rather than a fixed value, so the test holds whichever way the
        // default is set.
        Assert.Equal(!GraphicsSettings.MultisamplingDefault, GraphicsSettings.Multisampling);
        Assert.Equal(GraphicsSettings.MultisamplingDefault ? "OFF" : "ON", Shown());

        _g.F.ReopenStore(); // the next launch reads the file
        Assert.Equal(!GraphicsSettings.MultisamplingDefault, GraphicsSettings.Multisampling);
    }

    [Fact]
    public void ARemappedKeySteersAndTheOldOneNoLonger()
    {
        var panel = OpenSettings();
        _g.Click(panel.SteerLeftButton);
        Assert.True(panel.IsChoosingKey);
        _g.Press(Key.J);
        Assert.False(panel.IsChoosingKey);
        Assert.Equal(Key.J, Stored().steerLeft);
        Assert.True(_g.Pause.IsPaused); // the chosen key did not also resume the run

        _g.Press(Key.Escape); // back to the pause
        _g.Press(Key.Escape); // and on with the flight
        Assert.Equal(1f, Time.TimeScale);
        // Left turns count as negative, so the Y angle is read as a signed one.
        float Heading() => Euler.Signed(_g.Run.PlayerAirplane!.LocalEulerAngles.Y);
        _g.Input.SetKey(Key.J, true);
        _g.Step(20);
        _g.Input.SetKey(Key.J, false);
        Assert.True(Heading() < -5f, $"J steers left (heading {Heading()})");

        float before = Heading();
        _g.Input.SetKey(Key.Left, true);
        _g.Step(20);
        _g.Input.SetKey(Key.Left, false);
        // The heading may swing back after J is let go, so this only rules out a further turn to
        // the left; 0.01 allows for rounding.
        Assert.True(Heading() >= before - 0.01f, "the left arrow no longer steers");
    }

    [Fact]
    public void ChoosingACannotStealAKeyOfThePauseAndEscapeKeepsTheOldKey()
    {
        var panel = OpenSettings();
        _g.Click(panel.SteerRightButton);
        _g.Press(Key.P);
        // A refused key leaves the choice open, so the player can try another one.
        Assert.True(panel.IsChoosingKey); // P pauses, so it is not taken
        _g.Press(Key.F5);
        Assert.True(panel.IsChoosingKey); // nor the development build's reload
        _g.Press(Key.Escape);
        Assert.False(panel.IsChoosingKey);
        Assert.True(panel.IsOpen); // the Escape went to the choice, not to closing the screen
        Assert.Equal(Key.Right, SettingsStore.Current.steerRight);
    }

    [Fact]
    public void ChoosingTheOtherSidesKeySwapsTheTwo()
    {
        var panel = OpenSettings();
        _g.Click(panel.SteerLeftButton);
        _g.Press(Key.Right);
        var stored = Stored();
        // The other side gets the old key in exchange. Both sides on one key would make the store
        // put both back to their defaults at the next load.
        Assert.Equal((Key.Right, Key.Left), (stored.steerLeft, stored.steerRight));
    }

    [Fact]
    public void TheWindowsOwnFullScreenSwitchIsRememberedAsTheSetting()
    {
        _g.Load();
        _g.World.Screen.SetFullscreen(true); // as the host reports after F11 or Alt+Enter
        // No settings screen was opened and no frame was run: the host's report alone must save
        // the setting.
        Assert.True(Stored().fullscreen);
    }
}
