using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// Where a widget sits inside its parent's rectangle (the nearest ancestor layout, else the canvas).
/// Authored the conventional way, with y up: anchors and pivot are fractions of the parent (0, 0 bottom-left,
/// 1, 1 top-right); <see cref="anchoredPosition"/> and <see cref="sizeDelta"/> are reference units, scaled by
/// the canvas. The result is a screen-pixel rectangle with y down.
/// </summary>
public sealed class RectLayout : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point (between the anchors, at the pivot's fraction).</summary>
    public Vector2 anchoredPosition;
    /// <summary>Size beyond the anchor box: the whole size when both anchors coincide.</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }
    public Vector2 Pivot { get => pivot; set => pivot = value; }
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    /// <summary>This rectangle inside <paramref name="parent"/> at <paramref name="scale"/> pixels per reference unit.</summary>
    public PixelRect Place(PixelRect parent, float scale)
    {
        float ax0 = parent.X + anchorMin.X * parent.Width;
        float ax1 = parent.X + anchorMax.X * parent.Width;
        // Anchor fractions count from the bottom; pixels count from the top.
        float bottom = parent.Y + parent.Height;
        float ay0 = bottom - anchorMin.Y * parent.Height;
        float ay1 = bottom - anchorMax.Y * parent.Height;
        float width = ax1 - ax0 + sizeDelta.X * scale;
        float height = ay0 - ay1 + sizeDelta.Y * scale;
        float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X * scale;
        float py = ay0 - (ay0 - ay1) * pivot.Y - anchoredPosition.Y * scale;
        return new PixelRect(px - width * pivot.X, py - height * (1f - pivot.Y), width, height);
    }

    /// <summary>The rectangle on the current screen, worked out through the parents now.</summary>
    public PixelRect ScreenRect
    {
        get
        {
            var canvas = UIModule.FindCanvas(Transform);
            if (canvas == null) throw new InvalidOperationException($"RectLayout on '{GameObject.Path}' has no Canvas above it");
            return Resolve(Transform, canvas.ScaleFactor, canvas.ScreenRect);
        }
    }

    internal static PixelRect Resolve(Transform t, float scale, PixelRect screen)
    {
        if (t.GameObject.GetComponent<Canvas>() != null) return screen;
        var parent = t.Parent == null ? screen : Resolve(t.Parent, scale, screen);
        var layout = t.GameObject.GetComponent<RectLayout>();
        return layout == null ? parent : layout.Place(parent, scale);
    }
}
