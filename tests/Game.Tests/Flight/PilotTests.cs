/*
 * Checks pilots at two levels: how a JoystickHand turns a pilot's wish into a touch on the
 * on-screen stick, and how whole flights end among canisters, rocks, coins and enemies. The
 * obstacle tests place things around an airplane in a FlightRig, let Fly run it to an end state or
 * a time limit, and read the state, the pitch or the pick-ups. Several fly one scene twice, with a
 * HeldStick at zero and with the Autopilot, so that the first run proves the scene demands
 * steering. Local rigs keep such runs apart, and Mover gives the enemies their motion.
 */
using System.Numerics;
using Glidepath.Engine;
using Glidepath.Pilots;
using Orvel;

namespace Glidepath.Game.Tests.Flight;

public class PilotTests : IDisposable
{
    private readonly FlightRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Searches the world again on each read and only suppresses a null result, so read it while
    /// the joystick is active.
    /// </summary>
    private Joystick Stick => _rig.F.World.FindObjectOfType<Joystick>()!;

    [Fact]
    public void TheHandHoldsTheOnScreenStickWhereThePilotWantsItAndLetsGoWhenItGoesAway()
    {
        var hand = new JoystickHand(new HeldStick(new Vector2(-0.6f, 0.3f)));
        for (int i = 0; i < 3; i++)
        {
            // The hand acts before the frame is stepped, so that frame already sees the touch.
            // Reversing the two calls would make the stick lag one frame behind the pilot.
            hand.BeforeFrame(_rig.F.World);
            _rig.Frame();
        }
        Assert.True(Stick.IsHeld);
        Assert.Equal(-0.6f, Stick.Horizontal, 1e-3f);
        Assert.Equal(0.3f, Stick.Vertical, 1e-3f);
        Assert.True(_rig.Heading < -1f, "the airplane turns left");

        // From here the hand finds no active joystick. One further round must be enough for it to
        // lift the finger, or the pointer would stay down with no stick under it.
        Stick.GameObject.SetActive(false);
        hand.BeforeFrame(_rig.F.World);
        _rig.Frame();
        Assert.False(_rig.F.World.Input.GetPointer());
    }

    [Fact]
    public void AStickLeftAtRestIsAFingerOffTheScreen()
    {
        var rest = new JoystickHand(new HeldStick(Vector2.Zero));
        for (int i = 0; i < 3; i++)
        {
            rest.BeforeFrame(_rig.F.World);
            _rig.Frame();
            // Asserted inside the loop, because a touch that came and went in an early frame would
            // escape a single check at the end.
            Assert.False(_rig.F.World.Input.GetPointer());
        }
    }

    [Theory]
    [InlineData(1f / 15f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void TheAutopilotLinesUpWithTheRoadFromOffToTheSideAndLandsAtAnyFrameRate(float dt)
    {
        // The start is 17 units left of the centre line, while the accepted landing strip reaches
        // 3 units to either side of it, so a flight that never steers would fail.
        _rig.Airplane.Position = new Vector3(-12, 14, 0);
        Assert.Equal(AirplaneState.Stopped, _rig.Fly(new Autopilot(), dt));
        Assert.InRange(_rig.Airplane.Position.X, 2f, 8f); // the road's centre line is x = 5
        Assert.InRange(_rig.Airplane.Position.Z, 50f, 150f);
    }

    [Fact]
    public void WhenTheGlideWouldEndShortTheAutopilotSteersThroughACanisterBesideItsLine()
    {
        // Nose-up pitch is negative and the running minimum starts at 0, so a result of 0 means
        // the nose never rose above level, and one below -5 is taken as a canister's lift. A fresh
        // rig for each call keeps one pilot's pick-up out of the other's flight.
        float LowestPitch(IPilot pilot)
        {
            using var rig = new FlightRig();
            rig.Airplane.Position = new Vector3(5, 9, 0);
            // At x = -4 the canister stands 9 units left of the airplane's straight line, so
            // touching it takes a deliberate turn.
            rig.Thing("Canister", new Vector3(-4, 4.5f, 28), new Vector3(2, 3, 2));
            float lowest = 0;
            rig.Fly(pilot, maxSeconds: 8, eachFrame: () => lowest = MathF.Min(lowest, rig.Pitch));
            return lowest;
        }
        Assert.Equal(0f, LowestPitch(new HeldStick(Vector2.Zero))); // straight on, it misses the canister
        Assert.True(LowestPitch(new Autopilot()) < -5f, "the canister lifted the nose");
    }

    [Fact]
    public void AfterALiftTheAutopilotKeepsToTheNextCanisterOnItsSideInsteadOfTurningForTheRunway()
    {
        using var rig = new FlightRig();
        rig.Road.Position = new Vector3(5, 0, 190); // beyond the glide even after one canister
        // The start is 20 units left of the road and the second canister lies 9 units further
        // left, so a turn for the runway shows up as a growing x.
        rig.Airplane.Position = new Vector3(-15, 12, 0);
        rig.Thing("Canister", new Vector3(-15, 9, 22), new Vector3(2, 3, 2));
        // Lower than the lifted nose points, but where the glide comes down to.
        rig.Thing("Canister", new Vector3(-24, 5.5f, 75), new Vector3(2, 3, 2));
        int lifts = 0;
        bool noseUp = false;
        float leftmost = float.MaxValue, backTowardTheRunway = 0;
        rig.Fly(new Autopilot(), maxSeconds: 9, eachFrame: () =>
        {
            // Counts the crossing below -5, not the frames spent there: pitches of 12, -6, -18 and
            // -4 make one lift. noseUp still holds the previous frame's answer here, so it must be
            // updated after this line.
            if (rig.Pitch < -5f && !noseUp) lifts++;
            noseUp = rig.Pitch < -5f;
            // While the nose comes back down from the first lift.
            if (lifts != 1 || rig.Pitch > 11f) return;
            float x = rig.Airplane.Position.X;
            // leftmost is lowered before it is subtracted, so the first sample yields 0 instead of
            // a difference from MaxValue. The result is the largest move to the right of the
            // leftmost point so far: x values of -18, -20 and -19.7 give 0.3.
            leftmost = MathF.Min(leftmost, x);
            backTowardTheRunway = MathF.Max(backTowardTheRunway, x - leftmost);
        });
        Assert.Equal(2, lifts);
        Assert.True(backTowardTheRunway < 0.5f, $"it turned {backTowardTheRunway} back toward the runway between the canisters");
    }

    [Fact]
    public void ARockFarBeyondWhereTheGlideComesDownDoesNotPullTheAutopilotOffTheCanisterBeforeIt()
    {
        using var rig = new FlightRig();
        rig.Road.Position = new Vector3(5, 0, 400); // far beyond even a lifted glide
        rig.Airplane.Position = new Vector3(5, 20, 0);
        rig.Thing("Canister", new Vector3(5, 10.5f, 45), new Vector3(2, 3, 2));
        // On the line, but only met after the canister's lift: first the canister, then the rock.
        rig.Thing("Rock", new Vector3(5, 1.5f, 170), new Vector3(4, 3, 4));
        float lowest = 0;
        // The flight is cut off after 6 simulated seconds and its end state is ignored, since the
        // question is only whether the canister was taken.
        rig.Fly(new Autopilot(), maxSeconds: 6, eachFrame: () => lowest = MathF.Min(lowest, rig.Pitch));
        Assert.True(lowest < -5f, "the canister lifted the nose");
    }

    [Theory]
    [InlineData(1f / 15f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void AnEnemyAheadThatTheCanistersLiftWouldCarryTheAirplaneIntoIsPassedAfterTakingTheCanister(float dt)
    {
        (AirplaneState State, float LowestPitch) Outcome(IPilot pilot)
        {
            using var rig = new FlightRig();
            rig.Airplane.Position = new Vector3(5, 14, 0);
            rig.Thing("Canister", new Vector3(5, 8.2f, 30), new Vector3(2, 3, 2));
            // Slower ahead on the line, below the glide until the canister lifts the airplane to its height.
            var enemy = rig.Thing("Enemy", new Vector3(5, 12.5f, 26), new Vector3(10, 3.4f, 6.4f));
            // The enemy flies the same way as the airplane at 6 units a second, so it is caught up
            // with slowly rather than met head-on.
            enemy.GameObject.AddComponent<Mover>().Velocity = new Vector3(0, 0, 6);
            float lowest = 0;
            var state = rig.Fly(pilot, dt, eachFrame: () => lowest = MathF.Min(lowest, rig.Pitch));
            return (state, lowest);
        }
        // Hands off must break here, otherwise the autopilot's clean landing would prove nothing
        // about the danger of the lift.
        Assert.Equal(AirplaneState.Broken, Outcome(new HeldStick(Vector2.Zero)).State);
        var (state, lowest) = Outcome(new Autopilot());
        // Rules out a pilot that survives by dodging the canister together with the enemy.
        Assert.True(lowest < -5f, "the canister lifted the nose");
        Assert.Equal(AirplaneState.Stopped, state);
    }

    [Fact]
    public void TheAutopilotFliesAroundARockOnItsLineWhereHandsOffBreaksOnIt()
    {
        AirplaneState Outcome(IPilot pilot)
        {
            using var rig = new FlightRig();
            rig.Airplane.Position = new Vector3(5, 12, 0);
            rig.Thing("Rock", new Vector3(5, 1.5f, 62), new Vector3(4, 3, 4));
            return rig.Fly(pilot);
        }
        Assert.Equal(AirplaneState.Broken, Outcome(new HeldStick(Vector2.Zero)));
        Assert.Equal(AirplaneState.Stopped, Outcome(new Autopilot()));
    }

    [Fact]
    public void TheAutopilotFetchesACoinBesideItsLineThatHandsOffPassesBy()
    {
        int Picked(IPilot pilot)
        {
            using var rig = new FlightRig();
            rig.Airplane.Position = new Vector3(5, 12, 0);
            rig.Coin(new Vector3(15, 9, 26));
            rig.Fly(pilot, maxSeconds: 5);
            return rig.Game.PickedAmountOfCoins;
        }
        Assert.Equal(0, Picked(new HeldStick(Vector2.Zero)));
        // A single Coin call yields 3, so this figure is not the number of Coin calls.
        Assert.Equal(3, Picked(new Autopilot()));
    }

    [Fact]
    public void TheAutopilotPassesBesideAnEnemyFlyingAtItWhereHandsOffMeetsItHeadOn()
    {
        AirplaneState Outcome(IPilot pilot)
        {
            using var rig = new FlightRig();
            rig.Airplane.Position = new Vector3(5, 12, 0);
            var enemy = rig.Thing("Enemy", new Vector3(5, 4.5f, 150), new Vector3(8, 2.5f, 6));
            enemy.GameObject.AddComponent<Mover>().Velocity = new Vector3(0, 0, -20);
            return rig.Fly(pilot);
        }
        Assert.Equal(AirplaneState.Broken, Outcome(new HeldStick(Vector2.Zero)));
        Assert.Equal(AirplaneState.Stopped, Outcome(new Autopilot()));
    }
    [Theory]
    [InlineData(1f / 15f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void AnEnemyComingFastBetweenTheAirplaneAndItsLineIsPassedOnTheSideItCanStillReach(float dt)
    {
        AirplaneState Outcome(IPilot pilot)
        {
            using var rig = new FlightRig();
            rig.Airplane.Position = new Vector3(-2, 12, 0);
            // Just right of the airplane, between it and the runway's centre line (x = 5), too close to cross in front of.
            var enemy = rig.Thing("Enemy", new Vector3(3, 9, 90), new Vector3(8, 2.5f, 6));
            // At roughly 10 units a second for the airplane the gap of 90 closes in a little over
            // two seconds (90 / 40), which leaves no time to reach the centre line first.
            enemy.GameObject.AddComponent<Mover>().Velocity = new Vector3(0, 0, -30);
            return rig.Fly(pilot, dt);
        }
        Assert.Equal(AirplaneState.Broken, Outcome(new HeldStick(Vector2.Zero)));
        Assert.Equal(AirplaneState.Stopped, Outcome(new Autopilot()));
    }
}

/// <summary>Flies its object at a fixed velocity, like an enemy airplane on its straight run.</summary>
public sealed class Mover : Behaviour
{
    public Vector3 Velocity;

    /// <summary>
    /// Scaling by the frame time keeps the path the same at any frame rate: 6 units a second moves
    /// 0.4 in a frame of 1/15 s and 0.1 in one of 1/60 s.
    /// </summary>
    protected override void Update() => Transform.Position += Velocity * Time.DeltaTime;
}
