namespace Glidepath.Engine;

/// <summary>
/// The player's graphics settings, kept in the preference store so they hold from one launch to the next. The
/// window reads them when it opens: a change takes effect at the next launch.
/// </summary>
public static class GraphicsSettings
{
    public const string MultisamplingKey = "graphics.multisampling";
    public const string AntialiasingKey = "graphics.fxaa";

    /// <summary>
    /// Off unless the player turns it on: under the software rasteriser 4x multisampling doubled the cost of a frame
    /// (8 ms to 16 ms at 540 x 960), the largest single cost of drawing.
    /// </summary>
    public const bool MultisamplingDefault = false;

    /// <summary>On unless the player turns it off: smoothing the finished picture costs about a millisecond there.</summary>
    public const bool AntialiasingDefault = true;

    /// <summary>4x multisampling of the window (smoother edges, a dearer frame).</summary>
    public static bool Multisampling
    {
        get => Read(MultisamplingKey, MultisamplingDefault);
        set => Prefs.SetString(MultisamplingKey, value ? "on" : "off");
    }

    /// <summary>Fast approximate antialiasing of the 3D picture; a multisampled window skips it.</summary>
    public static bool Antialiasing
    {
        get => Read(AntialiasingKey, AntialiasingDefault);
        set => Prefs.SetString(AntialiasingKey, value ? "on" : "off");
    }

    private static bool Read(string key, bool fallback) =>
        Prefs.IsOpen ? Prefs.GetString(key, fallback ? "on" : "off") == "on" : fallback;
}
