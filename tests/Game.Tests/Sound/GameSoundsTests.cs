/*
 * Checks the effects made in code against a table of their lengths and of which ones loop.
 * Expected drives the test of each buffer's length, level and ends, and a count check fails when a
 * sound has no row. Further tests cover the joint of the loops, repeatable samples, and the ids an
 * output gets when the sounds are loaded into it.
 */
using Glidepath.Engine;

namespace Glidepath.Game.Tests.Sound;

public class GameSoundsTests
{
    public static TheoryData<GameSound, float, bool> Expected() => new()
    {
        { GameSound.EngineDrone, 1.0f, true },
        { GameSound.Wind, 2.0f, true },
        { GameSound.Coin, 0.4f, false },
        { GameSound.Canister, 0.7f, false },
        { GameSound.Gates, 0.75f, false },
        { GameSound.Touchdown, 0.4f, false },
        { GameSound.BrakeScreech, 1.0f, true },
        { GameSound.Crash, 1.5f, false },
        { GameSound.ButtonClick, 0.06f, false },
        { GameSound.WinTune, 1.4f, false },
        { GameSound.LoseSting, 1.3f, false },
        { GameSound.Thunder, 3.2f, false },
    };

    [Fact]
    public void EverySoundHasItsRowInTheTable() => Assert.Equal(GameSounds.Count, Expected().Count());

    [Theory]
    [MemberData(nameof(Expected))]
    public void EachSoundIsAnAudibleBufferOfItsLengthWithoutClippingOrBadSamples(GameSound sound, float seconds, bool loop)
    {
        var clip = GameSounds.Make(sound);
        Assert.Equal(GameSounds.SampleRate, clip.SampleRate);
        Assert.Equal((int)MathF.Round(seconds * clip.SampleRate), clip.Samples.Length);
        Assert.Equal(loop, clip.Loop);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
        // The upper bound leaves a little headroom below full scale, the lower one catches a sound
        // that was never brought up to level.
        Assert.InRange(clip.Peak, 0.5f, 0.96f);
        Assert.True(clip.Rms > 0.02f, $"{clip.Name} is nearly silent (rms {clip.Rms})");
        if (!loop)
        {
            // One-shots start and end at rest, so they never click.
            Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.01f, $"{clip.Name} starts or ends with a step");
        }
    }

    /// <summary>
    /// These are the sounds marked true in Expected. The list is kept by hand, so a new loop needs
    /// a line here as well as its row there.
    /// </summary>
    [Theory]
    [InlineData(GameSound.EngineDrone)]
    [InlineData(GameSound.Wind)]
    [InlineData(GameSound.BrakeScreech)]
    public void ALoopJoinsItsEndToItsStartWithoutAStepLargerThanItsOwnSteps(GameSound sound)
    {
        var x = GameSounds.Make(sound).Samples;
        float largest = 0f;
        for (int i = 1; i < x.Length; i++) largest = MathF.Max(largest, MathF.Abs(x[i] - x[i - 1]));
        Assert.True(MathF.Abs(x[0] - x[^1]) <= largest, $"the joint steps {MathF.Abs(x[0] - x[^1])}, more than any step inside ({largest})");
    }

    [Fact]
    public void SoundsAreTheSameAtEveryStartAndLeaveTheGamesRandomNumbersAlone()
    {
        var world = new World(seed: 3);
        int before = world.Random.Range(0, 1000);
        var again = new World(seed: 3);
        GameSounds.Make(GameSound.Crash);
        Assert.Equal(before, again.Random.Range(0, 1000));
        // Two separate calls are compared sample by sample, so noise in the wind has to come out
        // alike each time.
        Assert.Equal(GameSounds.Make(GameSound.Wind).Samples, GameSounds.Make(GameSound.Wind).Samples);
        world.Dispose();
        again.Dispose();
    }

    [Fact]
    public void EachSoundIsLoadedIntoAnOutputOnce()
    {
        using var world = new World(seed: 1);
        var first = new SilentAudio();
        var ids = GameSounds.LoadInto(first);
        // A second call for the same output gives back the very same ids object, so nothing is
        // loaded twice; another output gets its own.
        Assert.Same(ids, GameSounds.LoadInto(first));
        Assert.Equal(Enumerable.Range(0, GameSounds.Count), ids);
        Assert.NotSame(ids, GameSounds.LoadInto(new SilentAudio()));
    }
}
