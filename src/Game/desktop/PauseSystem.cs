using Glidepath.Engine;
using Orvel;

/// <summary>
/// Pauses a run: Esc, P or the gamepad's start button stop time (time scale 0) and open the pause screen; the same
/// keys, or Resume, go on. A window that loses its focus or is minimised pauses the run the same way, through the
/// social SDK's hide-game callback, and the pause screen is there when the player comes back, so they choose when to
/// go on. It belongs to the game state: the menu and the result screens have nothing to pause.
/// </summary>
public class PauseSystem : GameSystem, IIniting, IUpdating
{
    [Setting] private PausePanel? _pausePanel;
    [Setting] private SettingsPanel? _settingsPanel;

    private Action<bool>? _onGameShown;
    private bool _bound;

    public bool IsPaused { get; private set; }

    public PausePanel PausePanel => _pausePanel ?? throw new InvalidOperationException($"PauseSystem on '{GameObject.Path}': _pausePanel is not set");
    public SettingsPanel SettingsPanel => _settingsPanel ?? throw new InvalidOperationException($"PauseSystem on '{GameObject.Path}': _settingsPanel is not set");

    public void OnInit()
    {
        if (_bound) return;
        _bound = true;
        var panel = PausePanel;
        panel.ResumeButton.onClick.AddListener(Resume);
        panel.RestartButton.onClick.AddListener(Restart);
        panel.SettingsButton.onClick.AddListener(OpenSettings);
        panel.QuitButton.onClick.AddListener(Quit);
        SettingsPanel.Closed += panel.Open;
        _onGameShown = OnGameShown;
        SocialSdkSingleton.GameShownChanged += _onGameShown;
    }

    public void OnUpdate()
    {
        var input = Input.State;
        var settings = SettingsPanel;
        if (settings.TookKeyThisFrame) return; // a key being chosen for steering is not a pause key
        bool back = input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.Start);
        if (settings.IsOpen)
        {
            if (back) settings.Close();
            return;
        }
        if (back || input.GetKeyDown(Key.P))
        {
            if (IsPaused) Resume();
            else Pause("the player paused");
        }
    }

    protected override void OnDestroy()
    {
        if (_onGameShown != null) SocialSdkSingleton.GameShownChanged -= _onGameShown;
    }

    public void Pause(string why)
    {
        Time.TimeScale = 0f;
        if (IsPaused) return;
        IsPaused = true;
        PausePanel.Open();
        Log.Info($"The run is paused ({why})");
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        SettingsPanel.Hide();
        PausePanel.Close();
        Time.TimeScale = 1f;
        Log.Info("The run goes on");
    }

    private void OpenSettings()
    {
        PausePanel.Close();
        SettingsPanel.Open();
    }

    private void Restart()
    {
        Resume();
        global::RestartButton.Handler();
    }

    private static void Quit() => World.Current.Screen.RequestClose();

    // The SDK has already set the time scale; a paused run stays paused when the game is shown again.
    private void OnGameShown(bool shown)
    {
        if (Bootstrap.GetCurrentGamestate() != EGamestate.Game) return;
        if (!shown) Pause("the window lost its focus");
        else if (IsPaused) Time.TimeScale = 0f;
    }
}
