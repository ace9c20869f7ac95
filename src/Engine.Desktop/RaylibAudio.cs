using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Glidepath.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Glidepath.Desktop;

/// <summary>
/// Sound through Raylib's audio device. One-shot clips become sounds; looping clips become music streams fed from a
/// WAV kept in native memory, which loop without a gap and take pitch and volume while they play. Without a device
/// (a machine with no sound card, a virtual display) the output says so in one log line and stays silent: Raylib is
/// then never asked to load or play anything.
/// </summary>
public sealed unsafe partial class RaylibAudio : IAudioOutput, IDisposable
{
    private readonly List<Voice> _voices = new();
    private bool _disposed;

    private sealed class Voice
    {
        public bool Looping;
        public Sound Sound;
        public Music Music;
        public byte* Wav;
        public bool Started;
        public bool Sounding;
    }

    private RaylibAudio(bool ready) => IsReady = ready;

    public bool IsReady { get; private set; }

    /// <summary>Opens the default playback device (quickly: a missing one is found in milliseconds).</summary>
    public static RaylibAudio Open()
    {
        // The sound library and the system's ALSA layer report a missing device at length; one line of ours says it.
        SetTraceLogLevel(TraceLogLevel.Error);
        bool quiet = AlsaErrors.Silence();
        try
        {
            InitAudioDevice();
        }
        finally
        {
            if (quiet) AlsaErrors.Restore();
            SetTraceLogLevel(TraceLogLevel.Warning);
        }
        bool ready = IsAudioDeviceReady();
        if (!ready) Log.Warning("No audio device could be opened: the game plays without sound");
        return new RaylibAudio(ready);
    }

    public int Load(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var voice = new Voice { Looping = clip.Loop };
        _voices.Add(voice);
        if (!IsReady) return _voices.Count - 1;
        byte[] wav = WavFormat.Encode(clip);
        if (clip.Loop)
        {
            // The stream reads the file while it plays, so the bytes must stay put until it is unloaded.
            voice.Wav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.AsSpan().CopyTo(new Span<byte>(voice.Wav, wav.Length));
            fixed (byte* type = ".wav\0"u8)
                voice.Music = LoadMusicStreamFromMemory((sbyte*)type, voice.Wav, wav.Length);
            voice.Music.Looping = true;
            if (!IsMusicValid(voice.Music)) Log.Warning($"Sound '{clip.Name}' could not be loaded; it stays silent");
        }
        else
        {
            var wave = LoadWaveFromMemory(".wav", wav);
            voice.Sound = LoadSoundFromWave(wave);
            UnloadWave(wave);
            if (!IsSoundValid(voice.Sound)) Log.Warning($"Sound '{clip.Name}' could not be loaded; it stays silent");
        }
        return _voices.Count - 1;
    }

    public void Play(int sound, float volume, float pitch)
    {
        if (!IsReady || _disposed) return;
        var voice = _voices[sound];
        if (voice.Looping || !IsSoundValid(voice.Sound)) return;
        SetSoundVolume(voice.Sound, Math.Clamp(volume, 0f, 1f));
        SetSoundPitch(voice.Sound, MathF.Max(0.05f, pitch));
        PlaySound(voice.Sound);
    }

    public void Loop(int sound, float volume, float pitch)
    {
        if (!IsReady || _disposed) return;
        var voice = _voices[sound];
        if (!voice.Looping || !IsMusicValid(voice.Music)) return;
        if (volume <= 0f)
        {
            if (voice.Sounding) PauseMusicStream(voice.Music);
            voice.Sounding = false;
            return;
        }
        SetMusicVolume(voice.Music, Math.Min(volume, 1f));
        SetMusicPitch(voice.Music, MathF.Max(0.05f, pitch));
        if (voice.Sounding) return;
        if (voice.Started) ResumeMusicStream(voice.Music);
        else PlayMusicStream(voice.Music);
        voice.Started = voice.Sounding = true;
    }

    public void Update()
    {
        if (!IsReady || _disposed) return;
        for (int i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
            if (voice.Sounding) UpdateMusicStream(voice.Music);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var voice in _voices)
        {
            if (!IsReady) continue;
            if (voice.Looping)
            {
                if (IsMusicValid(voice.Music)) UnloadMusicStream(voice.Music);
                if (voice.Wav != null) NativeMemory.Free(voice.Wav);
            }
            else if (IsSoundValid(voice.Sound))
            {
                UnloadSound(voice.Sound);
            }
        }
        _voices.Clear();
        if (IsReady) CloseAudioDevice();
        IsReady = false;
    }

    /// <summary>ALSA prints every failed device probe to the console; while the device opens, those go nowhere.</summary>
    private static partial class AlsaErrors
    {
        public static bool Silence()
        {
            if (!OperatingSystem.IsLinux()) return false;
            try
            {
                return snd_lib_error_set_handler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore) == 0;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return false; // no ALSA here: nothing to quieten
            }
        }

        public static void Restore() => snd_lib_error_set_handler(IntPtr.Zero);

        // ALSA's handler is variadic; the fixed arguments come first, and the rest are not read.
        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

        [LibraryImport("libasound.so.2")]
        private static partial int snd_lib_error_set_handler(IntPtr handler);
    }
}
