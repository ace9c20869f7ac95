/*
 * Loads the shipped game scene and reads its labels and gauges in the menu, in flight and after a
 * loss. Start stores a record if one is given, loads the scene and runs a frame. MenuTapper then
 * gets from the menu into the game, and JoystickHand steers where a test needs a crash. Both act
 * before a frame, so that frame sees their input.
 */
using System.Numerics;
using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Glidepath.Pilots;
using Glidepath.Play;
using Orvel;

namespace Glidepath.Game.Tests.Outcome;

/// <summary>The read-outs of the shipped game scene, as a player sees them on the menu and in flight.</summary>
public class ShippedScreensTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The record must be saved before the scene loads, because the game reads it while starting.
    /// With null nothing is saved and the player starts fresh.
    /// </summary>
    private void Start(PlayerData? stored)
    {
        if (stored != null) SaveExtension.Save(stored, Bootstrap.saveKey);
        _f.World.Scenes.SetBuildList(GameContent.BuildList(ContentLibrary.Current));
        _f.World.Scenes.LoadSceneNow(1);
        _f.Frame();
    }

    /// <summary>
    /// The badge shows the wins plus one, not the template number: 4 wins with template 2 waiting
    /// shows 5.
    /// </summary>
    [Theory]
    [InlineData(0, "1")]
    [InlineData(4, "5")]
    public void TheMenuShowsTheLevelThePlayerPlaysNext(int won, string shown)
    {
        Start(won == 0 ? null : new PlayerData { LevelNumberToLoad = 2, LevelScore = won });
        Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate());
        var level = _f.World.Find("LevelBadge")!.Transform.Find("Value")!.GetComponent<Label>()!;
        Assert.True(level.IsActiveAndEnabled);
        Assert.Equal(shown, level.Text);
    }

    [Fact]
    public void InFlightTheGameScreenShowsTheFuelTheSpeedAndTheLevel()
    {
        Start(null);
        var tapper = new MenuTapper();
        for (int i = 0; i < 10 && !tapper.Done; i++)
        {
            tapper.BeforeFrame(_f.World);
            _f.Frame();
        }
        // The loop above gives up after 10 frames, so this catches a menu that was not passed.
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        var speed = _f.World.FindObjectOfType<SpeedDisplaySystem>()!.SpeedValueText;
        var fuel = _f.World.FindObjectOfType<GasDisplayingSystem>()!.GasImage;
        var level = _f.World.Find("LevelBadge")!.Transform.Find("Value")!.GetComponent<Label>()!;
        for (int i = 0; i < 180; i++) _f.Frame();
        Assert.True(speed.IsActiveAndEnabled && fuel.IsActiveAndEnabled && level.IsActiveAndEnabled);
        Assert.Contains(speed.Text, new[] { "120", "109", "112", "104" });
        // After 180 frames, three seconds at 60 a second, some fuel must be gone but at least half
        // must remain.
        Assert.InRange(fuel.FillAmount, 0.5f, 0.95f);
        Assert.Equal("1", level.Text);
    }

    /// <summary>
    /// The template and a steadily held sideways stick together bring about each crash: template 1
    /// ends at the level's edge with the stick at -1 and on the ground with it centred.
    /// </summary>
    [Theory]
    [InlineData(7, 0f, "You hit the enemy airplane")]
    [InlineData(1, -1f, "You flew past the edge of the level")]
    [InlineData(1, 0f, "You hit the ground")]
    public void TheLoseScreenNamesWhatBrokeTheAirplane(int template, float stick, string shown)
    {
        Start(new PlayerData { LevelNumberToLoad = template });
        var tapper = new MenuTapper();
        var hand = new JoystickHand(new HeldStick(new Vector2(stick, 0)));
        // The limit is 3600 frames, a minute of play, so a flight that does not end in a loss
        // fails at the assertion below instead of hanging.
        for (int i = 0; i < 60 * 60 && Bootstrap.GetCurrentGamestate() != EGamestate.Lose; i++)
        {
            if (tapper.Done) hand.BeforeFrame(_f.World);
            else tapper.BeforeFrame(_f.World);
            _f.Frame();
        }
        Assert.Equal(EGamestate.Lose, Bootstrap.GetCurrentGamestate());
        var cause = _f.World.FindObjectOfType<LoseCauseDisplaySystem>()!.CauseText;
        Assert.True(cause.IsActiveAndEnabled);
        Assert.Equal(shown, cause.Text);
    }
}
