using Glidepath.Engine;

using Orvel;

/// <summary>The win screen: its button goes on to the next level (the record already names it).</summary>
public class WinUIScreen : UIScreen
{
    [Setting] private Button? _nextLevelButton;

    public Button? NextLevelButton => _nextLevelButton;

    public override void Subscribe() => Bind(_nextLevelButton, nameof(_nextLevelButton), global::RestartButton.Handler);
}
