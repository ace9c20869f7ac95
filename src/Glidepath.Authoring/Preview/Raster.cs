using System.Numerics;
using Glidepath.Engine;
using Raylib_cs;
using Color = Glidepath.Engine.Color;
using Image = Raylib_cs.Image;

namespace Glidepath.Authoring;

/// <summary>
/// A picture drawn in software, so a level's picture needs no window or display: filled polygons and circles, thick
/// lines and text, blended over what is already there. Everything is drawn at <see cref="Supersample"/> times the
/// size and averaged down when saved, which smooths the edges. Coordinates are pixels of the saved picture.
/// </summary>
public sealed class Raster
{
    public const int Supersample = 2;

    private readonly float[] _rgb;
    private readonly int _w, _h;
    private (int X0, int Y0, int X1, int Y1) _clip;

    public Raster(int width, int height, Color background)
    {
        Width = width;
        Height = height;
        _w = width * Supersample;
        _h = height * Supersample;
        _rgb = new float[_w * _h * 3];
        for (int i = 0; i < _w * _h; i++)
        {
            _rgb[i * 3] = background.R;
            _rgb[i * 3 + 1] = background.G;
            _rgb[i * 3 + 2] = background.B;
        }
        NoClip();
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Keeps what is drawn from now on inside the rectangle.</summary>
    public void ClipTo(float x, float y, float width, float height) =>
        _clip = (Math.Max(0, (int)(x * Supersample)), Math.Max(0, (int)(y * Supersample)),
            Math.Min(_w, (int)MathF.Ceiling((x + width) * Supersample)), Math.Min(_h, (int)MathF.Ceiling((y + height) * Supersample)));

    public void NoClip() => _clip = (0, 0, _w, _h);

    public void FillRect(float x, float y, float width, float height, Color color) =>
        FillPolygon([new(x, y), new(x + width, y), new(x + width, y + height), new(x, y + height)], color);

    /// <summary>Fills a polygon (any shape; crossing edges fill by the even-odd rule).</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3 || color.A <= 0) return;
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        int y0 = Math.Max(_clip.Y0, (int)MathF.Floor(minY * Supersample)), y1 = Math.Min(_clip.Y1 - 1, (int)MathF.Ceiling(maxY * Supersample));
        Span<float> crossings = points.Length <= 64 ? stackalloc float[points.Length] : new float[points.Length];
        for (int sy = y0; sy <= y1; sy++)
        {
            float y = (sy + 0.5f) / Supersample;
            int count = 0;
            for (int i = 0; i < points.Length; i++)
            {
                var a = points[i];
                var b = points[(i + 1) % points.Length];
                if ((a.Y <= y && b.Y > y) || (b.Y <= y && a.Y > y))
                    crossings[count++] = (a.X + (y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) * Supersample;
            }
            crossings[..count].Sort();
            for (int i = 0; i + 1 < count; i += 2) Span(sy, crossings[i], crossings[i + 1], color);
        }
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (radius <= 0 || color.A <= 0) return;
        float cx = center.X * Supersample, cy = center.Y * Supersample, r = radius * Supersample;
        int y0 = Math.Max(_clip.Y0, (int)MathF.Floor(cy - r)), y1 = Math.Min(_clip.Y1 - 1, (int)MathF.Ceiling(cy + r));
        for (int sy = y0; sy <= y1; sy++)
        {
            float dy = sy + 0.5f - cy;
            float half = r * r - dy * dy;
            if (half <= 0) continue;
            half = MathF.Sqrt(half);
            Span(sy, cx - half, cx + half, color);
        }
    }

    /// <summary>A ring: the outline of a circle, <paramref name="width"/> wide.</summary>
    public void StrokeCircle(Vector2 center, float radius, float width, Color color)
    {
        const int Segments = 32;
        Span<Vector2> points = stackalloc Vector2[Segments];
        for (int i = 0; i < Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            points[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        StrokePolygon(points, width, color);
    }

    /// <summary>A line with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color color)
    {
        var along = b - a;
        float length = along.Length();
        float half = width * 0.5f;
        if (length > 1e-4f)
        {
            var side = new Vector2(-along.Y, along.X) / length * half;
            FillPolygon([a + side, b + side, b - side, a - side], color);
        }
        FillCircle(a, half, color);
        FillCircle(b, half, color);
    }

    /// <summary>Joined lines through the points. A translucent colour darkens the joints a little.</summary>
    public void Polyline(ReadOnlySpan<Vector2> points, float width, Color color)
    {
        for (int i = 0; i + 1 < points.Length; i++) Line(points[i], points[i + 1], width, color);
    }

    /// <summary>A line drawn in dashes of <paramref name="dash"/> pixels with gaps as long.</summary>
    public void DashedLine(Vector2 a, Vector2 b, float width, float dash, Color color)
    {
        float length = Vector2.Distance(a, b);
        if (length <= 0) return;
        for (float t = 0; t < length; t += dash * 2)
            Line(Vector2.Lerp(a, b, t / length), Vector2.Lerp(a, b, MathF.Min(length, t + dash) / length), width, color);
    }

    public void StrokePolygon(ReadOnlySpan<Vector2> points, float width, Color color)
    {
        for (int i = 0; i < points.Length; i++) Line(points[i], points[(i + 1) % points.Length], width, color);
    }

    /// <summary>Blends one sample of the supersampled picture with a coverage of 0..1 (text uses this).</summary>
    internal void BlendSample(int sx, int sy, float coverage, Color color)
    {
        if (sx < _clip.X0 || sx >= _clip.X1 || sy < _clip.Y0 || sy >= _clip.Y1) return;
        Blend((sy * _w + sx) * 3, coverage * color.A, color);
    }

    /// <summary>Fills one row of samples between two x positions given in samples, covering the end samples in part.</summary>
    private void Span(int sy, float x0, float x1, Color color)
    {
        if (x1 <= x0) return;
        int from = Math.Max(_clip.X0, (int)MathF.Floor(x0)), to = Math.Min(_clip.X1 - 1, (int)MathF.Floor(x1));
        int row = sy * _w;
        for (int sx = from; sx <= to; sx++)
        {
            float cover = MathF.Min(sx + 1, x1) - MathF.Max(sx, x0);
            if (cover > 0) Blend((row + sx) * 3, MathF.Min(1f, cover) * color.A, color);
        }
    }

    private void Blend(int at, float alpha, Color color)
    {
        _rgb[at] += (color.R - _rgb[at]) * alpha;
        _rgb[at + 1] += (color.G - _rgb[at + 1]) * alpha;
        _rgb[at + 2] += (color.B - _rgb[at + 2]) * alpha;
    }

    /// <summary>The picture at its own size, each pixel the average of its samples, as 8-bit RGBA rows.</summary>
    public byte[] Pixels()
    {
        var pixels = new byte[Width * Height * 4];
        const float Samples = Supersample * Supersample;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float r = 0, g = 0, b = 0;
                for (int dy = 0; dy < Supersample; dy++)
                {
                    int at = ((y * Supersample + dy) * _w + x * Supersample) * 3;
                    for (int dx = 0; dx < Supersample; dx++, at += 3)
                    {
                        r += _rgb[at];
                        g += _rgb[at + 1];
                        b += _rgb[at + 2];
                    }
                }
                int o = (y * Width + x) * 4;
                pixels[o] = ToByte(r / Samples);
                pixels[o + 1] = ToByte(g / Samples);
                pixels[o + 2] = ToByte(b / Samples);
                pixels[o + 3] = 255;
            }
        }
        return pixels;
    }

    /// <summary>Writes the picture as a PNG file; throws <see cref="IOException"/> when it cannot.</summary>
    public unsafe void SavePng(string path)
    {
        var pixels = Pixels();
        bool saved;
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            saved = Raylib.ExportImage(image, path);
        }
        if (!saved) throw new IOException($"{path}: the picture could not be written");
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
