using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Orvel;
using Xunit.Abstractions;

namespace Glidepath.Game.Tests.Flight;

/// <summary>
/// Steady flight over the shipped level, coins picked on the way included, allocates nothing: the garbage collector
/// never has to step in mid-run.
/// </summary>
public class FlightAllocationTests(ITestOutputHelper output) : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void ThreeHundredFramesOfFlightAllocateNothingAfterWarmUp()
    {
        var world = _f.World;
        world.Scenes.SetBuildList(GameContent.BuildList());
        world.Scenes.LoadSceneNow(1);
        var tapper = new MenuTapper();
        for (int i = 0; i < 60 && !tapper.Done; i++)
        {
            tapper.BeforeFrame(world);
            world.Step(Program.HeadlessFrameTime);
        }
        Assert.True(tapper.Done, "the start button was never pressed");
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        // Warm-up: lists and pools grow to their working size in the first seconds of flight.
        for (int i = 0; i < 120; i++) world.Step(Program.HeadlessFrameTime);

        int coinsBefore = Bootstrap.RunData!.PickedAmountOfCoins;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) world.Step(Program.HeadlessFrameTime);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        output.WriteLine($"300 frames of flight allocated {allocated} bytes");
        Assert.Equal(AirplaneState.Flying, Bootstrap.RunData!.airplaneState);
        Assert.True(Bootstrap.RunData.PickedAmountOfCoins > coinsBefore, "no coin was picked on the way");
        Assert.Equal(0, allocated);
    }
}
