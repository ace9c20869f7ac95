using Glidepath.Engine;

using Orvel;

/// <summary>The flight screen: its button restarts the level.</summary>
public class GameUIScreen : UIScreen
{
    public Button? _restartButton;

    public override void Subscribe()
    {
        base.Subscribe();
        Bind(_restartButton, nameof(_restartButton), RestartButton.Handler);
    }
}
