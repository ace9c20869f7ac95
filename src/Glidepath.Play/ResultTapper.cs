using Glidepath.Engine;
using Orvel;

namespace Glidepath.Play;

/// <summary>
/// The result screen as a player reads it: whether its numbers have finished counting, and its one button (NEXT
/// after a win, RETRY after a loss), pressed through the pointer when asked.
/// </summary>
public sealed class ResultTapper
{
    private readonly PointerTap _tap = new();

    /// <summary>A press was asked for and has not been made yet.</summary>
    public bool Pressing { get; private set; }

    /// <summary>The state's screen is the win or lose screen and both of its numbers stand at their end.</summary>
    public static bool Finished(World world) => Bootstrap.GetCurrentGamestate() switch
    {
        EGamestate.Win => world.FindObjectOfType<WinCoinsDisplaySystem>() is { CountingDone: true },
        EGamestate.Lose => world.FindObjectOfType<LoseCoinsDisplaySystem>() is { CountingDone: true },
        _ => false,
    };

    /// <summary>Presses the result screen's button in the coming frames.</summary>
    public void Press() => Pressing = true;

    /// <summary>Writes the pointer for the coming frame while a press is due; call before each step.</summary>
    public void BeforeFrame(World world)
    {
        if (!Pressing) return;
        var button = Bootstrap.GetCurrentGamestate() switch
        {
            EGamestate.Win => world.FindObjectOfType<WinUIScreen>()?.NextLevelButton,
            EGamestate.Lose => world.FindObjectOfType<LoseUIScreen>()?.RestartButton,
            _ => null,
        };
        if (_tap.BeforeFrame(world, button)) Pressing = false;
    }
}
