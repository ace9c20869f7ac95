using Glidepath.Engine;
using Orvel;

namespace Glidepath.Game.Tests.Outcome;

public class LevelAdvanceTests
{
    /// <summary>Three authored levels; two entries from each pattern; the first pattern is longer than it needs to be.</summary>
    private static readonly GameConfig Config = new()
    {
        MaxLevelsInGame = 3,
        MaxLevelsInGameWithoutTutorials = 2,
        LevelsRandomPatterns = [new() { LevelsNumber = [5, 6, 7] }, new() { LevelsNumber = [8, 9] }],
    };

    [Theory]
    // The authored levels in order.
    [InlineData(1, 0, 0, 2, 0, 0)]
    [InlineData(2, 0, 0, 3, 0, 0)]
    // The last authored level leads to the first entry of the first pattern.
    [InlineData(3, 0, 0, 5, 1, 1)]
    // A template already past the authored ones while they still run switches to the patterns too.
    [InlineData(4, 0, 0, 5, 1, 1)]
    [InlineData(5, 1, 1, 6, 1, 2)]
    // After two entries the next pattern starts; the first pattern's third entry is never used.
    [InlineData(6, 1, 2, 8, 2, 1)]
    [InlineData(8, 2, 1, 9, 2, 2)]
    // After the last pattern the first comes round again.
    [InlineData(9, 2, 2, 5, 1, 1)]
    public void AWinChoosesTheNextTemplate(int template, int x, int y, int next, int nextX, int nextY)
    {
        var player = new PlayerData { LevelNumberToLoad = template, LevelScore = 4, CurrenLevelRandomPatternAndLevel = new Vector2Int(x, y) };
        WinSystem.AdvanceLevel(player, Config);
        Assert.Equal(next, player.LevelNumberToLoad);
        Assert.Equal(new Vector2Int(nextX, nextY), player.CurrenLevelRandomPatternAndLevel);
        Assert.Equal(5, player.LevelScore);
    }

    [Fact]
    public void WinsFromAFreshStartPlayTheAuthoredLevelsThenThePatternsRoundAndRound()
    {
        var player = new PlayerData { LevelNumberToLoad = 1 };
        var played = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            WinSystem.AdvanceLevel(player, Config);
            played.Add(player.LevelNumberToLoad);
        }
        Assert.Equal([2, 3, 5, 6, 8, 9, 5, 6, 8, 9], played);
        Assert.Equal(10, player.LevelScore);
    }

    [Fact]
    public void TheCountOfWinsStopsWhereTheShownLevelStillFits()
    {
        var player = new PlayerData { LevelNumberToLoad = 1, LevelScore = int.MaxValue - 1 };
        WinSystem.AdvanceLevel(player, Config);
        Assert.Equal(int.MaxValue - 1, player.LevelScore);
        Assert.Equal(2, player.LevelNumberToLoad);
    }
}
