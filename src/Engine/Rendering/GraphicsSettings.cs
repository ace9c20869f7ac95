namespace Glidepath.Engine;

/// <summary>
/// The player's graphics settings, kept in the preference store so they hold from one launch to the next. The
/// window reads them when it opens: a change takes effect at the next launch.
/// </summary>
public static class GraphicsSettings
{
    public const string MultisamplingKey = "graphics.multisampling";

    /// <summary>
    /// Off unless the player turns it on: under the software rasteriser 4x multisampling doubled the cost of a frame
    /// (8 ms to 16 ms at 540 x 960), the largest single cost of drawing.
    /// </summary>
    public const bool MultisamplingDefault = false;

    /// <summary>4x multisampling of the window (smoother edges, a dearer frame).</summary>
    public static bool Multisampling
    {
        get => Prefs.IsOpen ? Prefs.GetString(MultisamplingKey, MultisamplingDefault ? "on" : "off") == "on" : MultisamplingDefault;
        set => Prefs.SetString(MultisamplingKey, value ? "on" : "off");
    }
}
