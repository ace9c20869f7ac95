using Glidepath.Desktop;
using Glidepath.Engine;

namespace Glidepath.Tests.Window;

public class FrameStatsTests
{
    [Theory]
    [InlineData(50, 16)]   // the median of 1..20 x 16 ms and one hitch
    [InlineData(99, 40)]   // 100 frames: the 99th is the last of the ordinary ones
    [InlineData(100, 250)] // the worst
    public void PercentilesCountEveryFrameAndTheHitchShowsOnlyAtTheTop(double percent, double expected)
    {
        var stats = new FrameStats();
        for (int i = 0; i < 98; i++) stats.Add(16);
        stats.Add(40);
        stats.Add(250);
        Assert.Equal(expected, stats.PercentileMs(percent));
        Assert.Equal(250, stats.WorstMs);
        Assert.Equal(16, stats.MedianMs);
        Assert.Equal(101, stats.WorstFrame); // the hitch was the run's last frame (its first is never counted)
        Assert.Equal(0, new FrameStats().WorstFrame);
        Assert.Throws<ArgumentOutOfRangeException>(() => stats.PercentileMs(0));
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
