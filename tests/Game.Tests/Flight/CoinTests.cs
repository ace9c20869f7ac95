/*
 * Checks how coins are picked and how they spin, on a FlightRig that xUnit builds anew for each
 * test case and disposes after it. One test puts coins beside the airplane and lets a frame report
 * the touches, while others pass a distant object straight to HandleCollision, so the pick is
 * judged without physics. Results are read from the run's coin counter and from
 * Vibration.Requests, which belongs to a type and not to the rig, so the exact checks rely on it
 * starting empty.
 */
using System.Numerics;
using Glidepath.Engine;
using Orvel;

namespace Glidepath.Game.Tests.Flight;

public class CoinTests : IDisposable
{
    private readonly FlightRig _rig = new();

    /// <summary>The rig's coin system: 3 coins for each coin tagged "Coin".</summary>
    private CoinsPickingSystem Coins => _rig.Coins;

    public void Dispose() => _rig.Dispose();

    private Transform Coin(Vector3 position) => _rig.Coin(position);

    [Fact]
    public void TwoCoinsTouchedInOnePhysicsStepCountTwiceAndEachLeavesItsConfettiPlaying()
    {
        var first = Coin(_rig.Airplane.Position + new Vector3(-2, 0, 0));
        var second = Coin(_rig.Airplane.Position + new Vector3(2, 0, 0));
        // Taken before the frame, because the pick detaches the confetti and destroys the coin,
        // after which Find on the coin could no longer reach it.
        var confetti = new[] { first.Find("Confetti")!, second.Find("Confetti")! };
        var at = new[] { confetti[0].Position, confetti[1].Position };
        _rig.Frame(0.02f);

        Assert.Equal(6, _rig.Game.PickedAmountOfCoins);
        Assert.Equal([50L, 50L], Vibration.Requests);
        Assert.True(first.GameObject.IsDestroyed && second.GameObject.IsDestroyed);
        for (int i = 0; i < 2; i++)
        {
            Assert.False(confetti[i].GameObject.IsDestroyed);
            Assert.Null(confetti[i].Parent);
            Assert.Equal(at[i], confetti[i].Position);
            // The burst of 8 on the confetti's root plus the 5 of its child "Blue" makes 13, so
            // both systems must have been started.
            Assert.Equal(13, confetti[i].GameObject.GetComponentsInChildren<ParticleSystem>().Sum(p => p.ParticleCount));
        }
        // Each coin is taken once.
        _rig.Frames(5);
        Assert.Equal(6, _rig.Game.PickedAmountOfCoins);
    }

    [Theory]
    [InlineData(AirplaneState.Flying)]
    [InlineData(AirplaneState.Landing)]
    [InlineData(AirplaneState.Moving)]
    [InlineData(AirplaneState.TakingOff)]
    [InlineData(AirplaneState.Crashed)]
    [InlineData(AirplaneState.Stopping)]
    [InlineData(AirplaneState.Stopped)]
    public void ACoinCountsInEveryAirplaneState(AirplaneState state)
    {
        _rig.State = state;
        Coins.HandleCollision(_rig.Hitbox, Coin(new Vector3(50, -40, 50)));
        Assert.Equal(3, _rig.Game.PickedAmountOfCoins);
        Assert.Equal(state, _rig.State);
    }

    [Fact]
    public void AnythingWithoutTheCoinTagIsLeftAlone()
    {
        var canister = _rig.Thing("Canister", new Vector3(50, -40, 50));
        Coins.HandleCollision(_rig.Hitbox, canister);
        Assert.Equal(0, _rig.Game.PickedAmountOfCoins);
        Assert.Empty(Vibration.Requests);
        Assert.False(canister.GameObject.IsDestroyed);
    }

    [Fact]
    public void CoinsSpinAtSixtyDegreesASecondWhateverTheTemplateSaysAndStopWhenTimeStands()
    {
        var coin = Coin(new Vector3(50, -40, 50));
        coin.Rotation = Euler.ToQuaternion(new Vector3(90, 0, 0)); // spinning about its own up axis, not the world's
        var up = coin.Up;
        var forward = coin.Forward;
        _rig.Frame(0.25f);
        _rig.Frame(0.25f);
        Assert.Equal(60f, coin.GetComponent<CoinRotator>()!.Speed);
        Assert.True(Vector3.Distance(up, coin.Up) < 1e-4f);
        // Two frames of 0.25 s at 60 degrees a second make 30 degrees; the clamp keeps a dot
        // product rounded just above 1 from turning Acos into NaN.
        Assert.Equal(30f, MathF.Acos(Math.Clamp(Vector3.Dot(forward, coin.Forward), -1f, 1f)) * Euler.Rad2Deg, 0.01f);

        var halfSecond = coin.Rotation;
        _rig.F.World.Clock.TimeScale = 0;
        _rig.Frames(30);
        Assert.Equal(halfSecond, coin.Rotation);
    }
}
