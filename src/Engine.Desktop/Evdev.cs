using System.Runtime.InteropServices;

namespace Glidepath.Desktop;

/// <summary>
/// The few pieces of the Linux input-event interface that force feedback needs: the effect and event records as the
/// kernel lays them out on 64-bit Linux, the two requests, and open / ioctl / write / close from the C library.
/// </summary>
internal static partial class Evdev
{
    public const ushort EvFf = 0x15;
    public const ushort FfRumble = 0x50;

    /// <summary>_IOW('E', 0x80, struct ff_effect): uploads an effect (id -1 asks the kernel for a new one).</summary>
    public const uint EviocSff = 0x40304580;

    /// <summary>_IOW('E', 0x81, int): erases the effect whose id is the argument itself.</summary>
    public const uint EviocRmff = 0x40044581;

    private const int ORdWr = 0x2, ONonBlock = 0x800, OCloExec = 0x80000;

    /// <summary>struct ff_effect with its union as a rumble: 48 bytes, the union 8-aligned at 16 (it holds a pointer in another form).</summary>
    [StructLayout(LayoutKind.Explicit, Size = 48)]
    public struct FfEffect
    {
        [FieldOffset(0)] public ushort Type;
        [FieldOffset(2)] public short Id;
        [FieldOffset(4)] public ushort Direction;
        [FieldOffset(6)] public ushort TriggerButton;
        [FieldOffset(8)] public ushort TriggerInterval;
        [FieldOffset(10)] public ushort ReplayLength;
        [FieldOffset(12)] public ushort ReplayDelay;
        [FieldOffset(16)] public ushort StrongMagnitude;
        [FieldOffset(18)] public ushort WeakMagnitude;
    }

    /// <summary>struct input_event: a timeval (two longs), then type, code and value; 24 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct InputEvent
    {
        public long Seconds;
        public long Microseconds;
        public ushort Type;
        public ushort Code;
        public int Value;
    }

    /// <summary>Opens a device for writing without ever blocking; -1 when it cannot be opened (no such file, no permission).</summary>
    public static int OpenDevice(string path) => Open(path, ORdWr | ONonBlock | OCloExec);

    [LibraryImport("libc.so.6", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "ioctl", SetLastError = true)]
    public static partial int Upload(int fd, nuint request, ref FfEffect effect);

    [LibraryImport("libc.so.6", EntryPoint = "ioctl", SetLastError = true)]
    public static partial int Erase(int fd, nuint request, nint id);

    [LibraryImport("libc.so.6", EntryPoint = "write", SetLastError = true)]
    public static partial nint Write(int fd, ref InputEvent e, nuint size);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    public static partial int Close(int fd);
}
