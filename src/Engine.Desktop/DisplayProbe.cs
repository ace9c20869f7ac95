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
        "Run with --headless, or start a virtual display first, e.g. 'Xvfb :99 -screen 0 1280x1024x24 &' and DISPLAY=:99.";

    /// <summary>True when a window can be opened; otherwise <paramref name="problem"/> says why.</summary>
    public static bool TryFindDisplay(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            problem = NoDisplayAdvice;
            return false;
        }
        try
        {
            IntPtr handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero)
            {
                problem = $"cannot reach the display '{display}'. " + NoDisplayAdvice;
                return false;
            }
            XCloseDisplay(handle);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"the X11 client library (libX11.so.6) is missing: {e.Message}. " + NoDisplayAdvice;
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
