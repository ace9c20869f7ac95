using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// Base of everything a canvas draws or the pointer can hit. Its place comes from the <see cref="RectLayout"/>
/// on its object (added when missing).
/// </summary>
public abstract class Widget : Behaviour
{
    [NonSerialized] private RectLayout? _layout;

    public RectLayout Layout
    {
        get
        {
            if (_layout == null || _layout.IsDestroyed) _layout = GetComponent<RectLayout>() ?? GameObject.AddComponent<RectLayout>();
            return _layout;
        }
    }

    /// <summary>The rectangle on the current screen, worked out now.</summary>
    public PixelRect ScreenRect => Layout.ScreenRect;

    /// <summary>The canvas this widget belongs to (the nearest above it, or on its own object).</summary>
    public Canvas? Canvas => UIModule.FindCanvas(Transform);

    /// <summary>Whether a pointer press on its rectangle stops here (and does not reach what lies below).</summary>
    public abstract bool IsRaycastTarget { get; }

    /// <summary>Whether it reacts to a press itself; presses on plain targets go to the nearest such widget above.</summary>
    internal virtual bool HandlesPointer => false;

    internal virtual void PointerDown(Vector2 position, PixelRect rect) { }
    internal virtual void PointerDrag(Vector2 position, bool over) { }
    internal virtual void PointerUp(Vector2 position, bool over) { }
    /// <summary>The press ended without a release on it: the widget went away while held.</summary>
    internal virtual void PointerCancel() { }
}
