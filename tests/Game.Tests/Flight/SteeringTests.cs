using System.Numerics;
using Glidepath.Engine;
using Orvel;

namespace Glidepath.Game.Tests.Flight;

[Collection(AllocationCollection.Name)]
public class SteeringTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly FlightRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private Transform Canister(Vector3 at) => _rig.Thing("Canister", at);

    [Fact]
    public void TheGlideBringsTheNoseDownToTwelveAndHoldsItThere()
    {
        _rig.Seconds(1);
        Assert.InRange(_rig.Pitch, 5f, 7f); // half-way through the 2-second turn
        _rig.Seconds(1.1f);
        Assert.Equal(12f, _rig.Pitch, 1e-3f);
        _rig.Seconds(2.5f); // a second glide turn has run out, short of the road
        Assert.Equal(12f, _rig.Pitch, 1e-3f);
        Assert.Equal(AirplaneState.Flying, _rig.State);
        Assert.True(_rig.Airplane.Position.Y < 10f - 5f, "a nose-down glide loses height");
    }

    [Theory]
    // stick x, stick y, starting heading: the dead zone turns nothing, a vertical push turns nothing,
    // the bank target is minus the stick once the heading is not 0.
    [InlineData(0.1f, 0.1f, 0f)]
    [InlineData(0.08f, 0f, 10f)]
    [InlineData(-0.1f, 0f, -20f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.5f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(1f, -0.05f, 25f)]
    public void TheStickTurnsOutsideTheDeadZoneAndTheBankFollowsMinusTheStick(float x, float y, float heading)
    {
        _rig.Airplane.LocalEulerAngles = new Vector3(0, heading, 0);
        _rig.Stick(x, y);
        const int frames = 24;
        _rig.Frames(frames);

        bool turns = MathF.Abs(x) > 0.1f || MathF.Abs(y) > 0.1f;
        // A turn about the own up axis of a pitched airplane is a little slower than the stick asks for.
        float expectedHeading = Math.Clamp(heading + (turns ? x * 60f * frames * Dt : 0f), -30f, 30f);
        Assert.Equal(expectedHeading, _rig.Heading, 0.3f);

        float target = expectedHeading == 0 ? 0 : -x;
        float expectedLean = target * (1 - MathF.Pow(1 - 4f * Dt, frames));
        Assert.Equal(expectedLean, _rig.Rotation.LeanAmount, 1e-3f);
        Assert.Equal(30f * expectedLean, _rig.Bank, 1e-2f);
        Assert.Equal(0f, Euler.Signed(_rig.Airplane.LocalEulerAngles.Z), 1e-3f);
    }

    [Fact]
    public void ALeftTurnLiftsTheRightWingAndTheBankFadesWhenTheStickIsLetGo()
    {
        _rig.Stick(-1);
        _rig.Seconds(1.5f);
        Assert.Equal(-30f, _rig.Heading, 1e-3f);
        Assert.True(_rig.Bank > 25f, $"bank {_rig.Bank}");
        Assert.True(_rig.Airplane.Position.X < -1f, "the airplane drifts to the left");

        _rig.Stick(0);
        _rig.Seconds(2);
        Assert.Equal(-30f, _rig.Heading, 1e-3f); // nothing turns it back by itself
        Assert.InRange(_rig.Bank, -0.1f, 0.1f);
    }

    [Theory]
    [InlineData(AirplaneState.Flying)]
    [InlineData(AirplaneState.Broken)]
    [InlineData(AirplaneState.Stopped)]
    public void AfterEveryTickPitchAndHeadingStayInsideTheirLimitsWhileCanistersAskForMore(AirplaneState state)
    {
        _rig.State = state;
        _rig.Movement.SetSpeed(0);
        float maxPitch = 0, maxHeading = 0;
        _rig.Driver.AfterTick = () =>
        {
            maxPitch = MathF.Max(maxPitch, MathF.Abs(_rig.Pitch));
            maxHeading = MathF.Max(maxHeading, MathF.Abs(_rig.Heading));
        };
        var canister = Canister(new Vector3(0, 50, 50));
        _rig.Stick(1);
        for (int i = 0; i < 12; i++)
        {
            _rig.Rotation.HandleCollision(_rig.Hitbox, canister);
            _rig.Seconds(0.25f);
        }
        Assert.Equal(state, _rig.State);
        Assert.Equal(60f, maxPitch, 1e-3f);
        Assert.Equal(30f, maxHeading, 1e-3f);
    }

    [Fact]
    public void ACanisterLiftsTheNoseForASecondInAnyStateThenTheGlideReturns()
    {
        _rig.Seconds(2.5f);
        var canister = Canister(new Vector3(0, 50, 50));
        _rig.Rotation.HandleCollision(_rig.Hitbox, _rig.Road); // not a canister
        _rig.Frame();
        Assert.Equal(12f, _rig.Pitch, 1e-3f);

        _rig.Rotation.HandleCollision(_rig.Hitbox, canister);
        _rig.Seconds(1);
        Assert.Equal(-18f, _rig.Pitch, 1e-3f);
        _rig.Seconds(2.1f);
        Assert.Equal(12f, _rig.Pitch, 1e-3f);

        // While crashing nothing steers and the glide does not run, but a canister still lifts the nose.
        _rig.State = AirplaneState.Crashed;
        _rig.Rotation.HandleCollision(_rig.Hitbox, canister);
        _rig.Seconds(1.5f);
        Assert.Equal(-18f, _rig.Pitch, 1e-3f);
    }

    [Fact]
    public void ACanisterTouchedThroughTheHitboxLiftsTheAirplaneAboveAPlainGlide()
    {
        _rig.Seconds(2);
        float y = _rig.Airplane.Position.Y;
        Canister(_rig.Airplane.Position + new Vector3(0, 0, 4));
        _rig.Seconds(3);
        // A plain glide at 12 loses about 6 units in 3 seconds at 10 per second.
        Assert.True(_rig.Airplane.Position.Y > y - 1f, $"y went from {y} to {_rig.Airplane.Position.Y}");
    }

    [Theory]
    // stick, canister x: the game's airplane in a held hard turn meets a canister with the low wing; the canister is
    // built before the airplane, as in a level. At 15 frames a second only the first of three or four physics steps
    // in a frame sees the new pose.
    [InlineData(1f, 10f, 15f)]
    [InlineData(-1f, -10f, 15f)]
    [InlineData(1f, 10f, 30f)]
    [InlineData(1f, 10f, 60f)]
    [InlineData(1f, 10f, 144f)]
    public void ACanisterMetInAHardTurnLiftsTheNoseOnceAtEveryFrameRate(float stick, float x, float fps)
    {
        using var rig = new FlightRig(shippedAirplane: true, level: r =>
            EngineObject.Instantiate(ContentLibrary.Current.LoadTemplate("resources/Props/Canister")).Transform.Position = new Vector3(x, 10, 14));
        int touches = 0;
        float pitchAtTouch = 0, lowest = 0;
        AirplaneListeners.Intact(rig.Parts, rig.Rotation).OnEnter += (_, other) =>
        {
            if (!other.CompareTag("Canister")) return;
            touches++;
            pitchAtTouch = rig.Pitch;
        };
        rig.Stick(stick);
        for (int i = 0; i < (int)(3 * fps); i++)
        {
            rig.Frame(1f / fps);
            lowest = MathF.Min(lowest, rig.Pitch);
        }
        Assert.Equal(1, touches);
        Assert.Equal(pitchAtTouch - rig.Rotation.AnglePlusToRotate, lowest, 0.5f);
    }

    [Theory]
    [InlineData(AirplaneState.Landing)]
    [InlineData(AirplaneState.TakingOff)]
    [InlineData(AirplaneState.Crashed)]
    [InlineData(AirplaneState.Stopping)]
    public void WhileLandingTakingOffCrashingOrBrakingTheStickDoesNothingAndTheBankTargetIsZero(AirplaneState state)
    {
        _rig.Stick(-1);
        _rig.Seconds(0.5f);
        float bank = _rig.Bank;
        _rig.State = state;
        _rig.Movement.SetSpeed(0);
        float heading = _rig.Heading;
        _rig.Seconds(0.5f);
        Assert.Equal(heading, _rig.Heading, 1e-3f);
        Assert.Equal(0f, _rig.Rotation.LeanAmount);
        Assert.Equal(bank, _rig.Bank, 1e-3f); // the lean target keeps its roll until a tween moves it
    }

    [Fact]
    public void ThePendingBrakingIsKilledOnlyWhileTheNoseIsUp()
    {
        _rig.State = AirplaneState.Moving;
        _rig.Movement.ChangeSpeed(0, 1, AirplaneState.Moving, 5, true);
        var braking = _rig.Movement.GetChangeSpeedTween()!.Value;

        // A vertical push alone with the nose level: the braking stays.
        _rig.Stick(0, 1);
        _rig.Frame();
        Assert.True(braking.IsActive);

        // Taking off with the nose down: left running.
        _rig.Stick(0);
        _rig.State = AirplaneState.TakingOff;
        _rig.Airplane.LocalEulerAngles = new Vector3(5, 0, 0);
        _rig.Frame();
        Assert.True(braking.IsActive);

        _rig.Airplane.LocalEulerAngles = new Vector3(-5, 0, 0);
        _rig.Frame();
        Assert.False(braking.IsActive);
        Assert.NotNull(_rig.Movement.GetChangeSpeedTween()); // the handle is kept
    }

    [Fact]
    public void SteeringAndGlidingAllocateNothingPerFrame()
    {
        _rig.Airplane.Position = new Vector3(0, 40, -300);
        _rig.Stick(0.6f);
        _rig.Seconds(3); // every pooled tween and list has grown to its size
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 240; i++)
        {
            _rig.Stick(i % 80 < 40 ? -0.7f : 0.7f);
            _rig.Frame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
