/*
 * Checks what breaks the airplane, which cause is recorded, and how leaving the level's bounds
 * sends it into a dive. Each test gets a fresh FlightRig, sets a state or a position, and then
 * either hands a collision straight to the destruction system or steps frames so that flight,
 * contacts and bounds act on their own. The outcome is read from the airplane's state, the
 * recorded cause, the intact and broken models and the number of explosions.
 */
using System.Numerics;
using Glidepath.Engine;
using Orvel;

namespace Glidepath.Game.Tests.Flight;

public class CrashTests : IDisposable
{
    private readonly FlightRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private bool Intact => _rig.Parts.NormalAirplane.ActiveSelf && !_rig.Parts.BrokenAirplane.ActiveSelf;

    /// <summary>
    /// Calls the handler directly without stepping a frame, so the asserts that follow see the
    /// effect of this one contact.
    /// </summary>
    private void Touch(string tag) => _rig.Destruction.HandleCollision(_rig.Hitbox, _rig.Thing(tag, new Vector3(30, -50, 30)));

    [Theory]
    [InlineData(AirplaneState.Flying, AirplaneState.Broken, CrashCause.Ground)]
    // A dive past the edge of the level ends on the ground, but the edge is what broke it.
    [InlineData(AirplaneState.Crashed, AirplaneState.Broken, CrashCause.Edge)]
    [InlineData(AirplaneState.Stopping, AirplaneState.Broken, CrashCause.Ground)]
    [InlineData(AirplaneState.Landing, AirplaneState.Landing, CrashCause.None)]
    [InlineData(AirplaneState.Moving, AirplaneState.Moving, CrashCause.None)]
    [InlineData(AirplaneState.TakingOff, AirplaneState.TakingOff, CrashCause.None)]
    [InlineData(AirplaneState.Broken, AirplaneState.Broken, CrashCause.None)]
    [InlineData(AirplaneState.Stopped, AirplaneState.Stopped, CrashCause.None)]
    public void TheGroundBreaksTheAirplaneOnlyWhenItIsNotOnTheRoad(AirplaneState state, AirplaneState expected, CrashCause cause)
    {
        _rig.State = state;
        Touch("Ground");
        Assert.Equal(expected, _rig.State);
        // Broken to Broken is no new break: that row expects no explosion, no vibration and the
        // model still intact, because the state was only set by hand. Crashed to Broken is one,
        // with a single explosion and one vibration request of 100.
        bool breaks = expected == AirplaneState.Broken && state != AirplaneState.Broken;
        Assert.Equal(!breaks, Intact);
        Assert.Equal(breaks ? 1 : 0, _rig.Explosions);
        Assert.Equal(breaks ? [100L] : [], Vibration.Requests);
        Assert.Equal(cause, _rig.Destruction.Cause);
    }

    [Theory]
    [InlineData("Animal", CrashCause.Animal)]
    [InlineData("Rock", CrashCause.Rock)]
    [InlineData("Enemy", CrashCause.EnemyAirplane)]
    public void AnimalsRocksAndTheEnemyBreakItEvenOnTheRoad(string tag, CrashCause cause)
    {
        _rig.State = AirplaneState.Moving;
        Touch(tag);
        Assert.Equal(AirplaneState.Broken, _rig.State);
        Assert.False(Intact);
        Assert.False(_rig.Game.PassedGatesAndCrashed);
        Assert.Equal(cause, _rig.Destruction.Cause);
        // The first crash is the one recorded.
        Touch("Ground");
        // The airplane is Broken by now, and a touch in that state leaves the cause alone, so the
        // ground does not replace the animal, rock or enemy.
        Assert.Equal(cause, _rig.Destruction.Cause);
    }

    [Fact]
    public void ACarExplodesAndVanishesAndTheAirplaneFliesOn()
    {
        _rig.Frames(5);
        // Placed 4 ahead of the airplane, so the contact comes from the flight itself within the
        // next three frames and not from a direct call.
        var car = _rig.Thing("Car", _rig.Airplane.Position + new Vector3(0, 0, 4));
        _rig.Frames(3);
        Assert.False(car.GameObject.ActiveSelf);
        Assert.True(Intact);
        Assert.Equal(AirplaneState.Flying, _rig.State);
        var boom = Assert.Single(_rig.F.World.Objects, o => o.Name.StartsWith("Boom"));
        Assert.Equal(car.Position, boom.Transform.Position);
        Assert.Null(boom.Transform.Parent);
        Assert.Empty(Vibration.Requests);
        Assert.Equal(CrashCause.None, _rig.Destruction.Cause);

        // Once broken or stopped, nothing more happens, not even to a car.
        foreach (var state in new[] { AirplaneState.Broken, AirplaneState.Stopped })
        {
            _rig.State = state;
            var another = _rig.Thing("Car", new Vector3(40, -50, 0));
            _rig.Destruction.HandleCollision(_rig.Hitbox, another);
            Assert.True(another.GameObject.ActiveSelf);
        }
        Assert.Equal(1, _rig.Explosions);
    }

    [Fact]
    public void FlyingIntoARockBreaksTheAirplaneAndTheWreckStaysWhereItBroke()
    {
        _rig.Frames(5);
        _rig.Thing("Rock", _rig.Airplane.Position + new Vector3(0, -1, 5));
        _rig.Seconds(0.5f);
        Assert.Equal(AirplaneState.Broken, _rig.State);
        Assert.False(Intact);
        var boom = Assert.Single(_rig.F.World.Objects, o => o.Name.StartsWith("Boom"));
        // The glide still turns the wreck's root a little, so its parts move by a hair.
        Assert.True(Vector3.Distance(_rig.Parts.BrokenAirplane.Transform.Position, boom.Transform.Position) < 0.1f);
        Assert.Equal(Quaternion.Identity, boom.Transform.Rotation);
        var at = _rig.Airplane.Position;
        _rig.Seconds(1);
        Assert.Equal(at, _rig.Airplane.Position);
    }

    [Fact]
    public void ACrashAfterTheGatesEndsAsAStopWithoutBreakingTheRun()
    {
        // Must be set before the touch, since it decides between Stopped and Broken: a rock
        // touched without it gives Broken.
        _rig.Game.PassedFinish = true;
        Touch("Rock");
        Assert.Equal(AirplaneState.Stopped, _rig.State);
        Assert.True(_rig.Game.PassedGatesAndCrashed);
        Assert.False(Intact); // the wreck shows all the same
        Assert.Equal(1, _rig.Explosions);
    }

    [Fact]
    public void ObjectsWithoutOneOfTheFiveTagsAreIgnored()
    {
        Touch("Untagged");
        Touch("Canister");
        Touch("Road");
        Assert.Equal(AirplaneState.Flying, _rig.State);
        Assert.True(Intact);
    }

    [Theory]
    // The road runs along x = 5; limits 40 across, 50 up, 500 along, each inclusive.
    [InlineData(45f, 10f, 0f, true)]
    [InlineData(-35f, 10f, 0f, true)]
    [InlineData(44.99f, 10f, 0f, false)]
    [InlineData(5f, 50f, 0f, true)]
    [InlineData(5f, 49.99f, 0f, false)]
    [InlineData(5f, 10f, 500f, true)]
    [InlineData(5f, 10f, 499.99f, false)]
    [InlineData(5f, 10f, -100000f, false)]
    [InlineData(5f, -100000f, 0f, false)]
    public void TheBoundsAreInclusiveAndOpenBehindAndBelow(float x, float y, float z, bool outside)
    {
        // At speed 0 the frame's flight does not carry the airplane over a limit before the check.
        // From z = 499.99 even a slow forward speed could cross 500 and turn the expected Flying
        // into Crashed.
        _rig.Movement.SetSpeed(0);
        _rig.Airplane.Position = new Vector3(x, y, z);
        _rig.Frame();
        Assert.Equal(outside ? AirplaneState.Crashed : AirplaneState.Flying, _rig.State);
    }

    [Fact]
    public void OutsideTheAirplaneDivesUpsideDownAndTheDiveRestartsAtMostEveryThreeSeconds()
    {
        // Climbing out after a take-off, where no glide turn competes with the dive for the pitch.
        _rig.State = AirplaneState.TakingOff;
        _rig.Movement.SetSpeed(0);
        _rig.Airplane.LocalEulerAngles = new Vector3(-11, 20, 0);
        float heading = _rig.Heading;
        _rig.Airplane.Position = new Vector3(5, 50, 0);
        _rig.Seconds(1.1f);
        Assert.Equal(AirplaneState.Crashed, _rig.State);
        Assert.Equal(60f, _rig.Pitch, 1e-2f);
        Assert.Equal(heading, _rig.Heading, 1e-2f);
        Assert.Equal(0f, Euler.Signed(_rig.Airplane.LocalEulerAngles.Z), 1e-2f);

        // Something else levels it and sets another state: the state is Crashed again at the next frame, but the
        // dive waits for the roll-over to end.
        _rig.Airplane.LocalEulerAngles = Vector3.Zero;
        _rig.State = AirplaneState.Landing;
        _rig.Frame();
        Assert.Equal(AirplaneState.Crashed, _rig.State);
        // About 2.8 seconds have passed since the dive began (1.1, one frame and 1.7), so it may
        // not restart yet and the pitch stays level. The 0.5 that follows brings the total to
        // about 3.3, past the three seconds, and the nose goes down again.
        _rig.Seconds(1.7f);
        Assert.Equal(0f, _rig.Pitch, 1e-3f);
        _rig.Seconds(0.5f);
        Assert.True(_rig.Pitch > 20f, $"the dive started again: pitch {_rig.Pitch}");
        // The half turn sits on the lean target and not on the airplane's root, whose own roll was
        // still 0 in the check after the first dive.
        Assert.Equal(180f, Euler.Wrap360(_rig.Parts.LeanTarget.LocalEulerAngles.Z), 1e-2f);
    }

    [Theory]
    [InlineData(AirplaneState.Broken)]
    [InlineData(AirplaneState.Stopped)]
    public void AWreckOrAStoppedAirplaneOutsideStaysAsItIs(AirplaneState state)
    {
        _rig.State = state;
        // This is 55 across from the road at x = 5, well past the limit of 40, so only the state
        // can keep the dive from starting.
        _rig.Airplane.Position = new Vector3(60, 1, 0);
        _rig.Seconds(1);
        Assert.Equal(state, _rig.State);
        // The state alone would not reveal a roll-over that had begun, so the tween on the lean
        // target is checked as well.
        Assert.False(Tween.IsTweening(_rig.Parts.LeanTarget));
    }

    [Fact]
    public void ALeftTurnHeldForTheWholeFlightEndsBrokenOnTheGround()
    {
        var ground = _rig.Thing("Ground", new Vector3(0, -0.5f, 0), new Vector3(2000, 1, 2000));
        _rig.Airplane.Position = new Vector3(0, 40, 0);
        _rig.Stick(-1);
        // Waiting for Crashed before Broken proves the order: the edge is crossed first and the
        // ground only ends the dive, which is why the cause stays Edge.
        _rig.Until(AirplaneState.Crashed, maxSeconds: 10);
        _rig.Until(AirplaneState.Broken, maxSeconds: 5);
        Assert.True(_rig.Airplane.Position.Y < 5f, $"broke at {_rig.Airplane.Position}");
        Assert.True(ground.GameObject.ActiveSelf);
        Assert.Equal(CrashCause.Edge, _rig.Destruction.Cause);
    }
}
