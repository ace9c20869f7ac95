using System.Numerics;
using Glidepath.Pilots;

namespace Glidepath.Authoring;

/// <summary>Who holds the stick during a checked flight: the autopilot, or a hand that keeps it in one place.</summary>
public enum FlightInput
{
    Autopilot,
    HeldLeft,
    HeldRight,
    Straight,
}

public static class FlightInputs
{
    /// <summary>The hands that should lose a well-made level: held fully to one side, or never moved.</summary>
    public static readonly FlightInput[] Losing = [FlightInput.HeldLeft, FlightInput.HeldRight, FlightInput.Straight];

    public static IPilot Pilot(this FlightInput input) => input switch
    {
        FlightInput.Autopilot => new Autopilot(),
        FlightInput.HeldLeft => new HeldStick(new Vector2(-1, 0)),
        FlightInput.HeldRight => new HeldStick(new Vector2(1, 0)),
        _ => new HeldStick(Vector2.Zero),
    };

    /// <summary>The word used on the command line and in the table.</summary>
    public static string Word(this FlightInput input) => input switch
    {
        FlightInput.Autopilot => "autopilot",
        FlightInput.HeldLeft => "left",
        FlightInput.HeldRight => "right",
        _ => "straight",
    };

    public static FlightInput? FromWord(string word)
    {
        foreach (var input in Enum.GetValues<FlightInput>())
            if (input.Word() == word) return input;
        return null;
    }
}
