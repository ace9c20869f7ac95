using Glidepath.Engine;

using Orvel;

/// <summary>The lose screen: its button retries the same level.</summary>
public class LoseUIScreen : UIScreen
{
    [Setting] private Button? _restartButton;

    public Button? RestartButton => _restartButton;

    public override void Subscribe()
    {
        base.Subscribe();
        Bind(_restartButton, nameof(_restartButton), global::RestartButton.Handler);
    }
}
