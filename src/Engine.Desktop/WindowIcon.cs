using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Glidepath.Desktop;

/// <summary>The window's icon, drawn in code: a small white airplane seen from above on a sky-blue disc.</summary>
public static class WindowIcon
{
    public const int Size = 64;

    /// <summary>
    /// A new image (the caller unloads it) in the 32-bit form that window icons take, <paramref name="scale"/> times
    /// the window's size (4 gives the 256-pixel icon a desktop's menus show).
    /// </summary>
    public static Image Create(int scale = 1)
    {
        if (scale < 1) throw new ArgumentOutOfRangeException(nameof(scale), scale, "the icon is drawn at least at its own size");
        int size = Size * scale;
        var image = GenImageColor(size, size, new Color(0, 0, 0, 0));
        var sky = new Color(58, 140, 214, 255);
        var white = new Color(250, 250, 250, 255);
        var orange = new Color(255, 182, 39, 255);
        ImageDrawCircle(ref image, size / 2, size / 2, size / 2 - scale, sky);
        Rectangle(ref image, scale, 29, 10, 6, 44, white);   // fuselage, nose up
        ImageDrawCircle(ref image, 32 * scale, 11 * scale, 3 * scale, white);
        Rectangle(ref image, scale, 10, 26, 44, 8, white);   // wings
        Rectangle(ref image, scale, 22, 48, 20, 5, white);   // tailplane
        Rectangle(ref image, scale, 10, 26, 5, 8, orange);   // wing tips
        Rectangle(ref image, scale, 49, 26, 5, 8, orange);
        return image;
    }

    // The drawing is laid out on the 64-pixel grid and scaled as a whole.
    private static void Rectangle(ref Image image, int scale, int x, int y, int width, int height, Color color) =>
        ImageDrawRectangle(ref image, x * scale, y * scale, width * scale, height * scale, color);

    /// <summary>Writes the icon at <paramref name="scale"/> as a PNG file (no window needed); false when the file cannot be written.</summary>
    public static bool Export(string path, int scale)
    {
        var image = Create(scale);
        try { return ExportImage(image, path); }
        finally { UnloadImage(image); }
    }
}
