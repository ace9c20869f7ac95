using Glidepath.Engine;

using Orvel;

/// <summary>The menu: one tap starts the level. After a run that could not be played, a note says why.</summary>
public class MenuUIScreen : UIScreen
{
    [Setting] private Button? _tapToStartButton;
    /// <summary>Where the reason a run could not be played is shown; hidden while there is none.</summary>
    [Setting] private Label? _problemLabel;

    public Button? TapToStartButton => _tapToStartButton;

    public Label? ProblemLabel => _problemLabel;

    public override void Open()
    {
        base.Open();
        if (_problemLabel == null) return;
        string? problem = RunFailure.Message;
        string? unsaved = !Prefs.IsOpen || Prefs.Store.ReadOnlyReason == null ? null
            : Prefs.Store.HeldElsewhere ? "ANOTHER COPY OF THE GAME HAS THE SAVE:\nTHIS ONE PLAYS WITHOUT SAVING"
            : "THE SAVE CANNOT BE WRITTEN:\nTHIS COPY PLAYS WITHOUT SAVING";
        _problemLabel.GameObject.SetActive(problem != null || unsaved != null);
        // The first line names the file, the object and the field; the log has the rest.
        if (problem != null) _problemLabel.Text = "THIS LEVEL CANNOT BE PLAYED\n" + Wrapped(FirstLine(problem), ProblemLineLength, ProblemLines);
        else if (unsaved != null) _problemLabel.Text = unsaved;
    }

    private const int ProblemLineLength = 44;
    private const int ProblemLines = 3;

    private static string FirstLine(string text)
    {
        int end = text.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? text : text[..end];
    }

    /// <summary>The text broken at spaces into lines of at most <paramref name="width"/> characters, the last one cut short.</summary>
    internal static string Wrapped(string text, int width, int lines)
    {
        var wrapped = new System.Text.StringBuilder();
        int at = 0;
        for (int line = 0; line < lines && at < text.Length; line++)
        {
            if (line > 0) wrapped.Append('\n');
            int rest = text.Length - at;
            if (rest <= width)
            {
                wrapped.Append(text, at, rest);
                at = text.Length;
                break;
            }
            int cut = text.LastIndexOf(' ', at + width, width);
            int end = cut > at ? cut : at + width;
            wrapped.Append(text, at, end - at);
            at = end < text.Length && text[end] == ' ' ? end + 1 : end;
        }
        if (at < text.Length) wrapped.Append("...");
        return wrapped.ToString();
    }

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
