using System.Numerics;
using Glidepath.Engine;
using Orvel;

namespace Glidepath;

/// <summary>
/// Presses the menu's start button once, through the pointer like a player would: a press on one frame at the
/// button's centre, the release on the next. A press the button did not take (it does not look pressed) is
/// let go and tried again, as a player taps again when nothing happened.
/// </summary>
public sealed class MenuTapper
{
    private enum Phase { Waiting, Pressed, Done }

    private Phase _phase;
    private Vector2 _at;
    private Button? _button;

    public bool Done => _phase == Phase.Done;

    /// <summary>Writes the pointer for the coming frame; call before each step.</summary>
    public void BeforeFrame(World world)
    {
        switch (_phase)
        {
            case Phase.Waiting:
                var button = StartButton(world);
                if (button == null) return;
                var rect = button.ScreenRect;
                if (rect.Size.X <= 0 || rect.Size.Y <= 0) return;
                _at = rect.Center;
                _button = button;
                world.Input.SetPointerPosition(_at);
                world.Input.SetPointerButton(PointerButton.Primary, true);
                _phase = Phase.Pressed;
                break;
            case Phase.Pressed:
                // The release lands where the press was, whatever a real mouse reported in between.
                world.Input.SetPointerPosition(_at);
                world.Input.SetPointerButton(PointerButton.Primary, false);
                _phase = _button!.IsPressed ? Phase.Done : Phase.Waiting;
                break;
        }
    }

    private static Button? StartButton(World world)
    {
        if (Bootstrap.GetCurrentGamestate() != EGamestate.Menu) return null;
        var screen = world.FindObjectOfType<MenuUIScreen>();
        var button = screen?.TapToStartButton;
        return button != null && button.IsActiveAndEnabled ? button : null;
    }
}
