using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Orvel;

namespace Glidepath.Game.Tests.Keep;

public class StarsTests
{
    [Theory]
    // The usual runway: one star for x2 or x3 (and a landing off the plates), two for x4, three for x5.
    [InlineData(new[] { 2, 3, 4, 5 }, 1, 1)]
    [InlineData(new[] { 2, 3, 4, 5 }, 2, 1)]
    [InlineData(new[] { 2, 3, 4, 5 }, 3, 1)]
    [InlineData(new[] { 2, 3, 4, 5 }, 4, 2)]
    [InlineData(new[] { 2, 3, 4, 5 }, 5, 3)]
    // A level ranks its own plates, in any order and with repeats.
    [InlineData(new[] { 3, 2, 3, 2 }, 3, 3)]
    [InlineData(new[] { 3, 2, 3, 2 }, 2, 2)]
    [InlineData(new[] { 5, 5, 4, 4 }, 4, 2)]
    [InlineData(new[] { 5, 5, 4, 4 }, 5, 3)]
    // One plate: its landing has three stars, any other one.
    [InlineData(new[] { 4 }, 4, 3)]
    [InlineData(new[] { 4 }, 1, 1)]
    // A level without plates still gives its win a star.
    [InlineData(new int[0], 1, 1)]
    public void AWinsStarsFollowTheLevelsOwnPlates(int[] plates, int multiplier, int stars) =>
        Assert.Equal(stars, Stars.ForWin(multiplier, plates));
}

public class BestsTests
{
    /// <summary>One flight's end: won or not, the plate, the coins picked and the seconds it took.</summary>
    public sealed record Flight(bool Won, int Multiplier, int Coins, float Seconds, NewBests Beaten, int BestMultiplier, int BestCoins, float Fastest, int BestStars);

    // Flown one after the other on the same level; each row says what it beat and the bests after it.
    private static readonly Flight[] Runs =
    [
        // The first win sets every best.
        new(true, 3, 40, 30f, NewBests.Multiplier | NewBests.Coins | NewBests.Time, 3, 40, 30f, 1),
        // A better plate, fewer coins, slower: only the plate falls, and the stars with it.
        new(true, 5, 20, 35f, NewBests.Multiplier, 5, 40, 30f, 3),
        // More coins on a lower plate: the coins fall, the stars stay at their most.
        new(true, 2, 60, 40f, NewBests.Coins, 5, 60, 30f, 3),
        // A faster win and nothing else.
        new(true, 2, 10, 25.5f, NewBests.Time, 5, 60, 25.5f, 3),
        // A worse run in every way beats nothing.
        new(true, 2, 10, 50f, NewBests.None, 5, 60, 25.5f, 3),
        // Equal is no better.
        new(true, 5, 60, 25.5f, NewBests.None, 5, 60, 25.5f, 3),
        // A crash is one more try and nothing else, however fast.
        new(false, 0, 0, 3f, NewBests.None, 5, 60, 25.5f, 3),
    ];

    [Fact]
    public void ATableOfRunsKeepsEachBestOnItsOwnAndCountsEveryTry()
    {
        var progress = new Progress();
        int plates = 0;
        for (int i = 0; i < Runs.Length; i++)
        {
            var run = Runs[i];
            var beaten = NewBests.None;
            if (run.Won) beaten = progress.RecordWin(4, run.Multiplier, run.Coins, run.Seconds, Stars.ForWin(run.Multiplier, [2, 3, 4, 5]));
            else progress.RecordLoss(4, run.Seconds);
            var best = progress.Of(4)!;
            Assert.True(run.Beaten == beaten, $"run {i + 1} beat {beaten}, not {run.Beaten}");
            Assert.Equal((run.BestMultiplier, run.BestCoins, run.Fastest, run.BestStars, i + 1),
                (best.Multiplier, best.Coins, best.FastestWin, best.Stars, best.Tries));
            if (run.Won) plates++;
            Assert.Equal(plates, best.Wins);
        }
        Assert.Null(progress.Of(3));
        Assert.Equal(30 + 35 + 40 + 25.5 + 50 + 25.5 + 3, progress.SecondsFlown, 3);
    }

    [Fact]
    public void LossesBeforeTheFirstWinLeaveNoBestsAndTheFirstWinIsFastestWhateverItsTime()
    {
        var progress = new Progress();
        progress.RecordLoss(2, 5f);
        progress.RecordLoss(2, 9f);
        Assert.Equal((0, 0, 0f, 0, 2, false), (progress.Of(2)!.Multiplier, progress.Of(2)!.Coins, progress.Of(2)!.FastestWin, progress.Of(2)!.Stars, progress.Of(2)!.Tries, progress.Of(2)!.Won));
        Assert.Equal(NewBests.Multiplier | NewBests.Time, progress.RecordWin(2, 2, 0, 80f, 1));
        Assert.Equal((80f, 3), (progress.Of(2)!.FastestWin, progress.Of(2)!.Tries));
    }

    [Theory]
    [InlineData(NewBests.None, "")]
    [InlineData(NewBests.Coins, "NEW BEST: COINS")]
    [InlineData(NewBests.Multiplier | NewBests.Time, "NEW BEST: PLATE · TIME")]
    [InlineData(NewBests.Multiplier | NewBests.Coins | NewBests.Time, "NEW BEST: PLATE · COINS · TIME")]
    public void TheWinScreenNamesTheBestsThatFell(NewBests beaten, string text) => Assert.Equal(text, BestsSystem.NewBestText(beaten));
}

public class ProgressStoreTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void BestsComeBackAtTheNextLaunchUnderTheirOwnKeyAndTheRecordIsLeftAlone()
    {
        Bootstrap.SaveGame();
        string record = Prefs.GetString(Bootstrap.saveKey);
        ProgressStore.Current.RecordWin(1, 5, 105, 27.86f, 3);
        ProgressStore.Current.RecordLoss(2, 4f);
        ProgressStore.Current.FinaleDue = true;
        ProgressStore.Save();

        _f.Relaunch();
        var back = ProgressStore.Current;
        Assert.Equal((5, 105, 27.86f, 3, 1, 1), (back.Of(1)!.Multiplier, back.Of(1)!.Coins, back.Of(1)!.FastestWin, back.Of(1)!.Stars, back.Of(1)!.Tries, back.Of(1)!.Wins));
        Assert.Equal((1, false), (back.Of(2)!.Tries, back.Of(2)!.Won));
        Assert.True(back.FinaleDue);
        Assert.False(back.FinaleShown);
        Assert.Equal(record, Prefs.GetString(Bootstrap.saveKey));
        Assert.DoesNotContain("multiplier", record);
        Assert.Empty(_f.Log.Messages(LogLevel.Warning));
    }

    [Theory]
    // Not readable at all: every level starts without a best.
    [InlineData("{", 0)]
    [InlineData("[1,2]", 0)]
    [InlineData("\"levels\"", 0)]
    // A damaged level is left out and the rest kept.
    [InlineData("""{"levels":{"1":{"multiplier":5,"coins":10,"fastestWin":30,"stars":3,"tries":1,"wins":1},"2":{"multiplier":"x5"}},"finaleDue":false,"finaleShown":false,"secondsFlown":30}""", 1)]
    [InlineData("""{"levels":{"1":{"multiplier":5,"coins":10,"fastestWin":30,"stars":3,"tries":1,"wins":1},"0":{}},"finaleDue":false,"finaleShown":false,"secondsFlown":30}""", 1)]
    [InlineData("""{"levels":{"1":{"multiplier":5,"coins":10,"fastestWin":30,"stars":3,"tries":1,"wins":1},"x":{}},"finaleDue":false,"finaleShown":false,"secondsFlown":30}""", 1)]
    // What no game writes: more wins than tries, four stars, a best without a win, a negative or endless time.
    [InlineData("""{"levels":{"1":{"multiplier":5,"coins":10,"fastestWin":30,"stars":3,"tries":1,"wins":1},"2":{"multiplier":5,"coins":10,"fastestWin":30,"stars":3,"tries":1,"wins":2}},"finaleDue":false,"finaleShown":false,"secondsFlown":30}""", 1)]
    [InlineData("""{"levels":{"1":{"multiplier":5,"coins":10,"fastestWin":30,"stars":3,"tries":1,"wins":1},"2":{"multiplier":5,"coins":10,"fastestWin":30,"stars":4,"tries":1,"wins":1}},"finaleDue":false,"finaleShown":false,"secondsFlown":30}""", 1)]
    [InlineData("""{"levels":{"1":{"multiplier":5,"coins":10,"fastestWin":30,"stars":3,"tries":1,"wins":1},"2":{"multiplier":5,"coins":0,"fastestWin":0,"stars":0,"tries":3,"wins":0}},"finaleDue":false,"finaleShown":false,"secondsFlown":30}""", 1)]
    [InlineData("""{"levels":{"1":{"multiplier":5,"coins":10,"fastestWin":30,"stars":3,"tries":1,"wins":1},"2":{"multiplier":5,"coins":10,"fastestWin":-1,"stars":3,"tries":1,"wins":1}},"finaleDue":false,"finaleShown":false,"secondsFlown":30}""", 1)]
    [InlineData("""{"levels":{"1":{"multiplier":5,"coins":10,"fastestWin":30,"stars":3,"tries":1,"wins":1},"2":{"multiplier":5,"coins":10,"fastestWin":1e300,"stars":3,"tries":1,"wins":1}},"finaleDue":false,"finaleShown":false,"secondsFlown":30}""", 1)]
    // The whole game's part damaged: the levels are kept.
    [InlineData("""{"levels":{"1":{"multiplier":5,"coins":10,"fastestWin":30,"stars":3,"tries":1,"wins":1}},"finaleDue":"yes","finaleShown":false,"secondsFlown":30}""", 1)]
    [InlineData("""{"levels":{"1":{"multiplier":5,"coins":10,"fastestWin":30,"stars":3,"tries":1,"wins":1}},"finaleDue":false,"finaleShown":false,"secondsFlown":-5}""", 1)]
    public void DamagedBestsFallBackWithOneLogLineAndNeverTouchTheRecord(string stored, int levelsKept)
    {
        SaveExtension.Save(new PlayerData { LevelNumberToLoad = 3, LevelScore = 2, CoinsOverall = 700 }, Bootstrap.saveKey);
        Prefs.SetString(ProgressStore.Key, stored);
        Prefs.Save();
        _f.Relaunch();
        string record = Prefs.GetString(Bootstrap.saveKey);

        var progress = ProgressStore.Current;
        Assert.Equal(levelsKept, progress.Levels.Count);
        if (levelsKept > 0) Assert.Equal(5, progress.Of(1)!.Multiplier);
        Assert.Single(_f.Log.Messages(LogLevel.Warning), m => m.Contains("bests are damaged", StringComparison.Ordinal));
        _ = ProgressStore.Current; // read once per launch: no second line
        Assert.Single(_f.Log.Messages(LogLevel.Warning));
        Assert.Equal(record, Prefs.GetString(Bootstrap.saveKey));
        Assert.Equal(stored, Prefs.GetString(ProgressStore.Key)); // left as it was until a flight ends
    }

    [Fact]
    public void AMissingKeyIsNoBestsYetAndSaysSoAsInformation()
    {
        Assert.Empty(ProgressStore.Current.Levels);
        Assert.Single(_f.Log.Messages(LogLevel.Info), m => m.Contains("No bests", StringComparison.Ordinal));
        Assert.Empty(_f.Log.Messages(LogLevel.Warning));
    }
}
