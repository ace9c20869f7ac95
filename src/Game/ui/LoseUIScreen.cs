using Glidepath.Engine;

using Orvel;

/// <summary>The lose screen: its button retries the same level.</summary>
public class LoseUIScreen : UIScreen
{
    public Button? _restartButton;

    public override void Subscribe()
    {
        base.Subscribe();
        Bind(_restartButton, nameof(_restartButton), RestartButton.Handler);
    }
}
