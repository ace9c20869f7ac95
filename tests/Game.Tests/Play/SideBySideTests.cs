using Glidepath.Engine;
using Glidepath.Pilots;
using Glidepath.Play;
using Orvel;

namespace Glidepath.Game.Tests.Play;

/// <summary>Two game worlds in one process, each on a thread of its own, never see each other.</summary>
public class SideBySideTests
{
    /// <summary>What a won or lost run of one level leaves for the player to read.</summary>
    private readonly record struct Flown(int Template, AirplaneState State, int Coins, int Frames, bool PassedFinish, int Journalled);

    /// <summary>Flies level template <paramref name="template"/> with the autopilot from a fresh record until the airplane stands or breaks.</summary>
    private static Flown Fly(int template)
    {
        using var log = Log.Capture();
        using var world = GameWorld.Start(new GameSetup { Template = template, Seed = 4 });
        var hands = new Hands(tapStart: true, new Autopilot());
        HeadlessHost? host = null;
        host = new HeadlessHost(new HeadlessHostOptions
        {
            Frames = 60 * 60,
            BeforeStep = hands.BeforeFrame,
            AfterStep = _ =>
            {
                if (Bootstrap.RunData is { airplaneState: AirplaneState.Stopped or AirplaneState.Broken }) host!.Stop();
            },
        });
        host.Run(world);
        var run = Bootstrap.RunData!;
        Assert.Same(world, World.Current);
        return new Flown(Bootstrap.PlayerData.LevelNumberToLoad, run.airplaneState, run.PickedAmountOfCoins, host.FramesRun, run.PassedFinish, EventJournal.Lines.Count);
    }

    [Fact]
    public void TwoLevelsFlownAtOnceOnTwoThreadsEachGiveTheirOwnResult()
    {
        // Alone first, one after the other on this thread: what each level gives.
        var alone = new[] { Fly(3), Fly(9) };
        Assert.NotEqual(alone[0].Coins, alone[1].Coins); // the levels differ, so a mix-up would show

        var together = new Flown[2];
        var failed = new Exception?[2];
        using var start = new Barrier(2);
        var threads = new[] { 3, 9 }.Select((template, i) => new Thread(() =>
        {
            start.SignalAndWait(); // both worlds run their frames at the same time
            try { together[i] = Fly(template); }
            catch (Exception e) { failed[i] = e; }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Equal([null, null], failed);

        Assert.Equal(alone, together);
        Assert.All(together, f => Assert.Equal(AirplaneState.Stopped, f.State));
        Assert.Null(World.CurrentOrNull); // this thread never saw either world of the threads
    }
}
