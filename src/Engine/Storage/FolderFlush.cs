using System.Runtime.InteropServices;
using System.Text;

namespace Glidepath.Engine;

/// <summary>
/// Flushes a folder's entries to disk (open, fsync, close on the folder through the C library), so that a file
/// renamed into it survives a power cut. Where the platform offers no such call, nothing is done.
/// </summary>
public static unsafe class FolderFlush
{
    private static readonly delegate* unmanaged<byte*, int, int> Open;
    private static readonly delegate* unmanaged<int, int> Fsync;
    private static readonly delegate* unmanaged<int, int> Close;

    static FolderFlush()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        // "libc" alone resolves only where the development files are installed; glibc's run-time name comes first.
        if (!NativeLibrary.TryLoad("libc.so.6", out nint libc) && !NativeLibrary.TryLoad("libc", out libc)) return;
        if (!NativeLibrary.TryGetExport(libc, "open", out nint open)
            || !NativeLibrary.TryGetExport(libc, "fsync", out nint fsync)
            || !NativeLibrary.TryGetExport(libc, "close", out nint close)) return;
        Open = (delegate* unmanaged<byte*, int, int>)open;
        Fsync = (delegate* unmanaged<int, int>)fsync;
        Close = (delegate* unmanaged<int, int>)close;
    }

    /// <summary>Whether the platform can flush a folder at all.</summary>
    public static bool Supported => Open != null;

    /// <summary>Flushes <paramref name="folder"/>; null when done or unsupported, else why it failed.</summary>
    public static string? Flush(string folder)
    {
        if (Open == null) return null;
        const int ReadOnly = 0; // O_RDONLY on every platform above; a folder can be opened so and synced
        byte[] path = Encoding.UTF8.GetBytes(folder + "\0");
        int fd;
        fixed (byte* p = path) fd = Open(p, ReadOnly);
        if (fd < 0) return $"open failed (errno {Marshal.GetLastSystemError()})";
        int result = Fsync(fd);
        int error = Marshal.GetLastSystemError();
        Close(fd);
        return result == 0 ? null : $"fsync failed (errno {error})";
    }
}
