using Glidepath.Engine;

/// <summary>
/// The pause screen drawn over the flight: Resume, Restart, Settings and Quit over a dimmed view. It belongs to no
/// game state; the pause system opens and closes it and binds its buttons.
/// </summary>
public class PausePanel : Behaviour
{
    [Setting] private GameObject? _content;
    [Setting] private Button? _resumeButton;
    [Setting] private Button? _restartButton;
    [Setting] private Button? _settingsButton;
    [Setting] private Button? _quitButton;

    public Button ResumeButton => Required(_resumeButton, nameof(_resumeButton));
    public Button RestartButton => Required(_restartButton, nameof(_restartButton));
    public Button SettingsButton => Required(_settingsButton, nameof(_settingsButton));
    public Button QuitButton => Required(_quitButton, nameof(_quitButton));

    public bool IsOpen => Content.ActiveSelf;

    public void Open() => Content.SetActive(true);

    public void Close() => Content.SetActive(false);

    private GameObject Content => Required(_content, nameof(_content));

    private T Required<T>(T? value, string field) where T : class =>
        value ?? throw new InvalidOperationException($"PausePanel on '{GameObject.Path}': {field} is not set");
}
