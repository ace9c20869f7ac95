using Glidepath.Engine;

namespace Glidepath.Game.Tests.Sound;

/// <summary>An audio output that notes what was played and where each loop stands, in place of a device.</summary>
public sealed class RecordingAudio : IAudioOutput, IDisposable
{
    private readonly List<SoundClip> _clips = new();
    private readonly IAudioOutput _previous;

    public RecordingAudio()
    {
        _previous = Audio.Output;
        Audio.Output = this;
    }

    public readonly List<(string Name, float Volume, float Pitch)> Played = new();

    /// <summary>The latest volume and pitch of each loop, by clip name.</summary>
    public readonly Dictionary<string, (float Volume, float Pitch)> Loops = new();

    /// <summary>The loudest each loop has been.</summary>
    public readonly Dictionary<string, float> LoudestLoop = new();

    public bool IsReady => true;

    public int Load(SoundClip clip)
    {
        _clips.Add(clip);
        return _clips.Count - 1;
    }

    public void Play(int sound, float volume, float pitch) => Played.Add((_clips[sound].Name, volume, pitch));

    public void Loop(int sound, float volume, float pitch)
    {
        string name = _clips[sound].Name;
        Loops[name] = (volume, pitch);
        LoudestLoop[name] = MathF.Max(volume, LoudestLoop.GetValueOrDefault(name));
    }

    public void Update() { }

    public IEnumerable<string> Names => Played.Select(p => p.Name);

    public float LoopVolume(string name) => Loops.TryGetValue(name, out var l) ? l.Volume : 0f;

    public void Dispose() => Audio.Output = _previous;
}
