using Glidepath.Engine;
using Glidepath.Pilots;

namespace Glidepath.Play;

/// <summary>
/// What a script presses and steers, in the order a player would: the menu's start button, the stick while flying,
/// the result screen's button when asked. Everything goes through the input model, as a player's hand would.
/// </summary>
public sealed class Hands
{
    private readonly MenuTapper? _tapper;
    private readonly ResultTapper _results = new();
    private readonly JoystickHand? _stick;

    /// <param name="tapStart">Press the start button of every menu that comes up.</param>
    /// <param name="pilot">Steers once nothing waits for a tap; null leaves the stick alone.</param>
    /// <param name="lookFrames">Frames each menu shows before its start button is pressed.</param>
    public Hands(bool tapStart, IPilot? pilot, int lookFrames = 0)
    {
        _tapper = tapStart ? new MenuTapper { LookFrames = lookFrames } : null;
        _stick = pilot != null ? new JoystickHand(pilot) : null;
    }

    /// <summary>The menu's start button has been pressed (always true when it is not to be pressed).</summary>
    public bool Started => _tapper == null || _tapper.Done;

    /// <summary>Writes the input for the coming frame; call before each step.</summary>
    public void BeforeFrame(World world)
    {
        _tapper?.BeforeFrame(world);
        if (_tapper != null && !_tapper.Done) return;
        if (_results.Pressing) _results.BeforeFrame(world);
        else _stick?.BeforeFrame(world);
    }

    /// <summary>Presses the result screen's button (NEXT or RETRY) in the coming frames.</summary>
    public void PressResult() => _results.Press();
}
