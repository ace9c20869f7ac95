using System.Numerics;
using Glidepath.Engine;
using Orvel;

/// <summary>
/// Keyboard and gamepad on the screens: the arrows, the d-pad or the left stick move the focus to the nearest button
/// that way in the topmost group that shows; Enter, Space or A presses it; Esc or B presses the group's way back. The
/// focused button wears a ring. In flight only the pause screen's group shows, so the arrows still steer; Esc there
/// stays the pause system's.
/// </summary>
[ExecutionOrder(100)] // after the settings screen has taken a key for steering, so that key moves nothing
public class FocusNavigator : Behaviour
{
    /// <summary>The ring drawn round the focused button, filling the rectangle of whatever holds it.</summary>
    [Setting, Required] private RectLayout _ring = null!;
    [Setting] private SettingsPanel? _settings;
    /// <summary>How far the stick must go to move the focus once, and how far back to move it again.</summary>
    [Setting] private float _stickPush = 0.6f;
    [Setting] private float _stickRest = 0.3f;

    private bool _stickHeld;
    private FocusGroup? _top;

    public RectLayout Ring => _ring;

    /// <summary>The group the keys act on now, if any.</summary>
    public FocusGroup? Top => _top;

    protected override void Update()
    {
        var top = GameObject.World.Module<FocusGroups>().Top;
        if (top != _top)
        {
            _top = top;
            top?.ComeUp();
        }
        if (top != null && !FocusGroup.CanFocus(top.Focused)) top.ComeUp();
        if (top != null && !Busy()) Act(top, Input.State);
        ShowRing(top?.Focused);
    }

    // A key being chosen for steering belongs to the settings screen, and so does the frame it was taken in.
    private bool Busy() => _settings != null && (_settings.IsChoosingKey || _settings.TookKeyThisFrame);

    private void Act(FocusGroup group, InputState input)
    {
        var direction = Direction(input);
        if (direction != Vector2.Zero)
        {
            var next = Nearest(group, group.Focused, direction);
            if (next != null) group.Focus(next);
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.South))
        {
            var focused = group.Focused;
            if (FocusGroup.CanFocus(focused)) focused!.onClick.Invoke();
        }
        else if (Bootstrap.GetCurrentGamestate() != EGamestate.Game
                 && (input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.East) || input.GetGamepadButtonDown(GamepadButton.Back)))
        {
            var back = group.Back;
            if (FocusGroup.CanFocus(back)) back!.onClick.Invoke();
        }
    }

    /// <summary>The way asked for this frame, screen-up positive; zero for none.</summary>
    private Vector2 Direction(InputState input)
    {
        if (input.GetKeyDown(Key.Left) || input.GetGamepadButtonDown(GamepadButton.DpadLeft)) return new Vector2(-1, 0);
        if (input.GetKeyDown(Key.Right) || input.GetGamepadButtonDown(GamepadButton.DpadRight)) return new Vector2(1, 0);
        if (input.GetKeyDown(Key.Up) || input.GetGamepadButtonDown(GamepadButton.DpadUp)) return new Vector2(0, 1);
        if (input.GetKeyDown(Key.Down) || input.GetGamepadButtonDown(GamepadButton.DpadDown)) return new Vector2(0, -1);
        var stick = new Vector2(input.GetGamepadAxis(GamepadAxis.LeftX), input.GetGamepadAxis(GamepadAxis.LeftY));
        float push = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
        if (_stickHeld)
        {
            if (push < _stickRest) _stickHeld = false;
            return Vector2.Zero;
        }
        if (push < _stickPush) return Vector2.Zero;
        _stickHeld = true;
        return MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
    }

    /// <summary>
    /// The button that lies nearest the way asked from <paramref name="from"/>: within 60 degrees either side of it, a
    /// button straight ahead counting as nearer than one off to the side. Null when there is none that way.
    /// </summary>
    public static Button? Nearest(FocusGroup group, Button? from, Vector2 direction)
    {
        if (from == null) return null;
        var origin = Centre(from.ScreenRect);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var button in group.Buttons)
        {
            if (button == from || !FocusGroup.CanFocus(button)) continue;
            var offset = Centre(button.ScreenRect) - origin;
            float along = Vector2.Dot(offset, direction);
            if (along <= 0.5f) continue;
            float across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            if (across > along * 1.8f) continue;
            float score = along + across * 2f;
            if (score >= bestScore) continue;
            bestScore = score;
            best = button;
        }
        return best;
    }

    // Screen pixels have y down; the ways asked for have y up.
    private static Vector2 Centre(PixelRect rect) => new(rect.X + rect.Width * 0.5f, -(rect.Y + rect.Height * 0.5f));

    // The ring is laid over the focused button as a child of it, so it follows the button at any window shape
    // without being placed again; it moves only when the focus does.
    private void ShowRing(Button? focused)
    {
        var ring = _ring.GameObject;
        bool show = focused != null && focused.IsActiveAndEnabled;
        var parent = show ? focused!.Transform : Transform;
        if (_ring.Transform.Parent != parent) _ring.Transform.SetParent(parent, false);
        if (ring.ActiveSelf != show) ring.SetActive(show);
    }
}
