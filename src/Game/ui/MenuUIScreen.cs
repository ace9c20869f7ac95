using Glidepath.Engine;

using Orvel;

/// <summary>The menu: one tap starts the level.</summary>
public class MenuUIScreen : UIScreen
{
    [Setting] private Button? _tapToStartButton;

    public Button? TapToStartButton => _tapToStartButton;

    private static readonly Action TapToStart = () => Bootstrap.ChangeGameState(EGamestate.Game, true);

    public override void Subscribe()
    {
        base.Subscribe();
        Bind(_tapToStartButton, nameof(_tapToStartButton), TapToStart);
    }
}

/// <summary>What the restart, retry and next-level buttons do: a short vibration, then the reload.</summary>
internal static class RestartButton
{
    public static readonly Action Handler = () =>
    {
        Vibration.Vibrate(50);
        Bootstrap.GameRestart(1);
    };
}
