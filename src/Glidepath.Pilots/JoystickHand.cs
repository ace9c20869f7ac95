using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Pilots;

/// <summary>
/// Steers through the on-screen joystick with the pointer, as a finger would: once the stick is on screen and
/// the pilot wants it deflected, it presses inside it, then keeps the pointer held at the base plus the pilot's
/// deflection. When the pilot lets the stick rest or the stick goes away (the flight screen closes) it lifts the
/// finger.
/// </summary>
public sealed class JoystickHand(IPilot pilot)
{
    private enum Phase { Up, Pressing, Holding }

    private Phase _phase;
    private Joystick? _stick;
    private Vector2 _base;

    public IPilot Pilot { get; } = pilot;

    /// <summary>Writes the pointer for the coming frame; call before each step.</summary>
    public void BeforeFrame(World world)
    {
        var stick = VisibleStick(world);
        var deflection = stick == null ? Vector2.Zero : Pilot.Steer(world);
        // A stick left at rest is a finger lifted off the screen.
        if (stick == null || deflection == Vector2.Zero)
        {
            if (_phase != Phase.Up) world.Input.SetPointerButton(PointerButton.Primary, false);
            _phase = Phase.Up;
            return;
        }
        switch (_phase)
        {
            case Phase.Up:
                _base = stick.ScreenRect.Center;
                world.Input.SetPointerPosition(_base);
                world.Input.SetPointerButton(PointerButton.Primary, true);
                _phase = Phase.Pressing;
                return;
            case Phase.Pressing when !stick.IsHeld:
            case Phase.Holding when !stick.IsHeld:
                // Something else took the press (or the stick let go): lift the finger and press again next frame.
                world.Input.SetPointerButton(PointerButton.Primary, false);
                _phase = Phase.Up;
                return;
        }
        _phase = Phase.Holding;
        float radius = stick.Radius * (stick.Canvas?.ScaleFactor ?? 1f);
        // Screen y runs down; the stick's vertical axis runs up.
        world.Input.SetPointerPosition(_base + new Vector2(deflection.X, -deflection.Y) * radius);
        world.Input.SetPointerButton(PointerButton.Primary, true);
    }

    private Joystick? VisibleStick(World world)
    {
        if (_stick == null || !EngineObject.IsAlive(_stick) || !_stick.IsActiveAndEnabled)
            _stick = world.FindObjectOfType<Joystick>();
        if (_stick == null) return null;
        var rect = _stick.ScreenRect;
        return rect.Width > 0 && rect.Height > 0 ? _stick : null;
    }
}
