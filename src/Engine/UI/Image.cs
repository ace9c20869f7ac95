namespace Glidepath.Engine;

public enum ImageType
{
    /// <summary>The whole sprite, stretched over the rectangle.</summary>
    Simple,
    /// <summary>Only the part given by the fill amount, method and origin.</summary>
    Filled,
}

public enum FillMethod
{
    /// <summary>Origin 0 fills from the left, 1 from the right.</summary>
    Horizontal,
    /// <summary>Origin 0 fills from the bottom, 1 from the top.</summary>
    Vertical,
    /// <summary>A sweep around the centre; origin 0 bottom, 1 right, 2 top, 3 left.</summary>
    Radial360,
}

/// <summary>The side a plain rectangle fades out toward, from its colour on the opposite side to nothing.</summary>
public enum ImageFade
{
    None,
    Up,
    Down,
    Left,
    Right,
}

/// <summary>A picture (or a plain tinted rectangle without a sprite), optionally drawn as a partial fill.</summary>
public sealed class Image : Widget, IFillable
{
    public Sprite? sprite;
    public Color color = Color.White;
    /// <summary>Not "type": that key names the component class in content files.</summary>
    public ImageType imageType;
    public FillMethod fillMethod;
    public int fillOrigin;
    public bool fillClockwise = true;
    public float fillAmount = 1f;
    public bool raycastTarget = true;
    /// <summary>Without a sprite: fade from the colour to clear toward this side, one gradient rather than stacked bands
    /// (a soft glow from an edge costs its area once).</summary>
    public ImageFade fadeToward;

    public Sprite? Sprite { get => sprite; set => sprite = value; }
    public Color Color { get => color; set => color = value; }
    public ImageType Type { get => imageType; set => imageType = value; }
    public FillMethod FillMethod { get => fillMethod; set => fillMethod = value; }
    public int FillOrigin { get => fillOrigin; set => fillOrigin = value; }
    public bool FillClockwise { get => fillClockwise; set => fillClockwise = value; }
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    /// <summary>How much of the image shows, 0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public override bool IsRaycastTarget => raycastTarget;

    /// <summary>
    /// The visible part of <paramref name="rect"/> for a horizontal or vertical fill (the whole rect when not filled);
    /// the fraction of the sprite it shows runs alongside as the same part of 0..1.
    /// </summary>
    public PixelRect VisibleRect(PixelRect rect)
    {
        if (imageType != ImageType.Filled) return rect;
        float f = Math.Clamp(fillAmount, 0f, 1f);
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                float w = rect.Width * f;
                return fillOrigin == 1 ? rect with { X = rect.XMax - w, Width = w } : rect with { Width = w };
            case FillMethod.Vertical:
                float h = rect.Height * f;
                return fillOrigin == 1 ? rect with { Height = h } : rect with { Y = rect.YMax - h, Height = h };
            default:
                return rect;
        }
    }

    /// <summary>
    /// For a radial fill: where the sweep starts, in degrees clockwise on screen from straight up, and how far
    /// it goes (negative when it runs anticlockwise).
    /// </summary>
    public void RadialSweep(out float startDegrees, out float sweepDegrees)
    {
        startDegrees = fillOrigin switch { 1 => 90f, 2 => 0f, 3 => 270f, _ => 180f };
        float sweep = Math.Clamp(fillAmount, 0f, 1f) * 360f;
        sweepDegrees = fillClockwise ? sweep : -sweep;
    }
}
