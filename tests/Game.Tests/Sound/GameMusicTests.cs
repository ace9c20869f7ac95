/*
 * Checks the music made in code: each mood's loop is audible, unclipped and joins end to start, a
 * note ringing past the end carries on at the start, and faulty scores are refused. Tests on
 * finished loops read them through GameMusic.Clip, while the ringing and refusal tests build a
 * MusicScore of their own and pass it to MusicRenderer.Render. Moods feeds the per-loop theories
 * from the enum, so a new mood is tested without edits here; the list of level moods is written
 * out by hand.
 */
using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Orvel;

namespace Glidepath.Game.Tests.Sound;

public class GameMusicTests
{
    public static TheoryData<MusicMood> Moods() => new(Enum.GetValues<MusicMood>());

    [Theory]
    [MemberData(nameof(Moods))]
    public void EachLoopIsAnAudibleLoopOfEightToTwentySecondsWithoutClippingOrBadSamples(MusicMood mood)
    {
        var clip = GameMusic.Clip(mood);
        Assert.True(clip.Loop);
        Assert.Equal(GameMusic.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Duration, 8f, 20f);
        Assert.Equal(MusicRenderer.Seconds(MusicScores.For(mood)), clip.Duration, 3);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
        // Peak judges the loudest sample and Rms the level as a whole: a lone spike in a silent
        // loop would pass the first and fail the second.
        Assert.InRange(clip.Peak, 0.4f, 0.9f);
        Assert.True(clip.Rms > 0.08f, $"{clip.Name} is nearly silent (rms {clip.Rms})");
    }

    [Theory]
    [MemberData(nameof(Moods))]
    public void EachLoopsEndRunsIntoItsStartWithoutAStepLargerThanItsOwnSteps(MusicMood mood)
    {
        var x = GameMusic.Clip(mood).Samples;
        // The largest jump between neighbouring samples is the yardstick for the joint. For
        // samples 0.1, 0.3, 0.2 it is 0.2, and the joint from 0.2 back to 0.1 is only 0.1, so that
        // loop passes.
        float largest = 0f;
        for (int i = 1; i < x.Length; i++) largest = MathF.Max(largest, MathF.Abs(x[i] - x[i - 1]));
        float joint = MathF.Abs(x[0] - x[^1]);
        Assert.True(joint <= largest, $"the joint steps {joint}, more than any step inside ({largest})");
        // Nor is the music silent where it joins, as a loop faded out and in again would be.
        float around = 0f;
        // SampleRate / 20 samples are a twentieth of a second, walked inwards from both ends at
        // once.
        for (int i = 0; i < GameMusic.SampleRate / 20; i++) around = MathF.Max(around, MathF.Max(MathF.Abs(x[i]), MathF.Abs(x[^(i + 1)])));
        Assert.True(around > 0.05f, $"the loop is nearly silent where it joins ({around})");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.6f, 0f)]
    [InlineData(0f, 0.5f)]
    public void ANoteStillRingingAtTheEndRingsOnAtTheStart(float echo, float reverb)
    {
        // Eight seconds with one bell, struck a second before the end: its tail (and its echoes and the room) belong
        // at the start.
        var score = new MusicScore
        {
            Name = "ring", Tonic = 69, Mode = MusicScore.Major, Tempo = 60, Chords = "1 1", PadLevel = 0f, BassLevel = 0f,
            Lead = MusicScore.Voice.Bell, Melody = ". . . . . . . 1", MelodyStep = 1f, MelodyOctave = 0, Echo = echo, Reverb = reverb,
            BassLine = "1 - - -",
        };
        const int Rate = 22050;
        var x = MusicRenderer.Render(score, new Synth(Rate));
        float Rms(int from, int to)
        {
            double sum = 0;
            for (int i = from; i < to; i++) sum += x[i] * (double)x[i];
            return (float)Math.Sqrt(sum / (to - from));
        }
        // At tempo 60 a beat is a second, so the eighth melody step strikes at 7 s. The first
        // window is 7.1 to 7.2 s, the second the loop's first tenth, where the bell has rung for a
        // second: it must be quieter than just after the strike, yet plainly there.
        float struck = Rms(7 * Rate + Rate / 10, 7 * Rate + Rate / 5), tail = Rms(0, Rate / 10);
        Assert.InRange(tail / struck, 0.3f, 1f);
        Assert.True(Rms(5 * Rate, 6 * Rate) < 0.05f * tail, "the bell sounds where nothing was struck");
        float largest = 0f;
        // Measured from 7.1 s on, so the strike's own onset cannot raise the yardstick and excuse
        // a bad joint.
        for (int i = 7 * Rate + Rate / 10; i < x.Length; i++) largest = MathF.Max(largest, MathF.Abs(x[i] - x[i - 1]));
        Assert.True(MathF.Abs(x[0] - x[^1]) <= largest, "the tail steps where the loop joins");
    }

    [Fact]
    public void NoTwoLoopsAreTheSameMusic()
    {
        var moods = Enum.GetValues<MusicMood>();
        var scores = moods.Select(MusicScores.For).ToList();
        // A tempo each, and no two in the same key with the same lead.
        Assert.Equal(scores.Count, scores.Select(s => s.Tempo).Distinct().Count());
        // Joined to text, the mode is compared by its contents and not by which object holds it.
        Assert.Equal(scores.Count, scores.Select(s => (s.Tonic, string.Join(",", s.Mode), s.Lead)).Distinct().Count());
        for (int a = 0; a < moods.Length; a++)
        {
            // Starting at a + 1 takes each pair once and never sets a loop against itself.
            for (int b = a + 1; b < moods.Length; b++)
            {
                var x = GameMusic.Clip(moods[a]).Samples;
                var y = GameMusic.Clip(moods[b]).Samples;
                int n = Math.Min(x.Length, y.Length);
                double xy = 0, xx = 0, yy = 0;
                for (int i = 0; i < n; i++)
                {
                    xy += x[i] * (double)y[i];
                    xx += x[i] * (double)x[i];
                    yy += y[i] * (double)y[i];
                }
                // Dividing by both energies takes the volume out: halving y halves xy and quarters
                // yy, which leaves the result as it was. The same music at another volume
                // therefore still scores 1.
                double likeness = xy / Math.Sqrt(xx * yy);
                Assert.True(likeness < 0.5, $"{moods[a]} and {moods[b]} are nearly the same samples (correlation {likeness:0.00})");
            }
        }
    }

    [Fact]
    public void LoopsAreTheSameAtEveryStartAndLeaveTheGamesRandomNumbersAlone()
    {
        var world = new World(seed: 3);
        int before = world.Random.Range(0, 1000);
        var again = new World(seed: 3);
        var storm = GameMusic.Make(MusicMood.Storm);
        // The second world has the same seed and has drawn nothing yet, so its first number equals
        // the first world's unless making the loop took one from it.
        Assert.Equal(before, again.Random.Range(0, 1000));
        Assert.Equal(GameMusic.Clip(MusicMood.Storm).Samples, storm.Samples);
        again.Dispose();
        world.Dispose();
    }

    [Fact]
    public void AMadeLoopIsThereWithoutWaiting()
    {
        var dawn = GameMusic.Clip(MusicMood.Dawn);
        Assert.True(GameMusic.TryGet(MusicMood.Dawn, out var clip));
        Assert.Same(dawn, clip);
        Assert.Equal(GameMusic.Count, GameMusic.Clips.Count);
        Assert.Equal(GameMusic.Count, GameMusic.Clips.Select(c => c.Name).Distinct().Count());
    }

    [Fact]
    public void EveryShippedLevelNamesItsOwnMood()
    {
        using var f = new GameFixture();
        ContentTypes.Register(typeof(Bootstrap).Assembly);
        MusicMood[] expected =
        [
            MusicMood.Morning, MusicMood.Dawn, MusicMood.Evening, MusicMood.Harvest, MusicMood.Highlands, MusicMood.Snow,
            MusicMood.Noon, MusicMood.Coast, MusicMood.Dusk, MusicMood.Night, MusicMood.Sunset, MusicMood.Storm,
        ];
        // The query runs only when Assert.Equal walks it, so the levels are instantiated then,
        // while the fixture is still open.
        var moods = ShippedLevelsTests.ShippedTemplates().Select(n =>
            f.World.Instantiate(ContentLibrary.Current.LoadTemplate($"resources/Levels/Level{n}")).GetComponent<LevelLookComponent>()!.Music);
        Assert.Equal(expected, moods);
    }

    /// <summary>
    /// Each row names the part to spoil, its faulty line and words the message must hold. Three
    /// melody notes at the default half beat last 1.5 beats, which does not go into 16 evenly;
    /// "x.." at a quarter beat a sign lasts 0.75. The other rows have a fitting length, so only the
    /// one sign is at fault.
    /// </summary>
    public static TheoryData<string, string, string> BadScores() => new()
    {
        { "Melody", "1 2 3", "Melody lasts 1.5 beats, which does not divide the loop's 16" },
        { "Melody", "1 2 3 9 1 2 3 4", "'9' is not a note" },
        { "Melody", "1 2 3 ^ 1 2 3 4", "'^' is not a note" },
        { "Melody", "1 2 3 4x 1 2 3 4", "'4x' is not a note" },
        { "Chords", "1 8 1 5", "Chords: '8' is not a scale degree" },
        { "BassLine", "1 - 2 -", "BassLine: '2' is not 1, 3, 5, 7 or 8" },
        { "ArpeggioLine", "0 1 + 1", "ArpeggioLine: '+' is not a chord tone" },
        { "Kick", "x..y", "Kick: 'y' is not a hit" },
        { "Kick", "x..", "Kick lasts 0.75 beats" },
    };

    [Theory]
    [MemberData(nameof(BadScores))]
    public void AScoreThatDoesNotAddUpIsRefusedNamingItsPart(string part, string line, string said)
    {
        // Each line except the one named by part is valid, so the refusal can only come from that
        // part.
        var score = new MusicScore
        {
            Name = "test", Tonic = 60, Mode = MusicScore.Major, Tempo = 120, Lead = MusicScore.Voice.Marimba,
            Chords = part == "Chords" ? line : "1 4 5 1",
            Melody = part == "Melody" ? line : "1 - 3 - 5 - 3 -",
            Arpeggio = MusicScore.Voice.Pluck, ArpeggioLine = part == "ArpeggioLine" ? line : "0 1 2 1",
            BassLine = part == "BassLine" ? line : "1 - 5 -",
            Kick = part == "Kick" ? line : "x...",
        };
        // Assert.Throws wants exactly FormatException, so an index error deep in the rendering
        // does not pass for a refusal.
        var e = Assert.Throws<FormatException>(() => MusicRenderer.Render(score, new Synth(8000)));
        Assert.StartsWith("Music 'test': ", e.Message);
        Assert.Contains(said, e.Message);
    }
}
