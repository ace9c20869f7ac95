using Glidepath.Engine;

namespace Glidepath.Play;

/// <summary>
/// Taps a button through the pointer as a finger would: pressed at its centre on one frame, released there on the
/// next. A press the button did not take (it does not look pressed) is let go and tried again, as a player taps again
/// when nothing happened.
/// </summary>
public sealed class PointerTap
{
    private bool _pressed;
    private System.Numerics.Vector2 _at;
    private Button? _button;

    /// <summary>
    /// Writes the pointer for the coming frame, toward a tap on <paramref name="button"/> (null while there is none to
    /// tap); true when it writes the release of a press the button took, so the coming frame clicks it.
    /// </summary>
    public bool BeforeFrame(World world, Button? button)
    {
        if (_pressed)
        {
            // The release lands where the press was, whatever a real mouse reported in between.
            world.Input.SetPointerPosition(_at);
            world.Input.SetPointerButton(PointerButton.Primary, false);
            _pressed = false;
            return _button!.IsPressed;
        }
        if (button == null || !button.IsActiveAndEnabled) return false;
        var rect = button.ScreenRect;
        if (rect.Size.X <= 0 || rect.Size.Y <= 0) return false;
        _at = rect.Center;
        _button = button;
        world.Input.SetPointerPosition(_at);
        world.Input.SetPointerButton(PointerButton.Primary, true);
        _pressed = true;
        return false;
    }
}
