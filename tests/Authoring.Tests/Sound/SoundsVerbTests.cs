/*
 * Runs the sounds verb into a temporary folder, decodes each WAV it wrote and compares it with the
 * clip in memory, then checks the printed table. A second test feeds it bad arguments and expects
 * exit code 2 with the option's usage.
 */
using Glidepath.Engine;

namespace Glidepath.Authoring.Tests.Sound;

public class SoundsVerbTests
{
    [Fact]
    public void EverySoundAndMusicLoopIsWrittenAsAWavThatReadsBackToTheClipAndHasItsRowInTheTable()
    {
        // Neither the unique folder nor "new" inside it exists yet, so the verb has to create both
        // levels. The clean-up deletes the parent, which takes both away.
        string folder = Path.Combine(Path.GetTempPath(), "glidepath-sounds-" + Guid.NewGuid().ToString("N"), "new");
        try
        {
            var output = new StringWriter();
            Assert.Equal(0, Authoring.SoundsVerb.Run(["--out", folder], output, new StringWriter()));
            var rows = output.ToString().Split('\n');
            foreach (var clip in GameSounds.Clips.Concat(GameMusic.Clips))
            {
                var back = WavFormat.Decode(clip.Name, File.ReadAllBytes(Path.Combine(folder, clip.Name + ".wav")));
                Assert.Equal(clip.SampleRate, back.SampleRate);
                Assert.Equal(clip.Samples.Length, back.Samples.Length);
                // Rate and length must match exactly, but the peak only to three decimals, which
                // leaves room for rounding of the samples.
                Assert.Equal(clip.Peak, back.Peak, 3);
                Assert.Single(rows, l => l.StartsWith(clip.Name + ".wav ", StringComparison.Ordinal));
            }
            var coin = rows.Single(l => l.StartsWith("coin.wav", StringComparison.Ordinal));
            // The level follows from the peak: 20 * log10(0.8) is about -1.94, shown as -1.9.
            Assert.Contains("0.400 s  peak 0.800 ( -1.9 dBFS)", coin);
            var storm = GameMusic.Clip(MusicMood.Storm);
            var stormRow = rows.Single(l => l.StartsWith("music-storm.wav", StringComparison.Ordinal));
            // Formatted with the invariant culture so that the expected text has a decimal point
            // on any machine.
            Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.000} s  peak {1:0.000}", storm.Duration, storm.Peak), stormRow);
            // Where lines end in a carriage return and a newline, splitting on the newline leaves
            // the return behind, and TrimEnd removes it.
            Assert.EndsWith("loop  music", stormRow.TrimEnd());
            Assert.Contains($"{GameSounds.Clips.Count} sound(s) and {GameMusic.Count} music loop(s) written to {folder}", output.ToString());
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
        }
    }

    /// <summary>
    /// Each row pairs a command line with the complaint expected for it; the usage line for --out
    /// must appear in all four cases.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "Option '--out' is required")]
    [InlineData(new[] { "--out" }, "Required argument missing for option: '--out'")]
    [InlineData(new[] { "--out", " " }, "--out needs a DIR, not a blank")]
    [InlineData(new[] { "--loud" }, "Unrecognized command or argument '--loud'")]
    public void WithoutAFolderItRefusesAndShowsHowToAsk(string[] args, string said)
    {
        var error = new StringWriter();
        Assert.Equal(2, Authoring.SoundsVerb.Run(args, new StringWriter(), error));
        Assert.Contains(said, error.ToString());
        Assert.Contains("--out <DIR> (REQUIRED)", error.ToString());
    }
}
