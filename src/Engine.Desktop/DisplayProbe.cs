using System.Runtime.InteropServices;

namespace Glidepath.Desktop;

/// <summary>
/// Finds out whether a window can be opened at all. Raylib's window start crashes the process when there is
/// no display, so the host asks X directly first.
/// </summary>
public static partial class DisplayProbe
{
    public const string NoDisplayAdvice =
        "no display to open a window on (DISPLAY is not set or cannot be reached). " +
        "Start a virtual display first, e.g. 'Xvfb :99 -screen 0 1280x1024x24 &' and DISPLAY=:99.";

    /// <summary>True when a window can be opened; otherwise <paramref name="problem"/> says why.</summary>
    public static bool TryFindDisplay(out string problem)
    {
        using var connection = TryConnect(out problem);
        return connection != null;
    }

    /// <summary>
    /// A connection to the display, to hold until the window is open: an X server resets when its last
    /// client leaves, and a window opened during that reset fails. Null (with the reason) when there is none.
    /// </summary>
    public static IDisposable? TryConnect(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new Connection(IntPtr.Zero);
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            problem = NoDisplayAdvice;
            return null;
        }
        try
        {
            IntPtr handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero)
            {
                problem = $"cannot reach the display '{display}'. " + NoDisplayAdvice;
                return null;
            }
            return new Connection(handle);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"the X11 client library (libX11.so.6) is missing: {e.Message}. " + NoDisplayAdvice;
            return null;
        }
    }

    private sealed class Connection(IntPtr handle) : IDisposable
    {
        private IntPtr _handle = handle;

        public void Dispose()
        {
            if (_handle == IntPtr.Zero) return;
            XCloseDisplay(_handle);
            _handle = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
