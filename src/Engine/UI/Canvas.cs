using System.Numerics;

namespace Glidepath.Engine;

/// <summary>How a canvas maps its reference units onto the screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>Blends, in log space, between fitting the width (<see cref="Canvas.matchWidthOrHeight"/> 0) and the height (1).</summary>
    MatchWidthOrHeight,
    /// <summary>
    /// The reference's shorter side spans the screen's shorter side, portrait or landscape: a square of that side
    /// always fits, and the longer side gives room beyond it.
    /// </summary>
    ShorterSide,
}

/// <summary>
/// The root of a screen-space interface. Layout is authored in reference units for a portrait reference
/// resolution; the scale factor maps them onto the real screen by <see cref="scaleMode"/>.
/// Canvases draw in <see cref="sortingOrder"/>, then in creation order; later draws on top.
/// </summary>
public sealed class Canvas : Behaviour, IContentChecked
{
    public Vector2 referenceResolution = new(1080f, 1920f);
    public CanvasScaleMode scaleMode;
    public float matchWidthOrHeight;
    public int sortingOrder;

    public Vector2 ReferenceResolution { get => referenceResolution; set => referenceResolution = value; }

    // The layout asks for the scale every frame; a file that cannot give one fails when it loads instead.
    public void CheckContent(ContentCheck check)
    {
        if (!(referenceResolution.X > 0 && referenceResolution.Y > 0))
            throw check.Fail(nameof(referenceResolution), $"is {referenceResolution}; both sides must be positive");
    }
    public CanvasScaleMode ScaleMode { get => scaleMode; set => scaleMode = value; }
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set => matchWidthOrHeight = value; }
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    internal long CreationOrder => Sequence;

    /// <summary>Screen pixels per reference unit on the current screen.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = GameObject.World.Screen;
            if (referenceResolution.X <= 0 || referenceResolution.Y <= 0)
                throw new InvalidOperationException($"Canvas on '{GameObject.Path}': referenceResolution must be positive, is {referenceResolution}");
            if (scaleMode == CanvasScaleMode.ShorterSide)
                return Math.Min(screen.Width, screen.Height) / Math.Min(referenceResolution.X, referenceResolution.Y);
            float logWidth = MathF.Log2(screen.Width / referenceResolution.X);
            float logHeight = MathF.Log2(screen.Height / referenceResolution.Y);
            float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
        }
    }

    /// <summary>The whole screen in reference units: the room the layout has on this screen.</summary>
    public Vector2 Size
    {
        get
        {
            var screen = GameObject.World.Screen;
            return new Vector2(screen.Width, screen.Height) / ScaleFactor;
        }
    }

    /// <summary>The whole screen.</summary>
    public PixelRect ScreenRect
    {
        get
        {
            var screen = GameObject.World.Screen;
            return new PixelRect(0, 0, screen.Width, screen.Height);
        }
    }

    protected override void OnEnable() => GameObject.World.Module<UIModule>().Add(this);

    protected override void OnDisable() => GameObject.World.Module<UIModule>().Remove(this);
}
