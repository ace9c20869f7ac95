using BenchmarkDotNet.Attributes;
using Glidepath.Engine;

namespace Glidepath.Bench;

/// <summary>One frame of the music player while it crossfades between two loops; it should allocate 0 bytes.</summary>
[MemoryDiagnoser]
public class MusicBenchmark
{
    private World _world = null!;
    private MusicPlayer _player = null!;
    private int _frame;

    /// <summary>An output that can be heard and keeps nothing.</summary>
    private sealed class QuietAudio : IAudioOutput
    {
        private int _loaded;
        public bool IsReady => true;
        public int Load(SoundClip clip) => _loaded++;
        public void Play(int sound, float volume, float pitch) { }
        public void Loop(int sound, float volume, float pitch) { }
        public void Update() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        _ = GameMusic.Clips;
        _world = new World(seed: 1) { Audio = new QuietAudio() };
        _player = _world.Module<MusicPlayer>();
        _player.Play(MusicMood.Menu);
        for (int i = 0; i < 100; i++) _world.Step(1f / 60f);
        _player.Play(MusicMood.Storm);
        for (int i = 0; i < 100; i++) _world.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>A frame of an empty world whose music swaps loops every second, so most frames are mid-crossfade.</summary>
    [Benchmark]
    public void MusicFrame()
    {
        if (++_frame % 60 == 0) _player.Play(_frame % 120 == 0 ? MusicMood.Menu : MusicMood.Storm);
        _world.Step(1f / 60f);
    }
}
