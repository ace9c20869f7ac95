using Glidepath.Engine;
using Orvel;

namespace Glidepath.Play;

/// <summary>
/// The result screen as a player reads it: whether its numbers have finished counting, and its one button (NEXT
/// after a win, RETRY after a loss, CONTINUE on the finale that NEXT opens once), pressed through the pointer when asked.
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
            // After the last authored level NEXT first opens the finale, whose button then goes on.
            EGamestate.Win when world.FindObjectOfType<FinalePanel>() is { IsOpen: true } finale => finale.ContinueButton,
            EGamestate.Win => world.FindObjectOfType<WinUIScreen>()?.NextLevelButton,
            EGamestate.Lose => world.FindObjectOfType<LoseUIScreen>()?.RestartButton,
            _ => null,
        };
        // NEXT that opens the finale leaves the press due: the finale's button comes next.
        bool opensTheFinale = Bootstrap.GetCurrentGamestate() == EGamestate.Win && ProgressStore.Current.FinaleDue
            && button == world.FindObjectOfType<WinUIScreen>()?.NextLevelButton;
        if (_tap.BeforeFrame(world, button) && !opensTheFinale) Pressing = false;
    }
}
