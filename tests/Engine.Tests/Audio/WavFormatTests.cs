/*
 * Checks WavFormat by encoding a small clip and decoding it again, and by damaging the encoded
 * bytes to see each refusal. The last test covers Synth.JoinLoop, which turns a longer recording
 * into a loop without a jump at the joint.
 */
using System.Buffers.Binary;
using System.Text;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Audio;

public class WavFormatTests
{
    private static SoundClip Ramp() => new("ramp", 8000, [0f, 0.5f, -0.5f, 1f, -1f, 2f, -3f], loop: true);

    [Fact]
    public void AClipBecomesAMonoSixteenBitFileAndReadsBackToTheSameSamples()
    {
        byte[] wav = WavFormat.Encode(Ramp());
        Assert.Equal(44 + 7 * 2, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(8000, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Sample 3 is 1, which must become 32767; it starts at byte 44 + 6 = 50.
        Assert.Equal(short.MaxValue, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 3 * 2)));

        var back = WavFormat.Decode("ramp", wav);
        Assert.Equal(8000, back.SampleRate);
        // Beyond full scale is clipped, never wrapped round.
        Assert.Equal([0f, 0.5f, -0.5f, 1f, -1f, 1f, -1f], back.Samples.Select(s => MathF.Round(s, 3)));
        Assert.Equal(1f, back.Peak, 3);
    }

    [Theory]
    [InlineData("RIFX", "not a RIFF WAVE")]
    [InlineData("nodata", "no data chunk")]
    [InlineData("8bit", "16-bit")]
    [InlineData("short", "past the end")]
    public void AFileItCannotReadIsRefusedWithTheReason(string damage, string said)
    {
        byte[] wav = WavFormat.Encode(Ramp());
        // Byte 34 holds the low byte of the bits per sample. A cut at 36 ends before the data
        // chunk; a cut at 50 leaves 6 of the 14 sample bytes the header promises.
        switch (damage)
        {
            case "RIFX": wav[3] = (byte)'X'; break;
            case "nodata": wav = wav[..36]; break;
            case "8bit": wav[34] = 8; break;
            case "short": wav = wav[..50]; break;
        }
        Assert.Contains(said, Assert.Throws<FormatException>(() => WavFormat.Decode("bad", wav)).Message);
    }

    [Fact]
    public void JoiningALoopBlendsItsEndIntoItsStart()
    {
        var synth = new Synth(1000);
        var tone = new float[1100];
        for (int i = 0; i < tone.Length; i++) tone[i] = Synth.Sine(i * 3.3 / 1000.0); // 3.3 Hz: a cut would jump
        // At 1000 samples a second the 0.1 s overlap takes 100 of the 1100 samples.
        var loop = synth.JoinLoop(tone, 0.1f);
        Assert.Equal(1000, loop.Length);
        Assert.True(MathF.Abs(loop[0] - loop[^1]) < 0.03f, $"the joint jumps from {loop[^1]} to {loop[0]}");
    }
}
