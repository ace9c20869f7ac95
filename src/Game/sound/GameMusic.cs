using Glidepath.Engine;

/// <summary>
/// The game's music: one loop for the menu and one for each mood of a level (<see cref="MusicMood"/>), each played
/// from its score (<see cref="MusicScores"/>) in code, once per process, beside the main thread. Nothing is read
/// from files: the authoring tool's <c>sounds</c> verb writes these loops out as WAV files to listen to.
/// </summary>
public static class GameMusic
{
    /// <summary>Half the effects' rate: the loops are soft and filtered below 9 kHz, so they lose nothing and cost half the memory and time.</summary>
    public const int SampleRate = GameSounds.SampleRate / 2;

    /// <summary>What a level plays that names no mood of its own: the game's theme, the menu's loop, carries on.</summary>
    public const MusicMood LevelDefault = MusicMood.Menu;

    public static readonly int Count = Enum.GetValues<MusicMood>().Length;

    // Each loop on its own, so the menu's can play while the others are still being made.
    private static readonly Lazy<SoundClip>[] Made = MakeLazies();
    private static int _preparing;

    /// <summary>
    /// Starts making the loops beside the main thread, the menu's first; a player asks for each with
    /// <see cref="TryGet"/> and starts it once it is there, so no frame waits for the music. The music player starts
    /// this the first time it has an output that can be heard, so a run without sound never makes the music at all.
    /// </summary>
    public static void Prepare()
    {
        if (Interlocked.Exchange(ref _preparing, 1) == 1) return;
        _ = Task.Run(() =>
        {
            foreach (var loop in Made) _ = loop.Value;
        });
    }

    /// <summary>The loop of <paramref name="mood"/> if it has been made, without waiting for it.</summary>
    public static bool TryGet(MusicMood mood, out SoundClip clip)
    {
        var loop = Made[(int)mood];
        clip = loop.IsValueCreated ? loop.Value : null!;
        return clip != null;
    }

    /// <summary>The loop of <paramref name="mood"/>, made now if it is not yet.</summary>
    public static SoundClip Clip(MusicMood mood) => Made[(int)mood].Value;

    /// <summary>
    /// Every loop, in the order of <see cref="MusicMood"/>; those not made yet are made side by side on the machine's
    /// processors (a tool or a test that asks for them all waits for the slowest, not for the sum).
    /// </summary>
    public static IReadOnlyList<SoundClip> Clips
    {
        get
        {
            var clips = new SoundClip[Count];
            Parallel.For(0, Count, i => clips[i] = Made[i].Value);
            return clips;
        }
    }

    /// <summary>Makes one loop afresh.</summary>
    public static SoundClip Make(MusicMood mood)
    {
        var score = MusicScores.For(mood);
        // Noise of its own per loop, so the game's random numbers are left alone and a loop is the same at every start.
        var synth = new Synth(SampleRate, 0x6C8E9CF5u + (uint)mood * 104729u);
        return new SoundClip("music-" + score.Name, SampleRate, MusicRenderer.Render(score, synth), loop: true);
    }

    private static Lazy<SoundClip>[] MakeLazies()
    {
        var made = new Lazy<SoundClip>[Count];
        for (int i = 0; i < made.Length; i++)
        {
            var mood = (MusicMood)i;
            made[i] = new Lazy<SoundClip>(() => Make(mood), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return made;
    }
}
