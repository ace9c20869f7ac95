using System.Globalization;
using System.Text;

namespace Glidepath.Desktop;

/// <summary>
/// Rumbles a gamepad through the kernel's force feedback, for Linux desktops where Raylib's own vibration does
/// nothing. The gamepad Raylib reports is found among the input devices by its name (a joystick whose event device
/// offers rumble); a rumble uploads one effect, plays it, and erases it when it has run out or the next one comes.
/// No such device, no permission to open it or no force feedback simply means no rumble: nothing is logged, nothing
/// throws, nothing blocks, and a refused device is not tried again until another gamepad is reported.
/// </summary>
public sealed class LinuxRumble : IDisposable
{
    private const ushort Strength = 0xFFFF; // both motors at full, as the window asks of Raylib elsewhere

    private readonly string _sysRoot;
    private readonly string _devRoot;
    private byte[]? _chosenFor;
    private string? _device;
    private bool _refused;
    private int _fd = -1;
    private short _effect = -1;
    private double _endsAt;

    /// <summary>A rumble over the system's device folders; tests give a folder tree of their own.</summary>
    public LinuxRumble(string sysRoot = "/sys", string devRoot = "/dev")
    {
        _sysRoot = sysRoot;
        _devRoot = devRoot;
    }

    /// <summary>The event device chosen for the gamepad last reported; null when it has none that can rumble.</summary>
    public string? Device => _device;

    /// <summary>Whether an effect is on the device now (played and not yet erased).</summary>
    public bool Playing => _effect >= 0;

    /// <summary>
    /// Rumbles the gamepad named <paramref name="gamepadName"/> (UTF-8, as Raylib reports it) for
    /// <paramref name="seconds"/>, from <paramref name="now"/> on the caller's clock; false when it cannot. Allocates only
    /// when the gamepad differs from the last one.
    /// </summary>
    public bool Rumble(ReadOnlySpan<byte> gamepadName, float seconds, double now)
    {
        if (!(seconds > 0f)) return false;
        if (_chosenFor == null || !gamepadName.SequenceEqual(_chosenFor)) Choose(gamepadName);
        if (_device == null || _refused) return false;
        try
        {
            if (_fd < 0)
            {
                _fd = Evdev.OpenDevice(_device);
                if (_fd < 0) return Refuse();
            }
            EraseCurrent();
            var effect = new Evdev.FfEffect
            {
                Type = Evdev.FfRumble,
                Id = -1,
                ReplayLength = (ushort)Math.Clamp(MathF.Round(seconds * 1000f), 1f, ushort.MaxValue),
                StrongMagnitude = Strength,
                WeakMagnitude = Strength,
            };
            if (Evdev.Upload(_fd, Evdev.EviocSff, ref effect) < 0) return Refuse();
            _effect = effect.Id;
            var play = new Evdev.InputEvent { Type = Evdev.EvFf, Code = (ushort)effect.Id, Value = 1 };
            if (Evdev.Write(_fd, ref play, (nuint)System.Runtime.CompilerServices.Unsafe.SizeOf<Evdev.InputEvent>()) < 0) return Refuse();
            _endsAt = now + seconds;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Refuse(); // a C library without these calls: no rumble on this system
        }
    }

    /// <summary>Erases the effect once it has run out; call once a frame with the same clock.</summary>
    public void Update(double now)
    {
        if (_effect >= 0 && now >= _endsAt) EraseCurrent();
    }

    public void Dispose() => CloseDevice();

    /// <summary>
    /// The event device of the gamepad named <paramref name="gamepadName"/>: among the joysticks (an input device with a
    /// js node) the ones of that name, or, when none has it, the only joystick there is; of those the first whose events
    /// offer rumble. Null when there is none.
    /// </summary>
    public static string? FindDevice(string? gamepadName, string sysRoot = "/sys", string devRoot = "/dev")
    {
        string classFolder = Path.Combine(sysRoot, "class", "input");
        if (!Directory.Exists(classFolder)) return null;
        var joysticks = new List<(int Number, string Event, string Name, bool Rumbles)>();
        try
        {
            foreach (string node in Directory.EnumerateDirectories(classFolder, "event*"))
            {
                string eventName = Path.GetFileName(node);
                if (!int.TryParse(eventName.AsSpan("event".Length), NumberStyles.None, CultureInfo.InvariantCulture, out int number)) continue;
                string device = Path.Combine(node, "device");
                if (!Directory.Exists(device) || !Directory.EnumerateDirectories(device, "js*").Any()) continue;
                joysticks.Add((number, eventName, ReadLine(Path.Combine(device, "name")), OffersRumble(ReadLine(Path.Combine(device, "capabilities", "ff")))));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        joysticks.Sort((a, b) => a.Number.CompareTo(b.Number));
        var named = joysticks.FindAll(j => j.Name == gamepadName);
        var candidates = named.Count > 0 ? named : joysticks.Count == 1 ? joysticks : named;
        foreach (var j in candidates)
            if (j.Rumbles) return Path.Combine(devRoot, "input", j.Event);
        return null;
    }

    /// <summary>Whether a force-feedback capability mask (sysfs: hexadecimal words, the highest first) has rumble.</summary>
    public static bool OffersRumble(string mask)
    {
        string[] words = mask.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int bitsPerWord = IntPtr.Size * 8; // the kernel writes its own long words
        int word = Evdev.FfRumble / bitsPerWord, bit = Evdev.FfRumble % bitsPerWord;
        if (word >= words.Length) return false;
        string text = words[words.Length - 1 - word];
        return ulong.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong value) && (value >> bit & 1) != 0;
    }

    private static string ReadLine(string file)
    {
        try
        {
            return File.Exists(file) ? File.ReadAllText(file).TrimEnd('\n', '\r', ' ') : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    private void Choose(ReadOnlySpan<byte> gamepadName)
    {
        CloseDevice();
        _chosenFor = gamepadName.ToArray();
        _refused = false;
        _device = FindDevice(Encoding.UTF8.GetString(gamepadName), _sysRoot, _devRoot);
    }

    private bool Refuse()
    {
        CloseDevice();
        _refused = true;
        return false;
    }

    private void EraseCurrent()
    {
        if (_fd >= 0 && _effect >= 0) Evdev.Erase(_fd, Evdev.EviocRmff, _effect);
        _effect = -1;
    }

    private void CloseDevice()
    {
        try
        {
            EraseCurrent();
            if (_fd >= 0) Evdev.Close(_fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // nothing was ever opened then
        }
        _fd = -1;
        _effect = -1;
    }
}
