using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// Clicks when the pointer is pressed and released on it. A button that is not interactable still catches
/// the press (so nothing below reacts) but never clicks.
/// </summary>
public sealed class Button : Widget
{
    public bool interactable = true;
    public Color normalColor = Color.White;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    [NonSerialized] private bool _held;
    [NonSerialized] private bool _over;

    public readonly UIEvent onClick = new();

    public UIEvent OnClick => onClick;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value) _held = false;
        }
    }

    /// <summary>Held down by the pointer, which is still over it: the moment to draw the pressed look.</summary>
    public bool IsPressed => _held && _over && interactable;

    /// <summary>The tint for drawing the button's image now.</summary>
    public Color CurrentTint => !interactable ? disabledColor : IsPressed ? pressedColor : normalColor;

    public override bool IsRaycastTarget => true;

    internal override bool HandlesPointer => true;

    internal override void PointerDown(Vector2 position, PixelRect rect)
    {
        _held = interactable;
        _over = true;
    }

    internal override void PointerDrag(Vector2 position, bool over) => _over = over;

    internal override void PointerUp(Vector2 position, bool over)
    {
        bool click = _held && over && interactable && IsActiveAndEnabled;
        _held = _over = false;
        if (click) onClick.Invoke();
    }

    internal override void PointerCancel() => _held = _over = false;

    protected override void OnDisable() => PointerCancel();
}
