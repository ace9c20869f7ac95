using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Glidepath.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Glidepath.Engine.Color;
using Image = Glidepath.Engine.Image;
using RlColor = Raylib_cs.Color;

namespace Glidepath.Desktop;

/// <summary>
/// Draws the canvases over the scene, back to front: images (sprite or plain, tinted, filled horizontally,
/// vertically or radially; a button's image takes the button's pressed or disabled tint), text labels in
/// DejaVu Sans Bold (Raylib's own font when it cannot be found), shrunk to fit their rectangles where they must be,
/// with their outlines and shadows, and the joystick's base and knob while held.
/// </summary>
public sealed unsafe class UILayer : IDrawLayer
{
    /// <summary>
    /// Pixel height at which glyphs are rasterised; labels scale them from here to their own size.
    /// </summary>
    private const int FontBaseSize = 64;
    /// <summary>
    /// Points for a full turn, so one step spans at most 7.5 degrees.
    /// </summary>
    private const int RadialSteps = 48;

    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    // The encoded text of the labels drawn in the last frame and no others: a label that is no longer drawn (its
    // scene has gone) is dropped after the frame, and its buffer waits for the next label to come.
    // Room for every label a screen shows, made with the layer: a banner or a result screen that comes up in the
    // middle of a run finds its texts' buffers ready.
    private const int PreparedLabels = 64;
    private readonly Dictionary<Label, ShownLabel> _text = new(PreparedLabels, ReferenceEqualityComparer.Instance);
    private readonly Stack<LabelUtf8> _spareText = new(PreparedLabels);
    private int _frame;
    private readonly Vector2[] _fan = new Vector2[RadialSteps + 8];
    private Font _font;
    private bool _ownFont;
    private Texture2D _white;

    /// <summary>The font file in use, or null for Raylib's built-in font.</summary>
    public string? FontFile { get; private set; }

    public void Load()
    {
        while (_spareText.Count < PreparedLabels) _spareText.Push(new LabelUtf8());
        FontFile = FindFont();
        if (FontFile != null)
        {
            int[] codepoints = Codepoints();
            _font = LoadFontEx(FontFile, FontBaseSize, codepoints, codepoints.Length);
            _ownFont = IsFontValid(_font);
            if (_ownFont) SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
            else FontFile = null;
        }
        if (!_ownFont) _font = GetFontDefault();
        var white = GenImageColor(2, 2, new RlColor(255, 255, 255, 255));
        _white = LoadTextureFromImage(white);
        UnloadImage(white);
    }

    /// <summary>
    /// The characters the interface can show: printable ASCII, Latin-1's letters and signs, and the few others its
    /// texts use (the arrows of the steering keys, dashes, the ellipsis, the bullet, the stars of a result).
    /// </summary>
    public static int[] Codepoints()
    {
        var codepoints = new List<int>(200);
        for (int c = 0x20; c <= 0x7e; c++) codepoints.Add(c);
        for (int c = 0xa0; c <= 0xff; c++) codepoints.Add(c);
        for (int c = 0x2190; c <= 0x2193; c++) codepoints.Add(c);
        codepoints.AddRange([0x2013, 0x2014, 0x2022, 0x2026, 0x2605, 0x2606]);
        return codepoints.ToArray();
    }

    public void Unload()
    {
        // _missing holds no textures of its own, and its images use _white, so each texture is
        // released once.
        foreach (var t in _textures.Values) UnloadTexture(t);
        _textures.Clear();
        UnloadTexture(_white);
        if (_ownFont) UnloadFont(_font);
        _ownFont = false;
    }

    /// <summary>The bold sans-serif font file fontconfig names, or null.</summary>
    public static string? FindFont()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Makes fc-match print just the path of its best match, without the family and style
            // text.
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add("sans-serif:bold");
            using var process = Process.Start(start);
            if (process == null) return null;
            // Reading to the end before waiting keeps the child from blocking on a full output
            // pipe.
            string path = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000)) return null;
            return path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // no fontconfig on this machine
        }
    }

    public void DrawWorld(World world, SceneRenderer scene) { }

    public void DrawScreen(World world, int width, int height)
    {
        _frame++;
        var ui = world.FindModule<UIModule>();
        if (ui != null)
        {
            ui.RefreshForDrawing();
            var items = ui.DrawList;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                switch (item.Widget)
                {
                    case Image image: DrawImage(image, item.Rect); break;
                    case Label label: DrawLabel(label, item.Rect, item.Scale); break;
                    case Joystick stick when stick.IsHeld: DrawJoystick(stick); break;
                }
            }
        }
        ForgetLabelsNotDrawn();
    }

    private struct ShownLabel
    {
        public LabelUtf8 Text;
        public int Frame;
    }

    private LabelUtf8 TextFor(Label label)
    {
        ref var shown = ref CollectionsMarshal.GetValueRefOrAddDefault(_text, label, out bool kept);
        if (!kept)
        {
            shown.Text = _spareText.Count > 0 ? _spareText.Pop() : new LabelUtf8();
            shown.Text.Forget();
        }
        shown.Frame = _frame;
        return shown.Text;
    }

    private void ForgetLabelsNotDrawn()
    {
        foreach (var (label, shown) in _text)
        {
            if (shown.Frame == _frame) continue;
            _text.Remove(label); // allowed while walking a dictionary: it does not end the walk
            _spareText.Push(shown.Text);
        }
    }

    private void DrawImage(Image image, PixelRect rect)
    {
        var tint = image.color;
        var button = image.GameObject.GetComponent<Button>();
        if (button != null && button.Enabled) tint *= button.CurrentTint;
        if (tint.A <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        var texture = TextureFor(image.sprite);
        var colour = SceneRenderer.ToRaylib(tint);

        if (image.imageType == ImageType.Filled && image.fillMethod == FillMethod.Radial360)
        {
            DrawRadial(image, rect, texture, colour);
            return;
        }
        if (image.fadeToward != ImageFade.None && image.sprite == null)
        {
            DrawFade(image.fadeToward, rect, colour);
            return;
        }
        var visible = image.VisibleRect(rect);
        if (visible.Width <= 0f || visible.Height <= 0f) return;
        // The same part of the sprite as of the rectangle, so a fill uncovers the picture rather than squeezing it.
        float u0 = (visible.X - rect.X) / rect.Width, v0 = (visible.Y - rect.Y) / rect.Height;
        float u1 = (visible.XMax - rect.X) / rect.Width, v1 = (visible.YMax - rect.Y) / rect.Height;
        var source = new Rectangle(u0 * texture.Width, v0 * texture.Height, (u1 - u0) * texture.Width, (v1 - v0) * texture.Height);
        DrawTexturePro(texture, source, new Rectangle(visible.X, visible.Y, visible.Width, visible.Height), Vector2.Zero, 0f, colour);
    }

    private static void DrawFade(ImageFade toward, PixelRect rect, RlColor colour)
    {
        var clear = colour with { A = 0 };
        int x = (int)MathF.Round(rect.X), y = (int)MathF.Round(rect.Y);
        int w = (int)MathF.Round(rect.XMax) - x, h = (int)MathF.Round(rect.YMax) - y;
        switch (toward)
        {
            case ImageFade.Up: DrawRectangleGradientV(x, y, w, h, clear, colour); break;
            case ImageFade.Down: DrawRectangleGradientV(x, y, w, h, colour, clear); break;
            case ImageFade.Left: DrawRectangleGradientH(x, y, w, h, clear, colour); break;
            case ImageFade.Right: DrawRectangleGradientH(x, y, w, h, colour, clear); break;
        }
    }

    // A fan from the centre over the swept angle; the rectangle's corners are vertices so the edge stays straight.
    private void DrawRadial(Image image, PixelRect rect, Texture2D texture, RlColor colour)
    {
        // The sweep is signed; its sign sets the direction in which the points run.
        image.RadialSweep(out float start, out float sweep);
        if (MathF.Abs(sweep) < 0.01f) return;
        var centre = rect.Center;
        float halfW = rect.Width * 0.5f, halfH = rect.Height * 0.5f;
        int n = 0;
        // Steps in proportion to the sweep: 90 degrees gives 12, and a tiny sweep still gets 2.
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 360f * RadialSteps));
        for (int s = 0; s <= steps; s++)
        {
            // Points are stored as offsets from the centre, which FanVertex turns into both
            // position and texture coordinate.
            _fan[n++] = EdgePoint(start + sweep * s / steps, halfW, halfH);
            if (s == steps) break;
            // Any corner strictly between this step and the next.
            float a0 = start + sweep * s / steps, a1 = start + sweep * (s + 1) / steps;
            float corner = CornerBetween(a0, a1, halfW, halfH);
            if (!float.IsNaN(corner)) _fan[n++] = EdgePoint(corner, halfW, halfH);
        }

        // Culling off: the fan's winding follows the sweep's direction.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        // Each pair of neighbouring points forms a triangle with the centre, so n points give n -
        // 1 triangles.
        for (int i = 0; i < n - 1; i++)
        {
            FanVertex(centre, Vector2.Zero, halfW, halfH);
            FanVertex(centre, _fan[i], halfW, halfH);
            FanVertex(centre, _fan[i + 1], halfW, halfH);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Rlgl only queues vertices, so the fan has to be flushed while culling is still off; the
        // flush before it did the same for earlier drawing with culling on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The texture coordinate comes from the offset: the centre maps to (0.5, 0.5) and the right
    /// edge to u = 1, so the picture stays still as the sweep grows. It must be set before the
    /// vertex that uses it.
    /// </summary>
    private static void FanVertex(Vector2 centre, Vector2 offset, float halfW, float halfH)
    {
        Rlgl.TexCoord2f(0.5f + offset.X / (2f * halfW), 0.5f + offset.Y / (2f * halfH));
        Rlgl.Vertex2f(centre.X + offset.X, centre.Y + offset.Y);
    }

    // Degrees clockwise from straight up on screen, to the point where that ray leaves the rectangle.
    private static Vector2 EdgePoint(float degrees, float halfW, float halfH)
    {
        var (sin, cos) = MathF.SinCos(degrees * Euler.Deg2Rad);
        // Screen y grows downwards, hence the minus: 0 degrees gives (0, -1) and 90 gives (1, 0).
        var d = new Vector2(sin, -cos);
        float tx = MathF.Abs(d.X) > 1e-6f ? halfW / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? halfH / MathF.Abs(d.Y) : float.MaxValue;
        // The nearer edge wins. With half sizes 100 and 50 at 45 degrees, the side is 141.4 away
        // and the top 70.7, giving (50, -50). A ray parallel to an edge gets MaxValue for it, so
        // the other edge decides.
        return d * MathF.Min(tx, ty);
    }

    /// <summary>
    /// Returns the angle of a corner strictly inside the step, or NaN for none. A corner that falls
    /// exactly on a step is already a point and is not added twice.
    /// </summary>
    private static float CornerBetween(float a0, float a1, float halfW, float halfH)
    {
        // Angle from straight up to the top-right corner: 45 for a square, about 63.4 for half
        // sizes 100 and 50. The other three follow by symmetry.
        float c = MathF.Atan2(halfW, halfH) * Euler.Rad2Deg;
        float lo = MathF.Min(a0, a1), hi = MathF.Max(a0, a1);
        // Start plus sweep can leave 0 to 360, so the corners are also tried one turn back and two
        // turns on.
        for (int k = -1; k <= 2; k++)
        {
            float turn = k * 360f;
            float c0 = c + turn, c1 = 180f - c + turn, c2 = 180f + c + turn, c3 = 360f - c + turn;
            if (c0 > lo && c0 < hi) return c0;
            if (c1 > lo && c1 < hi) return c1;
            if (c2 > lo && c2 < hi) return c2;
            if (c3 > lo && c3 < hi) return c3;
        }
        return float.NaN;
    }

    private void DrawLabel(Label label, PixelRect rect, float scale)
    {
        if (label.color.A <= 0f) return;
        var utf8 = TextFor(label);
        utf8.Update(label);
        if (utf8.Length == 0) return;
        float size = MathF.Max(1f, label.fontSize * scale);
        fixed (byte* bytes = utf8.Bytes)
        {
            int length = utf8.Length;
            var measured = MeasureLines(bytes, length, size);
            // Glyphs, spacing, line gaps and outline all grow with the size, so the fitted text measures in proportion.
            float fit = label.FitScale(measured, rect, scale);
            size = MathF.Max(1f, size * fit);
            measured *= fit;
            var at = new Vector2(
                rect.X + (rect.Width - measured.X) * label.HorizontalFraction,
                rect.Y + (rect.Height - measured.Y) * label.VerticalFraction);
            float align = label.HorizontalFraction, opacity = label.color.A;
            if (label.HasShadow)
            {
                // The offset is authored y up, as the layout is.
                var offset = new Vector2(label.shadowOffset.X, -label.shadowOffset.Y) * (scale * fit);
                DrawLines(bytes, length, at + offset, size, measured.X, align, Faded(label.shadowColor, opacity));
            }
            if (label.HasOutline)
            {
                float width = MathF.Max(1f, label.outlineWidth * scale * fit);
                var outline = Faded(label.outlineColor, opacity);
                // Copies all round the letters: eight suffice for a thin outline, a thicker one needs more to stay solid.
                int copies = width <= 2.5f ? 8 : 16;
                for (int i = 0; i < copies; i++)
                {
                    var (sin, cos) = MathF.SinCos(2f * MathF.PI * i / copies);
                    DrawLines(bytes, length, at + new Vector2(cos, sin) * width, size, measured.X, align, outline);
                }
            }
            DrawLines(bytes, length, at, size, measured.X, align, SceneRenderer.ToRaylib(label.color));
        }
    }

    /// <summary>Space between the lines of a text, as a part of its size.</summary>
    private const float LineGap = 0.15f;

    // The size of a text of one or more lines drawn at this size: the widest line, the lines and the gaps between them.
    private Vector2 MeasureLines(byte* bytes, int length, float size)
    {
        float widest = 0f;
        int lines = 0;
        for (int start = 0, i = 0; i <= length; i++)
        {
            if (i < length && bytes[i] != (byte)'\n') continue;
            widest = MathF.Max(widest, MeasureLine(bytes, start, i, size));
            lines++;
            start = i + 1;
        }
        return new Vector2(widest, size * (lines + (lines - 1) * LineGap));
    }

    // Each line on its own, so that a centred or right-aligned text aligns every line, not only the block.
    private void DrawLines(byte* bytes, int length, Vector2 at, float size, float blockWidth, float align, RlColor colour)
    {
        float spacing = size / 20f, y = at.Y;
        for (int start = 0, i = 0; i <= length; i++)
        {
            if (i < length && bytes[i] != (byte)'\n') continue;
            // One line ends where the next begins: its end is made the text's end while it is drawn.
            float width = start == 0 && i == length ? blockWidth : MeasureLine(bytes, start, i, size);
            byte kept = bytes[i];
            bytes[i] = 0;
            var position = new Vector2(MathF.Round(at.X + (blockWidth - width) * align), MathF.Round(y));
            DrawTextEx(_font, (sbyte*)bytes + start, position, size, spacing, colour);
            bytes[i] = kept;
            y += size * (1f + LineGap);
            start = i + 1;
        }
    }

    private float MeasureLine(byte* bytes, int start, int end, float size)
    {
        if (end <= start) return 0f;
        byte kept = bytes[end];
        bytes[end] = 0;
        float width = MeasureTextEx(_font, (sbyte*)bytes + start, size, size / 20f).X;
        bytes[end] = kept;
        return width;
    }

    private static RlColor Faded(EngineColor colour, float opacity) => SceneRenderer.ToRaylib(colour with { A = colour.A * opacity });

    private static void DrawJoystick(Joystick stick)
    {
        // A floor of 8 pixels keeps the stick visible; the rim and the knob scale from the same
        // radius.
        float r = MathF.Max(8f, stick.PixelRadius);
        var centre = stick.BaseCenter;
        DrawCircleV(centre, r, new RlColor(255, 255, 255, 60));
        DrawRing(centre, r - MathF.Max(2f, r * 0.04f), r, 0f, 360f, 48, new RlColor(255, 255, 255, 170));
        DrawCircleV(stick.KnobPosition, r * 0.42f, new RlColor(255, 255, 255, 200));
    }

    /// <summary>
    /// Returns a texture in every case, with _white for no sprite, no file or a failed load, so
    /// callers need no check.
    /// </summary>
    private Texture2D TextureFor(Sprite? sprite)
    {
        string? file = sprite?.FilePath;
        if (file == null || _missing.Contains(file)) return _white;
        if (_textures.TryGetValue(file, out var texture)) return texture;
        texture = LoadTexture(file);
        if (!IsTextureValid(texture))
        {
            Log.Warning($"Sprite '{sprite!.Path}': could not load {file}; drawn as a plain rectangle");
            _missing.Add(file);
            return _white;
        }
        SetTextureFilter(texture, TextureFilter.Bilinear);
        _textures.Add(file, texture);
        return texture;
    }
}
