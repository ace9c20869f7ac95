using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Glidepath.Pilots;
using Glidepath.Play;
using Orvel;
using Xunit.Abstractions;

namespace Glidepath.Game.Tests.Flight;

/// <summary>
/// Steady flight over the shipped level, coins picked on the way included, allocates nothing: the garbage collector
/// never has to step in mid-run.
/// </summary>
[Collection(AllocationCollection.Name)]
public class FlightAllocationTests(ITestOutputHelper output) : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void ThreeHundredFramesOfFlightAllocateNothingAfterWarmUp()
    {
        var world = _f.World;
        world.Scenes.SetBuildList(GameContent.BuildList(ContentLibrary.Current));
        world.Scenes.LoadSceneNow(1);
        var tapper = new MenuTapper();
        for (int i = 0; i < 60 && !tapper.Done; i++)
        {
            tapper.BeforeFrame(world);
            world.Step(HeadlessHostOptions.DefaultFrameTime);
        }
        Assert.True(tapper.Done, "the start button was never pressed");
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        // Warm-up: lists and pools grow to their working size in the first seconds of flight.
        for (int i = 0; i < 120; i++) world.Step(HeadlessHostOptions.DefaultFrameTime);

        int coinsBefore = Bootstrap.RunData!.PickedAmountOfCoins;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) world.Step(HeadlessHostOptions.DefaultFrameTime);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        output.WriteLine($"300 frames of flight allocated {allocated} bytes");
        Assert.Equal(AirplaneState.Flying, Bootstrap.RunData!.airplaneState);
        Assert.True(Bootstrap.RunData.PickedAmountOfCoins > coinsBefore, "no coin was picked on the way");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void TheAutopilotsHandOnTheStickAllocatesNothingWhileItWatchesAnEnemyCanistersAndCoins()
    {
        // The coast level: a biplane ahead on the canister line, coins all along it.
        SaveExtension.Save(new PlayerData { LevelNumberToLoad = 8 }, Bootstrap.saveKey);
        var world = _f.World;
        world.Scenes.SetBuildList(GameContent.BuildList(ContentLibrary.Current));
        world.Scenes.LoadSceneNow(1);
        var tapper = new MenuTapper();
        var hand = new JoystickHand(new Autopilot());
        for (int i = 0; i < 60 && !tapper.Done; i++)
        {
            tapper.BeforeFrame(world);
            world.Step(HeadlessHostOptions.DefaultFrameTime);
        }
        Assert.True(tapper.Done, "the start button was never pressed");
        for (int i = 0; i < 30; i++)
        {
            hand.BeforeFrame(world);
            world.Step(HeadlessHostOptions.DefaultFrameTime);
        }

        // Only the hand is counted: the game's own first canister lift is not the autopilot's.
        long allocated = 0;
        for (int i = 0; i < 360; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            hand.BeforeFrame(world);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            world.Step(HeadlessHostOptions.DefaultFrameTime);
        }

        output.WriteLine($"360 frames of the autopilot's hand allocated {allocated} bytes");
        Assert.Equal(AirplaneState.Flying, Bootstrap.RunData!.airplaneState);
        Assert.True(Bootstrap.RunData.PickedAmountOfCoins > 0, "no coin was picked on the way");
        Assert.Equal(0, allocated);
    }
}
