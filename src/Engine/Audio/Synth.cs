namespace Glidepath.Engine;

/// <summary>
/// Small building blocks for sounds made in code: tones, noise, envelopes, one-pole filters, loops that join
/// without a click. Noise comes from a generator of its own with a fixed seed, so a sound is the same at every
/// start and the game's random numbers are left alone.
/// </summary>
public sealed class Synth
{
    private uint _noise;

    public Synth(int sampleRate, uint seed = 0x9E3779B9u)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        _noise = seed == 0 ? 1u : seed;
    }

    public int SampleRate { get; }

    public float[] Buffer(float seconds) => new float[Math.Max(1, (int)MathF.Round(seconds * SampleRate))];

    public float TimeOf(int sample) => sample / (float)SampleRate;

    /// <summary>White noise in -1..1 (xorshift).</summary>
    public float Noise()
    {
        uint x = _noise;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noise = x;
        return x / (float)uint.MaxValue * 2f - 1f;
    }

    public static float Sine(double phase) => (float)Math.Sin(phase * 2.0 * Math.PI);

    /// <summary>A band-limited-ish square: odd harmonics up to the seventh.</summary>
    public static float Square(double phase) =>
        (Sine(phase) + Sine(phase * 3) / 3f + Sine(phase * 5) / 5f + Sine(phase * 7) / 7f) * 0.9f;

    /// <summary>A triangle from its first odd harmonics (soft, flute-like).</summary>
    public static float Triangle(double phase) =>
        (Sine(phase) - Sine(phase * 3) / 9f + Sine(phase * 5) / 25f) * 0.95f;

    /// <summary>A rise over <paramref name="attack"/> seconds, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static float Envelope(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>The coefficient of a one-pole low-pass at <paramref name="cutoff"/> Hz.</summary>
    public float LowPass(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoff, 1f, SampleRate * 0.45f) / SampleRate);

    /// <summary>Fades the first and last few milliseconds so a one-shot starts and ends without a click.</summary>
    public void Fade(float[] samples, float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        int fadeIn = Math.Min(samples.Length, (int)(inSeconds * SampleRate));
        int fadeOut = Math.Min(samples.Length, (int)(outSeconds * SampleRate));
        for (int i = 0; i < fadeIn; i++) samples[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut; i++) samples[samples.Length - 1 - i] *= i / (float)fadeOut;
    }

    /// <summary>Scales the samples so that the loudest one reaches <paramref name="peak"/>.</summary>
    public static void Normalize(float[] samples, float peak)
    {
        float max = 0f;
        for (int i = 0; i < samples.Length; i++) max = MathF.Max(max, MathF.Abs(samples[i]));
        if (max <= 0f) return;
        float gain = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    /// <summary>
    /// Makes a loop that joins without a click: the last <paramref name="seconds"/> are blended into the first
    /// ones and cut off, so the end flows into the start. The result is shorter by that much.
    /// </summary>
    public float[] JoinLoop(float[] samples, float seconds)
    {
        int fade = Math.Clamp((int)(seconds * SampleRate), 1, samples.Length / 2);
        int length = samples.Length - fade;
        var loop = new float[length];
        Array.Copy(samples, loop, length);
        for (int i = 0; i < fade; i++)
        {
            float w = i / (float)fade;
            loop[i] = samples[length + i] * (1f - w) + samples[i] * w;
        }
        return loop;
    }
}
