namespace Glidepath.Engine;

/// <summary>
/// A sound made of mono samples in -1..1 at one sample rate. A looping clip is played over and over while it is
/// wanted (an engine drone, the wind); the others play once from the start.
/// </summary>
public sealed class SoundClip
{
    public SoundClip(string name, int sampleRate, float[] samples, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate is positive");
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
        Loop = loop;
        float peak = 0f;
        for (int i = 0; i < samples.Length; i++) peak = MathF.Max(peak, MathF.Abs(samples[i]));
        Peak = peak;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }
    public bool Loop { get; }

    /// <summary>The largest sample, ignoring sign (1 is full scale).</summary>
    public float Peak { get; }

    /// <summary>Length in seconds.</summary>
    public float Duration => Samples.Length / (float)SampleRate;

    /// <summary>The root-mean-square level over the whole clip.</summary>
    public float Rms
    {
        get
        {
            if (Samples.Length == 0) return 0f;
            double sum = 0;
            for (int i = 0; i < Samples.Length; i++) sum += Samples[i] * (double)Samples[i];
            return (float)Math.Sqrt(sum / Samples.Length);
        }
    }
}
