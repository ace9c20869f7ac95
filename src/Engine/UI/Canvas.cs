using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// The root of a screen-space interface. Layout is authored in reference units for a portrait reference
/// resolution; the scale factor maps them onto the real screen, blending (in log space) between fitting the
/// width (<see cref="matchWidthOrHeight"/> 0) and fitting the height (1).
/// Canvases draw in <see cref="sortingOrder"/>, then in creation order; later draws on top.
/// </summary>
public sealed class Canvas : Behaviour, IContentChecked
{
    public Vector2 referenceResolution = new(1080f, 1920f);
    public float matchWidthOrHeight;
    public int sortingOrder;

    public Vector2 ReferenceResolution { get => referenceResolution; set => referenceResolution = value; }

    // The layout asks for the scale every frame; a file that cannot give one fails when it loads instead.
    public void CheckContent(ContentCheck check)
    {
        if (!(referenceResolution.X > 0 && referenceResolution.Y > 0))
            throw check.Fail(nameof(referenceResolution), $"is {referenceResolution}; both sides must be positive");
    }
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
            float logWidth = MathF.Log2(screen.Width / referenceResolution.X);
            float logHeight = MathF.Log2(screen.Height / referenceResolution.Y);
            float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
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
