/*
 * Checks how the airplane's movement system moves it and how a speed change carries the state from
 * rolling through braking to standing. The constructor builds an airplane with one passenger, sets
 * a speed of 20 and injects the shared game data, through which the tests set and read the
 * airplane state. A helper then alternates a fixture frame, which advances time and the speed
 * tween, with a direct update of the movement system. Expected positions and times follow from
 * that speed and the 0.1 s default step.
 */
using System.Numerics;
using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Orvel;

namespace Glidepath.Game.Tests.Flight;

public class MovementTests : IDisposable
{
    private readonly GameFixture _f = new();
    private readonly GameData _game = new();
    private readonly AirplaneMovementSystem _movement;
    private readonly Animator _passenger;
    private readonly Transform _airplane;

    public MovementTests()
    {
        // The one passenger object stands in for the lean target and both airplane models, as
        // these tests look only at its animator and at the root's position.
        var airplane = Authored.Build("""
            {
              "name": "Airplane",
              "components": [{ "$type": "PlayerAirplaneComponent", "_peopleAnimators": [{ "ref": "passenger" }], "_leanTarget": { "ref": "passenger" },
                "_normalAirplane": { "ref": "passenger" }, "_brokenAirplane": { "ref": "passenger" }, "_explosionVFX": { "asset": "resources/Explosion" } }],
              "children": [{ "name": "Passenger", "id": "passenger", "components": [{ "$type": "Animator", "controller": { "asset": "config/Passenger" } }] }]
            }
            """);
        _airplane = airplane.Transform;
        var component = airplane.GetComponent<PlayerAirplaneComponent>()!;
        _passenger = Assert.Single(component.PeopleAnimators);
        _game.PlayerAirplane = _airplane;
        _game.PlayerAirplaneComponent = component;
        _movement = new GameObject("Movement").AddComponent<AirplaneMovementSystem>();
        _movement.SetSpeed(20);
        new GameObject("Injector").AddComponent<InjectionsInstaller>().Inject([_movement], [_f.Config, new PlayerData(), _game]);
        _game.AirplaneMovementSystem = _movement;
    }

    public void Dispose() => _f.Dispose();

    private void Frames(int n, float dt = 0.1f)
    {
        for (int i = 0; i < n; i++)
        {
            _f.Frame(dt);
            // The test calls the update itself, after the frame, so the move uses that frame's
            // time step and the speed the tween has just set.
            _movement.OnUpdate();
        }
    }

    [Fact]
    public void TheAirplaneMovesAlongItsForwardInProportionToTheFrameTime()
    {
        // A yaw of 90 degrees turns forward onto +X, so five frames of 0.1 s at speed 20 give x =
        // 10. Frames of zero length add nothing.
        _airplane.EulerAngles = new Vector3(0, 90, 0);
        Frames(5, 0.1f);
        Assert.Equal(10f, _airplane.Position.X, 1e-3f);
        Frames(3, 0f);
        Assert.Equal(10f, _airplane.Position.X, 1e-3f);

        foreach (var still in new[] { AirplaneState.Broken, AirplaneState.Stopped })
        {
            _game.airplaneState = still;
            Frames(2);
            Assert.Equal(10f, _airplane.Position.X, 1e-3f);
        }
        // Crashed still flies on, unlike Broken and Stopped: one frame adds 20 × 0.1 = 2, from 10
        // to 12.
        _game.airplaneState = AirplaneState.Crashed;
        Frames(1);
        Assert.Equal(12f, _airplane.Position.X, 1e-3f);
    }

    [Fact]
    public void InBrokenChangeSpeedChangesNothing()
    {
        _game.airplaneState = AirplaneState.Broken;
        _movement.ChangeSpeed(0, 1, AirplaneState.Moving, 0.5f, true);
        Assert.Equal(AirplaneState.Broken, _game.airplaneState);
        Assert.Null(_movement.GetChangeSpeedTween());
        // Two seconds outlast the 0.5 s delay and 1 s change that were asked for, so a change that
        // had only been postponed would show up.
        Frames(20);
        Assert.Equal(20f, _movement.GetMovingSpeed());
        Assert.Empty(Vibration.Requests);
    }

    [Fact]
    public void WithADelayTheStateSwitchesAtOnceAndTheSpeedWaitsThenBrakingStarts()
    {
        _movement.ChangeSpeed(0, 1f, AirplaneState.Moving, 0.5f, true);
        Assert.Equal(AirplaneState.Moving, _game.airplaneState);
        _movement.SetSpeed(7); // overwritten by the tween's first update, which starts from the speed at the call
        Frames(4); // 0.4 s: still waiting out the delay
        Assert.Equal(7f, _movement.GetMovingSpeed());
        Assert.Equal(AirplaneState.Moving, _game.airplaneState);
        Assert.Empty(Vibration.Requests);

        Frames(2); // the delay has passed: braking begins
        Assert.Equal(AirplaneState.Stopping, _game.airplaneState);
        Assert.Equal([300L], Vibration.Requests);
        Assert.Equal("Shaking", _passenger.CurrentStateName);
        Assert.InRange(_movement.GetMovingSpeed(), 0.1f, 20f);

        // Eighteen frames make 1.8 s in all, past the 1.5 s of delay and braking, so the tween has
        // completed and set Stopped.
        Frames(12);
        Assert.Equal(AirplaneState.Stopped, _game.airplaneState);
        Assert.Equal(0f, _movement.GetMovingSpeed());
    }

    [Fact]
    public void WithoutShakingTheTargetStateGoesStraightToStoppedAndASpeedTweenKilledInItsDelayLeavesTheRoll()
    {
        _movement.ChangeSpeed(0, 0.3f, AirplaneState.Moving, 0, false);
        Frames(5);
        Assert.Equal(AirplaneState.Stopped, _game.airplaneState);
        Assert.Empty(Vibration.Requests);

        _game.airplaneState = AirplaneState.Flying;
        _movement.SetSpeed(15);
        _movement.ChangeSpeed(0, 1, AirplaneState.Moving, 1, true);
        // Killed during its 1 s delay, the tween never starts braking or completes. Moving remains
        // because the call itself set it, and three seconds later the speed is still 15.
        _movement.GetChangeSpeedTween()!.Value.Kill();
        Frames(30);
        Assert.Equal(AirplaneState.Moving, _game.airplaneState);
        Assert.Equal(15f, _movement.GetMovingSpeed());

        _movement.ResetChangeSpeedTween();
        Assert.Null(_movement.GetChangeSpeedTween());
    }

    [Fact]
    public void ASpeedTweenCompletingWhileBrokenStillSeatsThePassengersAndKeepsBroken()
    {
        _movement.ChangeSpeed(0, 0.2f, AirplaneState.Moving);
        // Broken has to be set after the call, since a speed change asked for in that state does
        // nothing. The 0.2 s tween then completes within the five frames without overwriting it.
        _game.airplaneState = AirplaneState.Broken;
        Frames(5);
        Assert.Equal(AirplaneState.Broken, _game.airplaneState);
        // One more fixture frame, without a movement update, runs before the animator's state is
        // read.
        _f.Frame(0.1f);
        Assert.Equal("Seated", _passenger.CurrentStateName);
    }
}
