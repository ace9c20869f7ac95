using Glidepath.Engine;

/// <summary>
/// Makes every sound of the game from tones, noise and envelopes, once per process, and loads them into the audio
/// output in use. Nothing is read from files: the authoring tool's <c>sounds</c> verb writes these same clips out
/// as WAV files to listen to.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = 44100;

    // Made once per process, on whichever thread asks first; the others wait for it.
    private static readonly Lazy<SoundClip[]> Made = new(MakeAll, LazyThreadSafetyMode.ExecutionAndPublication);

    public static readonly int Count = Enum.GetValues<GameSound>().Length;

    /// <summary>Every clip, in the order of <see cref="GameSound"/>; made at the first call.</summary>
    public static IReadOnlyList<SoundClip> Clips => Made.Value;

    /// <summary>
    /// Starts making the clips beside the main thread, so that the first scene with sound does not wait the tenth of
    /// a second it takes (they are plain data; nothing of the game is touched).
    /// </summary>
    public static void Prepare()
    {
        if (!Made.IsValueCreated) _ = Task.Run(() => Made.Value);
    }

    public static SoundClip Clip(GameSound sound) => Clips[(int)sound];

    /// <summary>Which output of a world the clips went into, and their numbers there.</summary>
    private sealed class Loaded : WorldModule
    {
        public IAudioOutput? Into;
        public int[] Ids = [];
    }

    /// <summary>The numbers of the clips in <paramref name="output"/>, loading them the first time the world's output is seen.</summary>
    public static int[] LoadInto(IAudioOutput output)
    {
        var loaded = World.Current.Module<Loaded>();
        if (ReferenceEquals(loaded.Into, output)) return loaded.Ids;
        var clips = Clips;
        var ids = new int[clips.Count];
        for (int i = 0; i < ids.Length; i++) ids[i] = output.Load(clips[i]);
        loaded.Into = output;
        loaded.Ids = ids;
        return ids;
    }

    private static SoundClip[] MakeAll()
    {
        var clips = new SoundClip[Count];
        for (int i = 0; i < Count; i++) clips[i] = Make((GameSound)i);
        return clips;
    }

    /// <summary>Makes one clip afresh.</summary>
    public static SoundClip Make(GameSound sound)
    {
        var synth = new Synth(SampleRate, 0x2545F491u + (uint)sound * 7919u);
        return sound switch
        {
            GameSound.EngineDrone => new("engine", SampleRate, EngineDrone(synth), loop: true),
            GameSound.Wind => new("wind", SampleRate, Wind(synth), loop: true),
            GameSound.Coin => new("coin", SampleRate, Coin(synth)),
            GameSound.Canister => new("canister", SampleRate, Whoosh(synth)),
            GameSound.Gates => new("gates", SampleRate, Gates(synth)),
            GameSound.Touchdown => new("touchdown", SampleRate, Thump(synth)),
            GameSound.BrakeScreech => new("brake", SampleRate, Screech(synth), loop: true),
            GameSound.Crash => new("crash", SampleRate, Crash(synth)),
            GameSound.ButtonClick => new("click", SampleRate, Click(synth)),
            GameSound.WinTune => new("win", SampleRate, WinTune(synth)),
            GameSound.LoseSting => new("lose", SampleRate, LoseSting(synth)),
            GameSound.Thunder => new("thunder", SampleRate, Thunder(synth)),
            _ => throw new ArgumentOutOfRangeException(nameof(sound), sound, "no such sound"),
        };
    }

    // A propeller engine: a buzzing 110 Hz with its harmonics, beating at 30 Hz like blades passing, over a
    // little muffled noise. Both periods fit the second exactly, so the loop joins where the tone repeats.
    private static float[] EngineDrone(Synth s)
    {
        var x = s.Buffer(1.05f);
        float lp = s.LowPass(400f), noise = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            double t = s.TimeOf(i);
            float tone = 0f;
            for (int h = 1; h <= 8; h++) tone += Synth.Sine(110.0 * h * t) / h;
            float blades = 0.7f + 0.3f * Synth.Sine(30.0 * t);
            noise += (s.Noise() - noise) * lp;
            x[i] = tone * blades * 0.6f + noise * 0.9f;
        }
        x = s.JoinLoop(x, 0.05f);
        Synth.Normalize(x, 0.7f);
        return x;
    }

    // Air rushing past: noise through two low-passes (a soft band), swelling slowly twice a loop.
    private static float[] Wind(Synth s)
    {
        var x = s.Buffer(2.25f);
        float lpLow = s.LowPass(250f), lpHigh = s.LowPass(1600f), low = 0f, high = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float n = s.Noise();
            low += (n - low) * lpLow;
            high += (n - high) * lpHigh;
            float swell = 0.75f + 0.25f * Synth.Sine(1.0 * s.TimeOf(i));
            x[i] = (high - low) * swell;
        }
        x = s.JoinLoop(x, 0.25f);
        Synth.Normalize(x, 0.6f);
        return x;
    }

    // A bright bell: G6 with a C7 over it, each ringing down; the pitch of the playback makes a streak rise.
    private static float[] Coin(Synth s)
    {
        var x = s.Buffer(0.4f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = s.TimeOf(i);
            x[i] = Synth.Sine(1568.0 * t) * Synth.Envelope(t, 0.003f, 0.09f)
                + 0.6f * Synth.Sine(2093.0 * t) * Synth.Envelope(t - 0.05f, 0.003f, 0.12f)
                + 0.15f * Synth.Sine(4186.0 * t) * Synth.Envelope(t, 0.002f, 0.03f);
        }
        s.Fade(x);
        Synth.Normalize(x, 0.8f);
        return x;
    }

    // A rush of air: noise whose brightness sweeps up and back down while it swells and fades.
    private static float[] Whoosh(Synth s)
    {
        var x = s.Buffer(0.7f);
        float y = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            float t = s.TimeOf(i), u = t / 0.7f;
            float cutoff = 300f + 3500f * MathF.Sin(MathF.PI * u);
            y += (s.Noise() - y) * s.LowPass(cutoff);
            float shape = MathF.Pow(MathF.Max(0f, MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.15f))), 1.5f);
            x[i] = y * shape;
        }
        s.Fade(x);
        Synth.Normalize(x, 0.75f);
        return x;
    }

    // Three rising chimes, C6 E6 G6, for the finish gates.
    private static float[] Gates(Synth s)
    {
        var x = s.Buffer(0.75f);
        Notes(s, x, [(1046.5, 0.00f, 0.16f), (1318.5, 0.11f, 0.16f), (1568.0, 0.22f, 0.16f)], square: false);
        s.Fade(x);
        Synth.Normalize(x, 0.75f);
        return x;
    }

    // Wheels meeting the runway: a low drop from 120 Hz to 45 Hz under a short squeal of rubber.
    private static float[] Thump(Synth s)
    {
        var x = s.Buffer(0.4f);
        double phase = 0;
        float y = 0f, lp = s.LowPass(2500f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = s.TimeOf(i);
            double f = 45.0 + 75.0 * Math.Exp(-t / 0.05);
            phase += f / s.SampleRate;
            y += (s.Noise() - y) * lp;
            x[i] = Synth.Sine(phase) * Synth.Envelope(t, 0.004f, 0.1f) + 0.35f * y * Synth.Envelope(t, 0.002f, 0.04f);
        }
        s.Fade(x);
        Synth.Normalize(x, 0.9f);
        return x;
    }

    // Tyres and brakes: a wavering 1.8 kHz squeal over hiss; the tone's period and its 7 Hz waver fit the loop.
    private static float[] Screech(Synth s)
    {
        var x = s.Buffer(1.08f);
        float hp = 0f, lp = s.LowPass(3000f);
        for (int i = 0; i < x.Length; i++)
        {
            double t = s.TimeOf(i);
            double phase = 1800.0 * t + 4.0 * Math.Sin(2.0 * Math.PI * 7.0 * t) / (2.0 * Math.PI);
            float n = s.Noise();
            hp += (n - hp) * lp;
            x[i] = 0.55f * Synth.Sine(phase) + 0.25f * Synth.Sine(phase * 2.01) + 0.35f * (n - hp);
        }
        x = s.JoinLoop(x, 0.08f);
        Synth.Normalize(x, 0.55f);
        return x;
    }

    // The airplane breaking up: a burst of noise that darkens as it dies, a falling rumble and crackling debris.
    private static float[] Crash(Synth s)
    {
        var x = s.Buffer(1.5f);
        float y = 0f;
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = s.TimeOf(i);
            y += (s.Noise() - y) * s.LowPass(6000f * MathF.Exp(-t / 0.3f) + 150f);
            phase += (70.0 * Math.Exp(-t / 0.6) + 30.0) / s.SampleRate;
            float crackle = s.Noise() > 0.985f ? s.Noise() * Synth.Envelope(t, 0.01f, 0.5f) : 0f;
            x[i] = y * Synth.Envelope(t, 0.003f, 0.35f) + 0.6f * Synth.Sine(phase) * Synth.Envelope(t, 0.01f, 0.45f) + 0.5f * crackle;
        }
        s.Fade(x, 0.001f, 0.05f);
        Synth.Normalize(x, 0.95f);
        return x;
    }

    // A short, soft tick for the interface.
    private static float[] Click(Synth s)
    {
        var x = s.Buffer(0.06f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = s.TimeOf(i);
            x[i] = Synth.Sine(1500.0 * t) * Synth.Envelope(t, 0.001f, 0.012f) + 0.3f * s.Noise() * Synth.Envelope(t, 0.0005f, 0.002f);
        }
        s.Fade(x, 0.0005f, 0.005f);
        Synth.Normalize(x, 0.6f);
        return x;
    }

    // A bright rising arpeggio, C5 E5 G5, that lands on a held C6 chord.
    private static float[] WinTune(Synth s)
    {
        var x = s.Buffer(1.4f);
        (double Hz, float At, float Decay)[] notes =
        [
            (523.25, 0.00f, 0.10f), (659.25, 0.13f, 0.10f), (783.99, 0.26f, 0.10f),
            (1046.5, 0.39f, 0.45f), (1318.5, 0.39f, 0.45f), (783.99, 0.39f, 0.45f),
        ];
        Notes(s, x, notes, square: true);
        s.Fade(x, 0.002f, 0.08f);
        Synth.Normalize(x, 0.7f);
        return x;
    }

    // Two falling notes, G4 then E-flat 4, and a low C that sags and wavers.
    private static float[] LoseSting(Synth s)
    {
        var x = s.Buffer(1.3f);
        Notes(s, x, [(392.0, 0.00f, 0.12f), (311.13, 0.18f, 0.12f)], square: false);
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = s.TimeOf(i) - 0.36f;
            if (t < 0f) continue;
            double f = 261.63 * Math.Pow(2.0, (-1.0 * Math.Min(t, 0.6f) / 0.6 + 0.15 * Math.Sin(2 * Math.PI * 6 * t) * Math.Min(1.0, t * 3)) / 12.0);
            phase += f / s.SampleRate;
            x[i] += Synth.Triangle(phase) * Synth.Envelope(t, 0.01f, 0.35f);
        }
        s.Fade(x, 0.002f, 0.08f);
        Synth.Normalize(x, 0.7f);
        return x;
    }

    // Thunder: a sharp crack of bright noise, then a low rumble that rolls on in a few slow swells as the sound of
    // the bolt's far end arrives, darkening as it dies.
    private static float[] Thunder(Synth s)
    {
        var x = s.Buffer(3.2f);
        float crack = 0f, rumble = 0f, deep = 0f;
        float lpCrack = s.LowPass(3500f), lpDeep = s.LowPass(60f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = s.TimeOf(i);
            float n = s.Noise();
            crack += (n - crack) * lpCrack;
            rumble += (n - rumble) * s.LowPass(420f * MathF.Exp(-t / 1.1f) + 70f);
            deep += (n - deep) * lpDeep;
            float rolls = 0.55f + 0.45f * MathF.Sin(2f * MathF.PI * (0.9f * t + 0.15f * t * t)) * MathF.Sin(2f * MathF.PI * 1.7f * t);
            x[i] = 0.9f * crack * Synth.Envelope(t, 0.002f, 0.09f)
                + 1.6f * rumble * rolls * Synth.Envelope(t - 0.05f, 0.12f, 1.1f)
                + 3.5f * deep * Synth.Envelope(t - 0.1f, 0.3f, 1.4f);
        }
        s.Fade(x, 0.002f, 0.4f);
        Synth.Normalize(x, 0.9f);
        return x;
    }

    private static void Notes(Synth s, float[] x, (double Hz, float At, float Decay)[] notes, bool square)
    {
        for (int i = 0; i < x.Length; i++)
        {
            float t = s.TimeOf(i);
            float v = 0f;
            foreach (var (hz, at, decay) in notes)
            {
                float local = t - at;
                if (local < 0f) continue;
                double phase = hz * local;
                v += (square ? Synth.Square(phase) * 0.6f : Synth.Triangle(phase)) * Synth.Envelope(local, 0.005f, decay);
            }
            x[i] += v;
        }
    }
}
