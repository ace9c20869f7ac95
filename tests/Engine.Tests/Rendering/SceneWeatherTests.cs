/*
 * Drives SceneWeather storms by hand to check when lightning strikes, when its thunder is heard
 * and where the random numbers come from. Storm makes a weather component with a chosen seed and
 * interval, and Watch advances it in steps of a sixtieth of a second, turning changes of its
 * counters into lists of strikes and thunders. The tests compare those lists with each other and
 * with the time sound needs for the distance.
 */
using System.Numerics;
using Glidepath.Engine;
using Glidepath.Engine.Tests.Core;

namespace Glidepath.Engine.Tests.Rendering;

public class SceneWeatherTests : WorldTest
{
    private const float Step = 1f / 60f;

    private SceneWeather Storm(int seed, float interval)
    {
        var weather = new GameObject(World, "Storm").AddComponent<SceneWeather>();
        // Switched off while the fields are set, so that switching it on starts the storm with
        // this interval and seed and not with the defaults.
        weather.Enabled = false;
        weather.lightningInterval = interval;
        weather.seed = seed;
        weather.Enabled = true; // switched on again: the storm starts from its seed
        return weather;
    }

    /// <summary>
    /// A record struct compares by value, which lets whole lists of strikes be checked for equality
    /// below.
    /// </summary>
    private readonly record struct Strike(float At, float Distance);

    // Steps the storm for a time, noting each strike and the moment each thunder came due.
    private static (List<Strike> Strikes, List<(float At, float Distance)> Thunders) Watch(SceneWeather weather, float seconds)
    {
        var strikes = new List<Strike>();
        var thunders = new List<(float, float)>();
        // Counted from the present totals, so a storm that has already run reports only what is
        // new.
        int struck = weather.StrikeCount, heard = weather.ThunderCount;
        for (float t = 0f; t < seconds; t += Step)
        {
            weather.Advance(Step);
            if (weather.StrikeCount != struck)
            {
                struck = weather.StrikeCount;
                strikes.Add(new Strike(weather.Elapsed, weather.StrikeDistance));
                // Checked in the step of the strike itself, before the flash has had time to fade.
                Assert.True(weather.Flash > 0.9f, "a strike lights the scene at once");
            }
            if (weather.ThunderCount != heard)
            {
                heard = weather.ThunderCount;
                thunders.Add((weather.Elapsed, weather.ThunderDistance));
            }
        }
        return (strikes, thunders);
    }

    [Theory]
    [InlineData(1, 6f)]
    [InlineData(2, 4f)]
    [InlineData(9, 9f)]
    public void EachStrikesThunderIsHeardOnceItsSoundHasCrossedTheDistance(int seed, float interval)
    {
        var weather = Storm(seed, interval);
        var (strikes, thunders) = Watch(weather, 90f);

        // Strikes come at random, so only half to twice the average is asked for: an interval of 6
        // s averages 15 in 90 s, and 8 to 30 pass.
        Assert.InRange(strikes.Count, 90f / interval / 2f, 90f / interval * 2f);
        // The last strike's thunder may still be on its way.
        Assert.InRange(thunders.Count, strikes.Count - 1, strikes.Count);
        // Pairs thunder i with strike i, which holds only while thunders are heard in the order of
        // their strikes.
        for (int i = 0; i < thunders.Count; i++)
        {
            var strike = strikes[i];
            Assert.InRange(strike.Distance, SceneWeather.NearestStrike, SceneWeather.FarthestStrike);
            float due = strike.At + strike.Distance / SceneWeather.SoundSpeed;
            // Heard on the first step at or after the sound arrives: at least 0.4 s after the flash, never before.
            Assert.InRange(thunders[i].At, due - 1e-3f, due + Step + 1e-3f);
            Assert.True(thunders[i].At - strike.At > 0.4f);
            Assert.Equal(strike.Distance, thunders[i].Distance);
        }
    }

    [Fact]
    public void TheSameSeedStrikesAtTheSameMomentsAndLeavesTheGamesRandomNumbersAlone()
    {
        World.Random.SetSeed(5);
        var first = Watch(Storm(4, 5f), 40f).Strikes;
        var untouched = new RandomGenerator(5);
        // The very first number still matches, so the storm drew none from the game's generator.
        Assert.Equal(untouched.NextUInt(), World.Random.NextUInt());

        // The game's generator has moved on by one number since the first storm, so equal lists
        // also show that its state does not matter.
        var again = Watch(Storm(4, 5f), 40f).Strikes;
        Assert.Equal(first, again);
        Assert.NotEqual(first, Watch(Storm(5, 5f), 40f).Strikes);
    }

    [Fact]
    public void AStormStandsStillWhileTimeDoesAndADryOneNeverStrikes()
    {
        var storm = Storm(1, 3f);
        Watch(storm, 10f);
        int strikes = storm.StrikeCount, thunders = storm.ThunderCount;
        float elapsed = storm.Elapsed, flash = storm.Flash;
        // Steps of zero length must change nothing, not even let the flash fade.
        for (int i = 0; i < 600; i++) storm.Advance(0f);
        Assert.Equal((strikes, thunders, elapsed, flash), (storm.StrikeCount, storm.ThunderCount, storm.Elapsed, storm.Flash));

        // An interval of zero means no lightning at all, not lightning without a pause.
        var dry = Storm(1, 0f);
        Watch(dry, 120f);
        Assert.Equal((0, 0, 0f), (dry.StrikeCount, dry.ThunderCount, dry.Flash));
    }
}
