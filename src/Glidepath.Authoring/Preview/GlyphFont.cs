using System.Numerics;
using Glidepath.Desktop;
using Glidepath.Engine;
using Raylib_cs;
using Color = Glidepath.Engine.Color;
using Image = Raylib_cs.Image;

namespace Glidepath.Authoring;

/// <summary>
/// Text for a <see cref="Raster"/>: the printable ASCII glyphs of a TrueType font, rasterised once per size by
/// Raylib's font loader (which needs no window), kept as coverage maps and blended into the picture.
/// </summary>
public sealed class GlyphFont
{
    private readonly Dictionary<int, Glyph[]> _sizes = new();
    private readonly byte[] _file;

    private sealed record Glyph(int OffsetX, int OffsetY, int Advance, int Width, int Height, byte[] Coverage);

    private GlyphFont(string path, byte[] file)
    {
        Path = path;
        _file = file;
    }

    public string Path { get; }

    /// <summary>The bold sans-serif font the game's window uses, or null when the machine has none.</summary>
    public static GlyphFont? Find()
    {
        string? path = UILayer.FindFont();
        if (path == null) return null;
        try
        {
            return new GlyphFont(path, File.ReadAllBytes(path));
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>The width of <paramref name="text"/> at <paramref name="size"/> pixels.</summary>
    public float Measure(string text, float size)
    {
        var glyphs = At(size);
        float width = 0;
        foreach (char c in text) width += Of(glyphs, c).Advance;
        return width / Raster.Supersample;
    }

    /// <summary>Draws a line of text whose top-left corner is at <paramref name="at"/>; returns its width.</summary>
    public float Draw(Raster raster, string text, Vector2 at, float size, Color color)
    {
        var glyphs = At(size);
        int x = (int)MathF.Round(at.X * Raster.Supersample), y = (int)MathF.Round(at.Y * Raster.Supersample);
        int start = x;
        foreach (char c in text)
        {
            var g = Of(glyphs, c);
            for (int gy = 0; gy < g.Height; gy++)
            {
                for (int gx = 0; gx < g.Width; gx++)
                {
                    byte cover = g.Coverage[gy * g.Width + gx];
                    if (cover > 0) raster.BlendSample(x + g.OffsetX + gx, y + g.OffsetY + gy, cover / 255f, color);
                }
            }
            x += g.Advance;
        }
        return (x - start) / (float)Raster.Supersample;
    }

    /// <summary>Text with a soft outline of <paramref name="halo"/>, so it reads over any ground.</summary>
    public float DrawOutlined(Raster raster, string text, Vector2 at, float size, Color color, Color halo)
    {
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                if (dx != 0 || dy != 0) Draw(raster, text, at + new Vector2(dx, dy) * 0.75f, size, halo);
        return Draw(raster, text, at, size, color);
    }

    /// <summary>The glyph's coverage: its grey values, or the alpha of a colour image (the loader makes the space one).</summary>
    private static unsafe void CopyCoverage(Image image, byte[] coverage)
    {
        var data = (byte*)image.Data;
        if (image.Format == PixelFormat.UncompressedGrayscale) new ReadOnlySpan<byte>(data, coverage.Length).CopyTo(coverage);
        else if (image.Format == PixelFormat.UncompressedGrayAlpha)
            for (int i = 0; i < coverage.Length; i++) coverage[i] = data[i * 2 + 1];
        else if (image.Format == PixelFormat.UncompressedR8G8B8A8)
            for (int i = 0; i < coverage.Length; i++) coverage[i] = data[i * 4 + 3];
    }

    private static Glyph Of(Glyph[] glyphs, char c) => c >= 32 && c < 32 + glyphs.Length ? glyphs[c - 32] : glyphs['?' - 32];

    private unsafe Glyph[] At(float size)
    {
        int pixels = Math.Max(4, (int)MathF.Round(size * Raster.Supersample));
        if (_sizes.TryGetValue(pixels, out var known)) return known;
        const int Count = 95; // ' ' to '~'
        var glyphs = new Glyph[Count];
        GlyphInfo* loaded;
        fixed (byte* data = _file) loaded = Raylib.LoadFontData(data, _file.Length, pixels, null, 0, FontType.Default);
        if (loaded == null) throw new IOException($"{Path}: the font could not be read");
        try
        {
            for (int i = 0; i < Count; i++)
            {
                var info = loaded[i];
                var image = info.Image;
                var coverage = new byte[image.Width * image.Height];
                if (image.Data != null) CopyCoverage(image, coverage);
                int advance = info.AdvanceX > 0 ? info.AdvanceX : image.Width;
                glyphs[i] = new Glyph(info.OffsetX, info.OffsetY, advance, image.Width, image.Height, coverage);
            }
        }
        finally
        {
            Raylib.UnloadFontData(loaded, Count);
        }
        return _sizes[pixels] = glyphs;
    }
}
