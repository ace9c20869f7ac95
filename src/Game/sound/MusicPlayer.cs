using Glidepath.Engine;

/// <summary>
/// The music of a world: the loop it wants, the ones it is leaving, a dip under a result tune, and silence while time
/// stands still (the pause screen, a window that lost its focus). It belongs to the world rather than the game scene,
/// so the reload between runs crossfades instead of cutting, and it runs once a frame after the behaviours' updates;
/// the sound system tells it what the game wants. An output that cannot be heard gets no loops at all, so a headless
/// run neither waits for the music nor loads it.
/// </summary>
public sealed class MusicPlayer : WorldModule
{
    public const float CrossfadeSeconds = 1.5f;
    public const float PauseFadeSeconds = 0.25f;
    public const float DuckFallSeconds = 0.12f;
    public const float DuckRiseSeconds = 1.2f;

    // A hitch or a loading pause moves the fades no further than a short frame would.
    private const float LongestStep = 0.1f;

    private readonly float[] _fade = new float[GameMusic.Count];
    private readonly float[] _volume = new float[GameMusic.Count];
    private readonly int[] _ids = new int[GameMusic.Count];
    private IAudioOutput? _into;
    private MusicMood _wanted;
    private bool _wants;
    private float _running = 1f;
    private float _duck = 1f;
    private float _duckLevel = 1f;
    private double _duckUntil = double.NegativeInfinity;

    /// <summary>The music's own level in the mix, under the effects and before the player's volumes.</summary>
    public float Level { get; set; } = 1f;

    /// <summary>The loop asked for, if any.</summary>
    public MusicMood? Wanted => _wants ? _wanted : null;

    /// <summary>Crossfades to <paramref name="mood"/>'s loop (asking for the one already playing changes nothing).</summary>
    public void Play(MusicMood mood)
    {
        _wanted = mood;
        _wants = true;
    }

    /// <summary>Fades every loop out.</summary>
    public void Stop() => _wants = false;

    /// <summary>Dips the music to <paramref name="level"/> for <paramref name="seconds"/> of real time, then lets it rise again.</summary>
    public void Duck(float seconds, float level)
    {
        _duckUntil = World.Clock.RealTimeSinceStartup + seconds;
        _duckLevel = Math.Clamp(level, 0f, 1f);
    }

    /// <summary>The volume <paramref name="mood"/>'s loop was last given (0 while it is silent).</summary>
    public float VolumeOf(MusicMood mood) => _volume[(int)mood];

    protected override void Update()
    {
        var output = World.Audio;
        if (!output.IsReady) return;
        if (!ReferenceEquals(output, _into))
        {
            // A new device has none of the loops yet.
            _into = output;
            Array.Fill(_ids, -1);
            Array.Clear(_volume);
        }

        var clock = World.Clock;
        float step = MathF.Min(clock.UnscaledDeltaTime, LongestStep);
        bool still = clock.TimeScale <= 0f || !World.Screen.HasFocus;
        _running = Toward(_running, still ? 0f : 1f, step / PauseFadeSeconds);
        bool ducked = clock.RealTimeSinceStartup < _duckUntil;
        _duck = Toward(_duck, ducked ? _duckLevel : 1f, step / (ducked ? DuckFallSeconds : DuckRiseSeconds));
        var settings = SettingsStore.Current;
        float gain = Level * settings.masterVolume * settings.musicVolume * _running * _duck;

        for (int i = 0; i < _ids.Length; i++)
        {
            bool wanted = _wants && i == (int)_wanted;
            if (wanted && _ids[i] < 0)
            {
                if (GameMusic.TryGet((MusicMood)i, out var clip)) _ids[i] = output.Load(clip);
                else GameMusic.Prepare();
            }
            if (_ids[i] < 0) continue; // not made yet: it fades in from silence once it is there
            // While time stands still the crossfade waits with it.
            if (!still) _fade[i] = Toward(_fade[i], wanted ? 1f : 0f, step / CrossfadeSeconds);
            // Equal power: the two loops of a crossfade sound as loud together as either alone.
            float volume = MathF.Sin(_fade[i] * MathF.PI * 0.5f) * gain;
            if (volume <= 0f && _volume[i] <= 0f) continue;
            output.Loop(_ids[i], volume, 1f);
            _volume[i] = volume;
        }
    }

    private static float Toward(float value, float target, float step) =>
        target > value ? MathF.Min(target, value + step) : MathF.Max(target, value - step);
}
