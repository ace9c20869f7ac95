/*
 * Plays the shipped game through ShippedGame and checks what starts a pause, what ends it and what
 * the pause screen's buttons do. Most tests call Fly first, because the menu cannot be paused,
 * then pause with a key and act on the panel. AssertPaused ties the pause flag, the time scale and
 * the open panel together. Time scale, game state and vibration log are read from static members,
 * so each test builds its own game and disposes of it.
 */
using Glidepath.Engine;
using Orvel;

namespace Glidepath.Game.Tests.Desktop;

[Collection(AllocationCollection.Name)]
public class PauseTests : IDisposable
{
    private readonly ShippedGame _g = new();

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// Not for use while the settings are open: the run is still paused then, but the pause panel
    /// is closed.
    /// </summary>
    private void AssertPaused(bool paused)
    {
        Assert.Equal(paused, _g.Pause.IsPaused);
        Assert.Equal(paused ? 0f : 1f, Time.TimeScale);
        Assert.Equal(paused, _g.Pause.PausePanel.IsOpen);
    }

    public static TheoryData<string> PauseKeys() => ["Escape", "P", "Start"];

    private void PressPauseKey(string key)
    {
        // Start is a gamepad button; the other names must match a Key member exactly, or
        // Enum.Parse throws.
        if (key == "Start") _g.PressPad(GamepadButton.Start);
        else _g.Press(Enum.Parse<Key>(key));
    }

    [Theory]
    [MemberData(nameof(PauseKeys))]
    public void APauseKeyStopsTheFlightAndTheSameKeyLetsItGoOn(string key)
    {
        _g.Fly();
        PressPauseKey(key);
        AssertPaused(true);
        Assert.Contains(_g.F.Log.Messages(LogLevel.Info), m => m.StartsWith("The run is paused", StringComparison.Ordinal));
        float z = _g.AirplaneZ;
        _g.Step(60);
        // Exact equality holds because a time scale of 0 must add no movement at all in 60 steps.
        Assert.Equal(z, _g.AirplaneZ);

        PressPauseKey(key);
        AssertPaused(false);
        _g.Step(30);
        Assert.True(_g.AirplaneZ > z + 3f, "the airplane flies on after the pause");
    }

    [Fact]
    public void APausedRunAllocatesNothingFrameAfterFrame()
    {
        _g.Fly();
        _g.Press(Key.Escape);
        // These frames take the one-time allocations of opening the screen, so that the count
        // covers the steady state alone. The counter sees this thread only.
        _g.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _g.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        AssertPaused(true);
    }

    [Fact]
    public void ResumeOnThePauseScreenGoesOn()
    {
        _g.Fly();
        _g.Press(Key.Escape);
        _g.Click(_g.Pause.PausePanel.ResumeButton);
        AssertPaused(false);
    }

    [Fact]
    public void LosingTheWindowPausesAndThePauseScreenWaitsWhenThePlayerComesBack()
    {
        _g.Fly();
        _g.World.Screen.SetFocus(false); // as the window host reports a lost focus or a minimised window
        _g.Step();
        AssertPaused(true);
        _g.World.Screen.SetFocus(true);
        _g.Step(10);
        AssertPaused(true); // the player chooses when to go on
        _g.Press(Key.Escape);
        AssertPaused(false);
    }

    [Fact]
    public void TheMenuHasNothingToPause()
    {
        _g.Load();
        _g.Press(Key.Escape);
        Assert.False(_g.Pause.IsPaused);
        Assert.False(_g.Pause.PausePanel.IsOpen);
        _g.World.Screen.SetFocus(false);
        // The time scale is 0 here without a pause, so it alone does not tell that the run is
        // paused.
        Assert.Equal(0f, Time.TimeScale); // the hidden game stands still, as ever
        _g.World.Screen.SetFocus(true);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(_g.Pause.PausePanel.IsOpen);
    }

    [Fact]
    public void RestartFromThePauseReloadsTheSceneWithTimeRunning()
    {
        _g.Fly();
        _g.Press(Key.Escape);
        _g.Click(_g.Pause.PausePanel.RestartButton);
        _g.Step();
        // Time scale outlives the scene, so a restart that left it at 0 would freeze the new menu.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate());
        Assert.False(_g.Pause.PausePanel.IsOpen);
        Assert.Equal(50L, Vibration.Requests[^1]);
    }

    [Fact]
    public void QuitAsksTheHostToCloseTheWindow()
    {
        _g.Fly();
        _g.Press(Key.Escape);
        Assert.False(_g.World.Screen.CloseRequested);
        _g.Click(_g.Pause.PausePanel.QuitButton);
        Assert.True(_g.World.Screen.CloseRequested);
    }

    [Fact]
    public void SettingsOpenFromThePauseAndEscapeGoesBackToIt()
    {
        _g.Fly();
        _g.Press(Key.Escape);
        _g.Click(_g.Pause.PausePanel.SettingsButton);
        Assert.True(_g.Settings.IsOpen);
        Assert.False(_g.Pause.PausePanel.IsOpen);
        // Escape goes back one level at a time: it closes the settings but must not resume the
        // flight with the same press.
        _g.Press(Key.Escape);
        Assert.False(_g.Settings.IsOpen);
        AssertPaused(true);
        _g.Click(_g.Pause.PausePanel.SettingsButton);
        _g.Click(_g.Settings.BackButton);
        AssertPaused(true);
    }

    [Fact]
    public void WhilePausedThePauseScreenTakesEveryPressSoTheFlightScreensRestartCannotFire()
    {
        _g.Fly();
        _g.Press(Key.Escape);
        var restart = _g.World.FindObjectOfType<GameUIScreen>()!.RestartButton!;
        _g.Click(restart);
        // The flight's restart button lies under the pause screen; had it taken the click, the
        // state would be Menu.
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        AssertPaused(true);
    }
}
