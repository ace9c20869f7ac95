/*
 * Follows the airplane from touching the road to standing still, and from rolling back into the
 * air. A flight rig steps the simulation; the tests wait for a state, compare how long it took,
 * then check pose, speed, trails and vibration. A landing runs through Landing, Moving, Stopping
 * and Stopped, while a nose-up pitch seen in Moving leads to TakingOff. Some tests call the
 * landing or collision handler directly, so they need no real contact.
 */
using System.Numerics;
using Glidepath.Engine;
using Orvel;

namespace Glidepath.Game.Tests.Flight;

public class LandingTests : IDisposable
{
    private readonly FlightRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// True only when every wheel trail emits, so a false result means at least one is off, not
    /// necessarily all.
    /// </summary>
    private bool TrailsOn => _rig.Parts.WheelTrails.All(t => t.Emitting);

    /// <summary>Level, banked and turned a little, a few units above the road's start.</summary>
    private void Approach()
    {
        // The positive pitch of 12 points the nose down, since nose-up angles are negative here,
        // and the short stick push leaves a bank. The landing therefore has pitch, heading and
        // bank to bring back to 0.
        _rig.Airplane.Position = new Vector3(3, 2.5f, 52);
        _rig.Airplane.LocalEulerAngles = new Vector3(12, 10, 0);
        _rig.Stick(0.5f);
        _rig.Frames(10);
        _rig.Stick(0);
    }

    [Fact]
    public void TouchingTheRoadSettlesTheAirplaneRollsOnBrakesAndStops()
    {
        Approach();
        _rig.Until(AirplaneState.Landing, maxSeconds: 2);
        Assert.NotEqual(0f, _rig.Bank);
        Assert.False(TrailsOn);

        // Until gives back the seconds it waited, so each phase can be timed: about 0.5 for
        // settling, 0.5 for rolling and 1 for braking.
        float landing = _rig.Until(AirplaneState.Moving);
        Assert.Equal(0.5f, landing, 0.05f);
        Assert.Equal(1.2f, _rig.Airplane.Position.Y, 1e-3f); // the set height, not the road's
        Assert.Equal(0f, _rig.Pitch, 1e-3f);
        Assert.Equal(0f, _rig.Heading, 1e-3f);
        Assert.Equal(0f, _rig.Bank, 1e-3f);
        Assert.Equal(10f, _rig.Movement.GetMovingSpeed());

        float rolling = _rig.Until(AirplaneState.Stopping);
        Assert.Equal(0.5f, rolling, 0.05f);
        Assert.Contains(300L, Vibration.Requests);
        _rig.Frame();
        Assert.True(TrailsOn);

        float braking = _rig.Until(AirplaneState.Stopped);
        Assert.Equal(1f, braking, 0.05f);
        float z = _rig.Airplane.Position.Z;
        _rig.Seconds(1);
        Assert.Equal(z, _rig.Airplane.Position.Z);
        Assert.Equal(AirplaneState.Stopped, _rig.State);
    }

    [Fact]
    public void ASecondRoadContactRestartsTheLandingAndTheTrailsAreNotSwitchedAgain()
    {
        Approach();
        _rig.Until(AirplaneState.Stopping);
        _rig.Frame();
        Assert.True(TrailsOn);
        // Switching the trails off by hand makes a second switch-on visible: if the repeated
        // landing turned them all on again, the last assertion would fail.
        foreach (var trail in _rig.Parts.WheelTrails) trail.Emitting = false;
        _rig.Frames(10);

        // Half-way through braking the root enters the road again (a bump): descent, roll and braking start over.
        float speed = _rig.Movement.GetMovingSpeed();
        var rootTrigger = _rig.Airplane;
        _rig.Landing.Land(rootTrigger, _rig.Road);
        Assert.Equal(AirplaneState.Landing, _rig.State);
        _rig.Frames(3);
        Assert.Equal(speed, _rig.Movement.GetMovingSpeed()); // the first braking was killed
        _rig.Until(AirplaneState.Moving, maxSeconds: 0.6f);
        _rig.Until(AirplaneState.Stopping, maxSeconds: 0.6f);
        _rig.Until(AirplaneState.Stopped, maxSeconds: 1.1f);
        Assert.False(TrailsOn);
    }

    [Theory]
    [InlineData(AirplaneState.Landing, "Road", AirplaneState.Landing)]
    [InlineData(AirplaneState.Crashed, "Road", AirplaneState.Crashed)]
    [InlineData(AirplaneState.Broken, "Road", AirplaneState.Landing)]
    [InlineData(AirplaneState.Stopped, "Road", AirplaneState.Landing)]
    [InlineData(AirplaneState.TakingOff, "Road", AirplaneState.Landing)]
    [InlineData(AirplaneState.Flying, "Ground", AirplaneState.Flying)]
    [InlineData(AirplaneState.Moving, "Untagged", AirplaneState.Moving)]
    public void TheRoadIsLandedOnInEveryStateButLandingAndCrashed(AirplaneState state, string tag, AirplaneState expected)
    {
        _rig.State = state;
        var other = _rig.Thing(tag, new Vector3(0, -50, 0));
        _rig.Landing.Land(_rig.Airplane, other);
        Assert.Equal(expected, _rig.State);
        // A tween shows that a new landing began. In the first row the state is Landing before and
        // after, but it was set by hand, so no tween may exist; the Broken row has to start one.
        Assert.Equal(expected == AirplaneState.Landing && state != AirplaneState.Landing, Tween.IsTweening(_rig.Airplane));
    }

    [Fact]
    public void ACanisterWhileRollingTakesOffAtTheNextPhysicsStepAndNotBefore()
    {
        // Rolling where no road starts a new landing.
        _rig.Airplane.Position = new Vector3(5, 1.2f, -40);
        // Moving starts at once, with braking due only after 2 seconds, so the whole take-off
        // falls inside the delay and the braking tween is still waiting when it is killed.
        _rig.Movement.ChangeSpeed(0, 1, AirplaneState.Moving, 2, true);
        var braking = _rig.Movement.GetChangeSpeedTween()!.Value;
        _rig.Frames(5);

        var canister = _rig.Thing("Canister", new Vector3(0, 50, 0));
        _rig.Rotation.HandleCollision(_rig.Hitbox, canister);
        bool levelAfterTick = true;
        _rig.Driver.AfterTick = () => levelAfterTick &= _rig.State != AirplaneState.Moving || _rig.Pitch == 0;

        // Frames shorter than a physics step: the lift writes a nose-up pitch after the first tick, but only a
        // physics step runs the take-off test.
        var clock = _rig.F.World.Clock;
        int frames = 0;
        while (_rig.State == AirplaneState.Moving)
        {
            double physicsTime = clock.FixedTimeExact;
            _rig.Frame(0.005f);
            frames++;
            if (_rig.State == AirplaneState.TakingOff) Assert.NotEqual(physicsTime, clock.FixedTimeExact);
            else if (frames > 1) Assert.True(_rig.Pitch < 0, "the lift keeps writing the nose up after each tick");
            // Ten frames of 0.005 seconds are 0.05, which bounds the wait and keeps a missed
            // take-off from looping for ever.
            Assert.True(frames < 10);
        }
        Assert.True(frames > 1, "not in the frame of the contact");
        Assert.True(levelAfterTick, "in Moving the tick holds the pitch at 0");

        Assert.Equal(25f, _rig.Movement.GetMovingSpeed());
        _rig.Frame();
        Assert.False(braking.IsActive); // killed by the steering once the nose is up
        float y = _rig.Airplane.Position.Y;
        _rig.Seconds(1);
        // The bound of 3 is loose: at 25 per second with the nose 11 degrees up, one second climbs
        // about 25 * sin(11°) = 4.8.
        Assert.True(_rig.Airplane.Position.Y > y + 3f, "climbing at 25 with the nose up");
        Assert.Equal(AirplaneState.TakingOff, _rig.State);
    }

    [Fact]
    public void RollingWithTheNoseLevelNeverTakesOffAndAnyNoseUpPitchDoes()
    {
        _rig.State = AirplaneState.Moving;
        _rig.Airplane.Position = new Vector3(5, 1.2f, -40);
        _rig.Seconds(1);
        Assert.Equal(AirplaneState.Moving, _rig.State);
        Assert.Equal(0f, _rig.Pitch);

        // As a tween would, after the tick: the next physics step sees it.
        _rig.Airplane.LocalEulerAngles = new Vector3(-0.5f, 0, 0);
        _rig.Frame(0.02f);
        Assert.Equal(AirplaneState.TakingOff, _rig.State);
        _rig.Seconds(0.6f);
        Assert.Equal(-11f, _rig.Pitch, 1e-2f);
        Assert.Equal(25f, _rig.Movement.GetMovingSpeed());
    }
}
