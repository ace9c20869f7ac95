using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Glidepath.Desktop;
using Glidepath.Engine;

namespace Glidepath.Tests.Window;

/// <summary>Gamepad rumble through the kernel's force feedback, tried without a gamepad: records, the choice of device, the ways it fails.</summary>
public class LinuxRumbleTests : IDisposable
{
    private const string Pad = "Wireless Controller";
    private const string Rumbles = "107030000 0"; // a typical pad: rumble (bit 0x50), periodic, constant, gain...
    private const string NoFeedback = "0";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "glidepath-evdev-" + Guid.NewGuid().ToString("N"));

    private string Sys => Path.Combine(_root, "sys");
    private string Dev => Path.Combine(_root, "dev");

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>An input device as sysfs shows it: eventN/device with its name, its force-feedback mask and, for a joystick, a js node.</summary>
    private void Device(int number, string name, string? ff, bool joystick)
    {
        string device = Path.Combine(Sys, "class", "input", "event" + number, "device");
        Directory.CreateDirectory(Path.Combine(device, "capabilities"));
        File.WriteAllText(Path.Combine(device, "name"), name + "\n");
        if (ff != null) File.WriteAllText(Path.Combine(device, "capabilities", "ff"), ff + "\n");
        if (joystick) Directory.CreateDirectory(Path.Combine(device, "js" + number));
        Directory.CreateDirectory(Path.Combine(Dev, "input"));
        File.WriteAllText(Path.Combine(Dev, "input", "event" + number), ""); // not a device: it refuses every request
    }

    /// <summary>What this process has open, by path.</summary>
    private static List<string> OpenFiles()
    {
        var open = new List<string>();
        foreach (var fd in new DirectoryInfo("/proc/self/fd").EnumerateFileSystemInfos())
        {
            try { if (fd.LinkTarget is { } target) open.Add(target); }
            catch (IOException) { } // closed while listed
        }
        return open;
    }

    [Fact]
    public void TheRecordsAreLaidOutAsTheKernelReadsThemOn64BitLinux()
    {
        Assert.Equal(48, Unsafe.SizeOf<Evdev.FfEffect>());
        Assert.Equal(16, (int)Marshal.OffsetOf<Evdev.FfEffect>(nameof(Evdev.FfEffect.StrongMagnitude)));
        Assert.Equal(10, (int)Marshal.OffsetOf<Evdev.FfEffect>(nameof(Evdev.FfEffect.ReplayLength)));
        Assert.Equal(24, Unsafe.SizeOf<Evdev.InputEvent>());
        Assert.Equal(16, (int)Marshal.OffsetOf<Evdev.InputEvent>(nameof(Evdev.InputEvent.Type)));
        Assert.Equal(20, (int)Marshal.OffsetOf<Evdev.InputEvent>(nameof(Evdev.InputEvent.Value)));
        // _IOW('E', nr, size): write direction 1 << 30, the size at bit 16, the type 'E' at bit 8.
        static uint Iow(uint nr, int size) => (1u << 30) | ((uint)size << 16) | ('E' << 8) | nr;
        Assert.Equal(Evdev.EviocSff, Iow(0x80, Unsafe.SizeOf<Evdev.FfEffect>()));
        Assert.Equal(Evdev.EviocRmff, Iow(0x81, sizeof(int)));
    }

    [Theory]
    [InlineData("107030000 0", true)]
    [InlineData("10000 0", true)]
    [InlineData("107020000 0", false)] // periodic waveforms and gain, but no rumble
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData("zz 0", false)]
    public void TheForceFeedbackMaskIsReadWordByWordFromTheHighest(string mask, bool rumbles) =>
        Assert.Equal(rumbles, LinuxRumble.OffersRumble(mask));

    public static TheoryData<string, string?, int?> Choices => new()
    {
        // what the folder holds; the name Raylib reports; the event device chosen
        { "keyboard 0, pad 3", Pad, 3 },
        { "keyboard 0, pad 3", "Another Name", 3 },          // the only joystick, whatever its name
        { "keyboard 0, pad 3, other pad 5", "Other Pad", 5 },
        { "keyboard 0, pad 3, other pad 5", "Unknown", null }, // two joysticks and neither is it
        { "keyboard 0, mute pad 2, pad 3", Pad, 3 },         // of two of that name, the one that rumbles
        { "keyboard 0, mute pad 2", Pad, null },             // no force feedback
        { "keyboard 0", Pad, null },                         // the keyboard is no joystick, even by name
        { "", Pad, null },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void TheGamepadsEventDeviceIsChosenByNameAmongTheJoysticksThatRumble(string devices, string? name, int? expected)
    {
        Directory.CreateDirectory(Path.Combine(Sys, "class", "input"));
        foreach (string d in devices.Split(", ", StringSplitOptions.RemoveEmptyEntries))
        {
            int number = int.Parse(d[(d.LastIndexOf(' ') + 1)..]);
            if (d.StartsWith("keyboard", StringComparison.Ordinal)) Device(number, Pad, Rumbles, joystick: false);
            else if (d.StartsWith("mute", StringComparison.Ordinal)) Device(number, Pad, NoFeedback, joystick: true);
            else if (d.StartsWith("other", StringComparison.Ordinal)) Device(number, "Other Pad", Rumbles, joystick: true);
            else Device(number, Pad, Rumbles, joystick: true);
        }
        string? found = LinuxRumble.FindDevice(name, Sys, Dev);
        Assert.Equal(expected is { } n ? Path.Combine(Dev, "input", "event" + n) : null, found);
    }

    [Fact]
    public void NoFolderNoDeviceAndADeviceThatRefusesEndQuietlyAndAreNotRetriedEveryFrame()
    {
        using var log = Log.Capture();
        byte[] name = Encoding.UTF8.GetBytes(Pad);

        using (var nowhere = new LinuxRumble(Path.Combine(_root, "missing"), Dev))
        {
            Assert.False(nowhere.Rumble(name, 0.1f, 0));
            Assert.Null(nowhere.Device);
        }

        // A joystick whose event node is a plain file: it opens, and refuses the effect as a device without force
        // feedback would (or, for an unprivileged user, as a device without permission, which fails at the open).
        Device(3, Pad, Rumbles, joystick: true);
        using var rumble = new LinuxRumble(Sys, Dev);
        Assert.False(rumble.Rumble(name, 0.1f, 0));
        Assert.Equal(Path.Combine(Dev, "input", "event3"), rumble.Device);
        Assert.False(rumble.Playing);
        if (OperatingSystem.IsLinux()) Assert.DoesNotContain(Path.Combine(Dev, "input", "event3"), OpenFiles()); // refused and closed again
        Directory.Delete(Path.Combine(Sys, "class", "input", "event3"), recursive: true); // unplugged
        Assert.False(rumble.Rumble(name, 0.1f, 1)); // the same gamepad: not looked up or opened again
        Assert.Equal(Path.Combine(Dev, "input", "event3"), rumble.Device);
        rumble.Update(2);

        Assert.False(rumble.Rumble(name, 0f, 3));
        Assert.False(rumble.Rumble("Other"u8, 0.1f, 3)); // another gamepad is looked up afresh: none now
        Assert.Null(rumble.Device);
        Assert.Empty(log.Entries);
    }
}
