/*
 * Checks what the end of a run leaves behind: the journal reports, the stored progress, the
 * vibration and the halted airplane. A test sets up the rig, lets End put the airplane in a final
 * state and run frames until the game state is left, and then reads the journal through Outcomes
 * and the record through Stored. Stopped leads to the win state and Broken to the lose state; the
 * other airplane states must keep the run going. The last test adds a movement and a shake system
 * of its own to see both stilled.
 */
using System.Numerics;
using Glidepath.Engine;
using Glidepath.Game.Tests.Services;
using Orvel;

namespace Glidepath.Game.Tests.Outcome;

public class WinAndLossTests : IDisposable
{
    /// <summary>
    /// Starts without a stored record, as for a new player. One test swaps in a rig with a record,
    /// hence no readonly.
    /// </summary>
    private OutcomeRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// &amp;&amp; binds tighter than ||: progression entries count unless their value is "Start",
    /// while names beginning with "level_" count whatever their value. The journal's order is kept,
    /// so callers can compare the whole list.
    /// </summary>
    private static List<Journal.Entry> Outcomes() =>
        Journal.Entries().Where(e => e.Name.StartsWith("Level ") && e.Value != "Start" || e.Name.StartsWith("level_")).ToList();

    [Fact]
    public void AFreshPlayersWinIsReportedAsLevelOneCountedAndAdvancesToTemplateTwo()
    {
        _rig.End(AirplaneState.Stopped);

        Assert.Equal(EGamestate.Win, Bootstrap.GetCurrentGamestate());
        // The level reported is the one just played, taken before the win is counted: 0 wins shows
        // level 1, and the score becomes 1 afterwards.
        Assert.Equal([new("game", "progression", "Level 1", "Complete"), new("product", "event", "level_win", "1")], Outcomes());
        var stored = _rig.Stored();
        Assert.Equal(1, stored.LevelScore);
        Assert.Equal(2, stored.LevelNumberToLoad);
        // Template 2 still belongs to the authored levels, so no pattern has been entered yet.
        Assert.Equal(new Vector2Int(0, 0), stored.CurrenLevelRandomPatternAndLevel);
        Assert.Empty(Vibration.Requests);

        // The game state runs no more: the outcome is reported once.
        for (int i = 0; i < 30; i++) _rig.F.Frame();
        Assert.Equal(2, Outcomes().Count);
    }

    [Fact]
    public void AFreshPlayersLossIsReportedAsLevelOneVibratesAndLeavesTheLevelWhereItWas()
    {
        _rig.End(AirplaneState.Broken);

        Assert.Equal(EGamestate.Lose, Bootstrap.GetCurrentGamestate());
        Assert.Equal([new("game", "progression", "Level 1", "Fail"), new("product", "event", "level_fail", "1")], Outcomes());
        var stored = _rig.Stored();
        Assert.Equal(0, stored.LevelScore);
        Assert.Equal(1, stored.LevelNumberToLoad);
        Assert.Equal([100L], Vibration.Requests);
    }

    [Fact]
    public void TheReportsCarryTheShownLevelNotTheTemplate()
    {
        _rig.Dispose();
        // The template (2) and the shown level (6 wins + 1 = 7) differ on purpose, so a report
        // that used the template would be caught.
        _rig = new OutcomeRig(new PlayerData { LevelNumberToLoad = 2, LevelScore = 6, CurrenLevelRandomPatternAndLevel = new Vector2Int(1, 1) });
        _rig.End(AirplaneState.Stopped);
        Assert.Contains(new Journal.Entry("product", "event", "level_win", "7"), Outcomes());
        Assert.Contains(new Journal.Entry("game", "progression", "Level 7", "Complete"), Outcomes());
        Assert.Equal(7, _rig.Stored().LevelScore);
    }

    [Theory]
    [InlineData(AirplaneState.Flying)]
    [InlineData(AirplaneState.Landing)]
    [InlineData(AirplaneState.Moving)]
    [InlineData(AirplaneState.Crashed)]
    [InlineData(AirplaneState.Stopping)]
    public void EveryOtherStateKeepsTheRunGoing(AirplaneState state)
    {
        // Set directly rather than through End, which asserts that the game state has been left.
        // Crashed is among these states: the run goes on until the airplane is Broken or Stopped.
        _rig.Game.airplaneState = state;
        for (int i = 0; i < 10; i++) _rig.F.Frame();
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        Assert.Empty(Outcomes());
    }

    [Theory]
    [InlineData(AirplaneState.Stopped)]
    [InlineData(AirplaneState.Broken)]
    public void TheEndOfTheFlightCancelsTheBrakingWhereItStandsAndStillsTheCameraShake(AirplaneState outcome)
    {
        var world = _rig.F.World;
        var movement = new GameObject("Movement").AddComponent<AirplaneMovementSystem>();
        var shake = new GameObject("Shake").AddComponent<CameraShakeSystem>();
        // One camera object fills all the references the component asks for; what the test reads
        // from it is the noise.
        var parts = Framework.Authored.Build("""
            { "name": "Parts", "components": [{ "$type": "PlayerAirplaneComponent", "_cameras": [{ "ref": "cam" }], "_leanTarget": { "ref": "cam" },
                "_normalAirplane": { "ref": "cam" }, "_brokenAirplane": { "ref": "cam" }, "_explosionVFX": { "asset": "resources/Explosion" } }],
              "children": [{ "name": "Cam", "id": "cam", "components": [{ "$type": "VirtualCamera" }, { "$type": "CameraNoise" }] }] }
            """).GetComponent<PlayerAirplaneComponent>()!;
        var game = _rig.Game;
        // These references must be in the run data before End, since the outcome reaches the
        // movement and the shake through them.
        game.PlayerAirplaneComponent = parts;
        game.AirplaneMovementSystem = movement;
        game.CameraShakeSystem = shake;
        // Injection comes before OnInit and Shake, so the systems have the configuration and run
        // data when they start working.
        new GameObject("Injector").AddComponent<InjectionsInstaller>().Inject([movement, shake], [_rig.F.Config, _rig.Player, game]);
        shake.OnInit();
        shake.Shake(5);
        movement.ChangeSpeed(0, 10, AirplaneState.Moving);
        // Half a second leaves the change from 0 to 10 under way. The range check below makes sure
        // the speed is at neither end, otherwise a halted change would look like a finished or
        // unstarted one.
        world.Step(0.5f);
        float speed = movement.GetMovingSpeed();
        Assert.InRange(speed, 0.1f, 9.9f);

        _rig.End(outcome);
        // Two more seconds of frames would carry a change that was still running visibly past the
        // noted speed.
        for (int i = 0; i < 120; i++) _rig.F.Frame();

        Assert.False(movement.GetChangeSpeedTween()!.Value.IsActive);
        Assert.Equal(speed, movement.GetMovingSpeed(), 1e-3f);
        var camNoise = parts.Cameras[0].GetComponent<CameraNoise>()!;
        Assert.Equal(0f, camNoise.AmplitudeGain);
        Assert.Equal(0f, camNoise.FrequencyGain);
    }
}
