using System.Numerics;
using Glidepath.Engine;
using Orvel;

namespace Glidepath.Game.Tests.Outcome;

public class CountingTests
{
    /// <summary>The reward and total labels of the win screen at the end of each frame, from the frame the run ends.</summary>
    private static List<(string Reward, string Total)> Count(float rewardSeconds, float totalSeconds, int coins, int frames)
    {
        using var rig = new OutcomeRig(new PlayerData { LevelNumberToLoad = 1, CoinsOverall = 40 }, rewardSeconds, totalSeconds);
        rig.Airplane.Position = new Vector3(0, 1.4f, 0);
        rig.Game.PickedAmountOfCoins = coins;
        rig.End(AirplaneState.Stopped);
        var seen = new List<(string, string)>();
        for (int i = 0; i < frames; i++)
        {
            seen.Add((rig.Label(EGamestate.Win, "reward"), rig.Label(EGamestate.Win, "total")));
            rig.F.Frame();
        }
        return seen;
    }

    [Fact]
    public void WithNoTimeToCountBothNumbersStandAtTheirEndInTheFirstFrame()
    {
        Assert.Equal(("+7", "47"), Count(0, 0, 7, 1)[0]);
    }

    [Fact]
    public void TheRewardCountsUpRoundingUpThenTheTotalCountsFromTheOldSumToTheNew()
    {
        var seen = Count(1, 0.5f, 7, 110);
        Assert.Equal(("+0", "40"), seen[0]);
        Assert.Equal("+1", seen[6].Reward); // 0.1 s in: 0.7 rounded up
        Assert.Equal("+4", seen[30].Reward); // halfway: 3.5 rounded up
        Assert.Equal("+7", seen[59].Reward);
        // The total starts from the old sum in the frame the reward's second is over, and reaches the new sum half a
        // second later.
        int start = seen.FindIndex(s => s.Total != "40") - 1;
        Assert.InRange(start, 60, 61);
        Assert.Equal("41", seen[start + 1].Total);
        Assert.Equal("44", seen[start + 15].Total); // a quarter second in: 40 + 3.5 rounded up
        Assert.Equal("47", seen[start + 30].Total);
        Assert.Equal("47", seen[^1].Total);
        Assert.Equal(seen.Select(s => s.Reward).Order(StringComparer.Ordinal), seen.Select(s => s.Reward));
    }

    [Fact]
    public void AWinWithoutCoinsShowsPlusNothingAndCountsTheTotalToItself()
    {
        var seen = Count(0.5f, 0.5f, 0, 80);
        Assert.All(seen, s => Assert.Equal(("+0", "40"), s));
    }
}
