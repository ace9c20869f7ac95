using Glidepath.Engine;

using Orvel;

/// <summary>The flight screen: its button restarts the level.</summary>
public class GameUIScreen : UIScreen
{
    [Setting] private Button? _restartButton;

    public Button? RestartButton => _restartButton;

    public override void Subscribe()
    {
        base.Subscribe();
        Bind(_restartButton, nameof(_restartButton), global::RestartButton.Handler);
    }
}
