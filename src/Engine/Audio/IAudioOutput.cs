namespace Glidepath.Engine;

/// <summary>
/// Where sounds go. The host puts its device in its world (<see cref="World.Audio"/>); without one, and in every headless
/// run, the output is silent. Volumes run 0..1 and pitch 1 plays a clip as made (2 an octave up).
/// </summary>
public interface IAudioOutput
{
    /// <summary>False when nothing can be heard: no device, or a silent output.</summary>
    bool IsReady { get; }

    /// <summary>Takes a clip in and returns its number for <see cref="Play"/> and <see cref="Loop"/>.</summary>
    int Load(SoundClip clip);

    /// <summary>Plays a clip once from its start; a clip still sounding starts again.</summary>
    void Play(int sound, float volume, float pitch);

    /// <summary>Keeps a looping clip going at this volume and pitch; a volume of 0 holds it silent until it is wanted again.</summary>
    void Loop(int sound, float volume, float pitch);

    /// <summary>Once per frame, after the world's step: keeps the looping clips fed.</summary>
    void Update();
}

/// <summary>The output of a run without sound: it takes every clip and plays nothing.</summary>
public sealed class SilentAudio : IAudioOutput
{
    private int _loaded;

    public bool IsReady => false;

    public int Load(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return Interlocked.Increment(ref _loaded) - 1;
    }

    public void Play(int sound, float volume, float pitch) { }

    public void Loop(int sound, float volume, float pitch) { }

    public void Update() { }
}

/// <summary>The current world's audio output, for game code; the window host sets its device, tests a recorder of their own.</summary>
public static class Audio
{
    private static readonly IAudioOutput Silent = new SilentAudio();

    public static IAudioOutput Output
    {
        get => World.CurrentOrNull?.Audio ?? Silent;
        set => World.Current.Audio = value;
    }
}
