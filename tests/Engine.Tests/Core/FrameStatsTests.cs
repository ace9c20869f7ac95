using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Core;

public class FrameStatsTests
{
    private static void AssertNear(double exact, double measured) =>
        Assert.True(Math.Abs(measured - exact) <= exact * FrameStats.RelativeError,
            $"{measured} is more than {FrameStats.RelativeError:P1} from {exact}");

    [Theory]
    [InlineData(50, 16)]   // the median of 98 x 16 ms and two slow frames
    [InlineData(99, 40)]   // 100 frames: the 99th is the slower of the two
    [InlineData(100, 250)] // the worst
    public void PercentilesCountEveryFrameAndTheHitchShowsOnlyAtTheTop(double percent, double expected)
    {
        var stats = new FrameStats();
        for (int i = 0; i < 98; i++) stats.Add(16);
        stats.Add(40);
        stats.Add(250);
        AssertNear(expected, stats.PercentileMs(percent));
        Assert.Equal(250, stats.WorstMs);
        Assert.Equal(16, stats.MedianMs); // all the middle frames alike: the fastest frame bounds the estimate
        Assert.Equal(101, stats.WorstFrame); // the hitch was the run's last frame (its first is never counted)
        Assert.Throws<ArgumentOutOfRangeException>(() => stats.PercentileMs(0));
    }

    [Fact]
    public void OverALongRunOfVaryingFramesTheEstimatesStayWithinTheStatedErrorAndTheWorstIsExact()
    {
        var random = new Random(7);
        var stats = new FrameStats();
        var all = new List<double>();
        for (int i = 0; i < 200_000; i++)
        {
            // Mostly 4 to 20 ms, a slow tail, and the odd hitch; one exact worst frame in the middle of the run.
            double ms = 4 + 16 * random.NextDouble() * random.NextDouble();
            if (random.Next(500) == 0) ms = 30 + 300 * random.NextDouble();
            if (i == 123_456) ms = 1234.5678;
            stats.Add(ms);
            all.Add(ms);
        }
        all.Sort();
        double Rank(double percent) => all[(int)Math.Ceiling(percent / 100 * all.Count) - 1];
        foreach (double percent in new[] { 1, 10, 50, 90, 99, 99.9 }) AssertNear(Rank(percent), stats.PercentileMs(percent));
        AssertNear((all[all.Count / 2 - 1] + all[all.Count / 2]) / 2, stats.MedianMs);
        Assert.Equal(1234.5678, stats.WorstMs);
        Assert.Equal(1234.5678, stats.PercentileMs(100));
        Assert.Equal(123_456 + 2, stats.WorstFrame);
        Assert.Equal(all[0], stats.FastestMs);
    }

    [Fact]
    public void AddingFramesTakesNoMemoryHoweverManyThereAre()
    {
        var stats = new FrameStats();
        stats.Add(16); // first use of the code paths
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3_000_000; i++) stats.Add(0.01 + i % 5000);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(3_000_001, stats.Count);
    }

    [Fact]
    public void EmptyOddAndClearedStatsReadPlainly()
    {
        var stats = new FrameStats();
        Assert.Equal((0, 0, 0, 0L, 0.0), (stats.MedianMs, stats.PercentileMs(99), stats.WorstMs, stats.WorstFrame, stats.MedianFps));

        stats.Add(20);
        stats.Add(20); // a tie with the worst: the first one stays the worst frame
        stats.Add(-3); // a clock that stepped back counts as no time at all
        stats.Add(double.NaN);
        stats.Add(7_200_000); // two hours, beyond the last bin: still exact as the worst
        Assert.Equal(7_200_000, stats.WorstMs);
        Assert.Equal(6, stats.WorstFrame);
        Assert.Equal(0, stats.FastestMs);
        AssertNear(20, stats.MedianMs);
        Assert.Equal(0, stats.PercentileMs(20));

        stats.Clear();
        Assert.Equal((0L, 0.0, 0L), (stats.Count, stats.WorstMs, stats.WorstFrame));
        stats.Add(5);
        Assert.Equal((5.0, 5.0, 2L), (stats.MedianMs, stats.PercentileMs(99), stats.WorstFrame));
    }

    [Fact]
    public void MultisamplingIsOffUntilThePlayerTurnsItOnAndTheChoiceIsKept()
    {
        using var world = new World(seed: 1) { Store = PreferenceStore.InMemory() };
        Assert.False(GraphicsSettings.Multisampling);
        GraphicsSettings.Multisampling = true;
        Assert.True(GraphicsSettings.Multisampling);
        Assert.Equal("on", Prefs.GetString(GraphicsSettings.MultisamplingKey));
    }
}
