using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Glidepath.Desktop;

/// <summary>The window's icon, drawn in code: a small white airplane seen from above on a sky-blue disc.</summary>
public static class WindowIcon
{
    public const int Size = 64;

    /// <summary>A new image (the caller unloads it) in the 32-bit form that window icons take.</summary>
    public static Image Create()
    {
        var image = GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        var sky = new Color(58, 140, 214, 255);
        var white = new Color(250, 250, 250, 255);
        var orange = new Color(255, 182, 39, 255);
        ImageDrawCircle(ref image, Size / 2, Size / 2, Size / 2 - 1, sky);
        ImageDrawRectangle(ref image, 29, 10, 6, 44, white);   // fuselage, nose up
        ImageDrawCircle(ref image, 32, 11, 3, white);
        ImageDrawRectangle(ref image, 10, 26, 44, 8, white);   // wings
        ImageDrawRectangle(ref image, 22, 48, 20, 5, white);   // tailplane
        ImageDrawRectangle(ref image, 10, 26, 5, 8, orange);   // wing tips
        ImageDrawRectangle(ref image, 49, 26, 5, 8, orange);
        return image;
    }
}
