/*
 * Turns a SoundClip into the bytes of a WAV file and back, keeping no state between calls. Encode
 * writes one fixed layout, a header followed by the samples. Decode walks the chunks of a file,
 * passes over those it does not use and returns at the first data chunk, which must come after the
 * format chunk. Both scale by 32767, so a sample within -1..1 survives a round trip but for the
 * 16-bit rounding.
 */
using System.Buffers.Binary;
using System.Text;

namespace Glidepath.Engine;

/// <summary>Sound clips as RIFF WAVE files: 16-bit signed PCM, mono, little-endian, the form every player reads.</summary>
public static class WavFormat
{
    /// <summary>
    /// The RIFF header takes 12 bytes, the format chunk 24 (8 of id and size, 16 of body) and the
    /// start of the data chunk 8.
    /// </summary>
    private const int HeaderBytes = 44;

    public static byte[] Encode(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int dataBytes = clip.Samples.Length * 2;
        var bytes = new byte[HeaderBytes + dataBytes];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", span);
        // The RIFF size leaves out the 8 bytes up to its own end: 100 samples make 200 data bytes,
        // a file of 244 and 236 here.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVE", span[8..]);
        Encoding.ASCII.GetBytes("fmt ", span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        // Bytes per second: one channel at two bytes a sample.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data", span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            // Clamping keeps the cast below within a short: 1.5 is written as 32767, and -1 as
            // -32767.
            float s = Math.Clamp(clip.Samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderBytes + i * 2)..], (short)MathF.Round(s * short.MaxValue));
        }
        return bytes;
    }

    /// <summary>Reads a 16-bit PCM file (mono, or the first channel of more); throws <see cref="FormatException"/> otherwise.</summary>
    public static SoundClip Decode(string name, byte[] wav, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(wav);
        var span = wav.AsSpan();
        if (span.Length < 12 || Encoding.ASCII.GetString(span[..4]) != "RIFF" || Encoding.ASCII.GetString(span[8..12]) != "WAVE")
            throw new FormatException($"{name}: not a RIFF WAVE file");
        int channels = 0, rate = 0, bits = 0;
        // A chunk needs 8 bytes for its id and size, so a shorter tail ends the walk.
        for (int at = 12; at + 8 <= span.Length;)
        {
            string id = Encoding.ASCII.GetString(span.Slice(at, 4));
            int size = BinaryPrimitives.ReadInt32LittleEndian(span[(at + 4)..]);
            if (size < 0 || at + 8 + size > span.Length) throw new FormatException($"{name}: the chunk '{id}' runs past the end of the file");
            var body = span.Slice(at + 8, size);
            if (id == "fmt ")
            {
                if (size < 16 || BinaryPrimitives.ReadInt16LittleEndian(body) != 1) throw new FormatException($"{name}: only PCM is read");
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id == "data")
            {
                if (bits != 16 || channels < 1) throw new FormatException($"{name}: only 16-bit samples are read (the format chunk comes first)");
                // Integer division drops an incomplete last frame: a stereo body of 10 bytes gives
                // 2 frames, read at offsets 0 and 4.
                int frames = size / (2 * channels);
                var samples = new float[frames];
                for (int i = 0; i < frames; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2 * channels)..]) / (float)short.MaxValue;
                return new SoundClip(name, rate, samples, loop);
            }
            // Chunks start at even offsets, so an odd size is followed by a pad byte: a size of 5
            // moves on by 14.
            at += 8 + size + (size & 1);
        }
        throw new FormatException($"{name}: no data chunk");
    }
}
