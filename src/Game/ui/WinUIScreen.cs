using Glidepath.Engine;

using Orvel;

/// <summary>
/// The win screen: its button goes on to the next level (the record already names it). After the win that ends the
/// authored levels it first shows the finale, once, whose button then goes on. A flight chosen on the levels map ends
/// here: the next run flies the level order again.
/// </summary>
public class WinUIScreen : UIScreen
{
    [Setting] private Button? _nextLevelButton;
    [Setting] private FinalePanel? _finale;

    public Button? NextLevelButton => _nextLevelButton;

    public override void Subscribe() => Bind(_nextLevelButton, nameof(_nextLevelButton), Next);

    private void Next()
    {
        if (_finale != null && ProgressStore.Current.FinaleDue)
        {
            _finale.Open(fromWin: true);
            return;
        }
        LevelChoice.Clear();
        global::RestartButton.Handler();
    }
}
