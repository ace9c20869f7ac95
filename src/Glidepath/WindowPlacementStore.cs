using System.Text.Json;
using Glidepath.Desktop;
using Glidepath.Engine;
using Orvel;

namespace Glidepath;

/// <summary>
/// The window's place and size between launches, in the preference store under a key of their own. Written when
/// the window closes; a damaged value is logged once and the window opens at its default size.
/// </summary>
public static class WindowPlacementStore
{
    public const string Key = "window";
    public const int MinimumWidth = 270;
    public const int MinimumHeight = 480;
    public const int MaximumSide = 16384;

    /// <summary>The stored placement, or null (first launch, or a value that cannot be used).</summary>
    public static WindowPlacement? Load()
    {
        if (!Prefs.HasKey(Key)) return null;
        try
        {
            using var doc = JsonDocument.Parse(Prefs.GetString(Key));
            var root = doc.RootElement;
            int x = root.GetProperty("x").GetInt32(), y = root.GetProperty("y").GetInt32();
            int width = root.GetProperty("width").GetInt32(), height = root.GetProperty("height").GetInt32();
            if (width < MinimumWidth || height < MinimumHeight || width > MaximumSide || height > MaximumSide)
                throw new FormatException($"a size of {width} x {height} is outside {MinimumWidth} x {MinimumHeight} to {MaximumSide} x {MaximumSide}");
            return new WindowPlacement(x, y, width, height, false);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Warning($"The stored window placement is damaged ({e.Message}); the window opens at its default size and place");
            return null;
        }
    }

    public static void Save(WindowPlacement placement)
    {
        string text = $"{{\"x\":{placement.X},\"y\":{placement.Y},\"width\":{placement.Width},\"height\":{placement.Height}}}";
        if (Prefs.GetString(Key) == text) return;
        Prefs.SetString(Key, text);
        SaveExtension.WriteStore();
    }
}
