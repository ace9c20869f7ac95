using System.Globalization;
using Glidepath.Engine;
using Orvel;

/// <summary>
/// The end of the game, shown once: after the win of the last authored level, the coins owned, the stars of every
/// level and the time spent in the air. Opened by the win screen's NEXT (which then goes on to the mixes of levels),
/// or by the next menu when the game was left on that win screen.
/// </summary>
public class FinalePanel : Behaviour
{
    [Setting] private GameObject? _content;
    [Setting, Required] private GameConfig _config = null!;
    [Setting] private Label? _coinsLabel;
    [Setting] private Label? _starsLabel;
    [Setting] private Label? _timeLabel;
    [Setting] private Label? _bestTimesLabel;
    [Setting] private Button? _continueButton;

    private bool _fromWin;

    public bool IsOpen => Content.ActiveSelf;

    public Button ContinueButton => _continueButton ?? throw new InvalidOperationException($"FinalePanel on '{GameObject.Path}': _continueButton is not set");

    public Label? CoinsLabel => _coinsLabel;
    public Label? StarsLabel => _starsLabel;
    public Label? TimeLabel => _timeLabel;

    protected override void Awake() => ContinueButton.onClick.AddListener(Continue);

    /// <summary>Shows the whole game's numbers and notes the finale as shown, in the store at once.</summary>
    public void Open(bool fromWin)
    {
        _fromWin = fromWin;
        var progress = ProgressStore.Current;
        int levels = _config.MaxLevelsInGame;
        _coinsLabel?.SetInteger(Bootstrap.PlayerData.CoinsOverall);
        if (_starsLabel != null)
            _starsLabel.Text = progress.StarsOf(levels).ToString(CultureInfo.InvariantCulture) + " / " + (levels * Stars.Most).ToString(CultureInfo.InvariantCulture);
        if (_timeLabel != null) _timeLabel.Text = Clock(progress.SecondsFlown);
        if (_bestTimesLabel != null) _bestTimesLabel.Text = "YOUR FASTEST LANDINGS ADD UP TO " + Clock(progress.FastestWinsOf(levels));
        progress.FinaleDue = false;
        progress.FinaleShown = true;
        ProgressStore.Save();
        Content.SetActive(true);
    }

    private void Continue()
    {
        Content.SetActive(false);
        if (!_fromWin) return;
        LevelChoice.Clear();
        RestartButton.Handler();
    }

    /// <summary>"1:02:03" or "12:34": whole seconds, as a clock shows them.</summary>
    public static string Clock(double seconds)
    {
        long whole = (long)Math.Max(0, Math.Round(seconds));
        long h = whole / 3600, m = whole / 60 % 60, s = whole % 60;
        return h > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{h}:{m:00}:{s:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{m}:{s:00}");
    }

    private GameObject Content => _content ?? throw new InvalidOperationException($"FinalePanel on '{GameObject.Path}': _content is not set");
}
