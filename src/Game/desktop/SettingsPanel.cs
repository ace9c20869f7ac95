using System.Globalization;
using Glidepath.Engine;
using Orvel;

/// <summary>
/// The settings screen: master, effects and music volume in steps of a tenth, rumble, full screen and multisampling on or
/// off (multisampling from the next launch, as the window chooses it when it opens), the keys that steer left and right, chosen by pressing the new key (Esc keeps the old one; choosing the other side's
/// key swaps the two), and the ghost of the level's best flight on or off. Every change is saved at once. It also puts the steering keys on the scene's joystick when
/// the scene starts, and follows the window when F11 or Alt+Enter switch full screen.
/// </summary>
public class SettingsPanel : Behaviour
{
    public const float VolumeStep = 0.1f;

    [Setting] private GameObject? _content;
    [Setting] private Button? _masterDown;
    [Setting] private Button? _masterUp;
    [Setting] private Label? _masterLabel;
    [Setting] private Button? _effectsDown;
    [Setting] private Button? _effectsUp;
    [Setting] private Label? _effectsLabel;
    [Setting] private Button? _musicDown;
    [Setting] private Button? _musicUp;
    [Setting] private Label? _musicLabel;
    [Setting] private Button? _vibrationButton;
    [Setting] private Label? _vibrationLabel;
    [Setting] private Button? _fullscreenButton;
    [Setting] private Label? _fullscreenLabel;
    [Setting] private Button? _multisamplingButton;
    [Setting] private Label? _multisamplingLabel;
    [Setting] private Button? _steerLeftButton;
    [Setting] private Label? _steerLeftLabel;
    [Setting] private Button? _steerRightButton;
    [Setting] private Label? _steerRightLabel;
    [Setting] private Button? _ghostButton;
    [Setting] private Label? _ghostLabel;
    [Setting] private Button? _backButton;

    private enum Capture { None, Left, Right }

    private enum Volume { Master, Effects, Music }

    private Capture _capture;
    private int _tookKeyFrame = -1;
    private Action<bool>? _onFullscreen;
    private ScreenState? _screen;

    /// <summary>Raised when Back (or Esc) closes the screen: the pause screen comes back.</summary>
    public event Action? Closed;

    public bool IsOpen => Content.ActiveSelf;

    /// <summary>Waiting for the key that will steer to one side.</summary>
    public bool IsChoosingKey => _capture != Capture.None;

    /// <summary>This frame's key went to the choice of a steering key (so nothing else acts on it).</summary>
    public bool TookKeyThisFrame => _tookKeyFrame == Time.FrameCount;

    public Button MasterDown => Required(_masterDown, nameof(_masterDown));
    public Button MasterUp => Required(_masterUp, nameof(_masterUp));
    public Button EffectsDown => Required(_effectsDown, nameof(_effectsDown));
    public Button EffectsUp => Required(_effectsUp, nameof(_effectsUp));
    public Button MusicDown => Required(_musicDown, nameof(_musicDown));
    public Button MusicUp => Required(_musicUp, nameof(_musicUp));
    public Button VibrationButton => Required(_vibrationButton, nameof(_vibrationButton));
    public Button FullscreenButton => Required(_fullscreenButton, nameof(_fullscreenButton));
    public Button MultisamplingButton => Required(_multisamplingButton, nameof(_multisamplingButton));
    public Button SteerLeftButton => Required(_steerLeftButton, nameof(_steerLeftButton));
    public Button SteerRightButton => Required(_steerRightButton, nameof(_steerRightButton));
    public Button GhostButton => Required(_ghostButton, nameof(_ghostButton));
    public Button BackButton => Required(_backButton, nameof(_backButton));

    protected override void Awake()
    {
        MasterDown.onClick.AddListener(() => ChangeVolume(Volume.Master, -VolumeStep));
        MasterUp.onClick.AddListener(() => ChangeVolume(Volume.Master, VolumeStep));
        EffectsDown.onClick.AddListener(() => ChangeVolume(Volume.Effects, -VolumeStep));
        EffectsUp.onClick.AddListener(() => ChangeVolume(Volume.Effects, VolumeStep));
        MusicDown.onClick.AddListener(() => ChangeVolume(Volume.Music, -VolumeStep));
        MusicUp.onClick.AddListener(() => ChangeVolume(Volume.Music, VolumeStep));
        VibrationButton.onClick.AddListener(ToggleVibration);
        FullscreenButton.onClick.AddListener(ToggleFullscreen);
        MultisamplingButton.onClick.AddListener(ToggleMultisampling);
        SteerLeftButton.onClick.AddListener(() => StartChoosing(Capture.Left));
        SteerRightButton.onClick.AddListener(() => StartChoosing(Capture.Right));
        GhostButton.onClick.AddListener(ToggleGhost);
        BackButton.onClick.AddListener(Close);
        _onFullscreen = OnWindowFullscreen;
    }

    protected override void OnEnable()
    {
        _screen = World.Current.Screen;
        _screen.FullscreenChanged += _onFullscreen;
    }

    protected override void OnDisable()
    {
        if (_screen != null) _screen.FullscreenChanged -= _onFullscreen;
        _screen = null;
    }

    protected override void Start()
    {
        ApplyKeys();
        Refresh();
    }

    protected override void Update()
    {
        if (_capture == Capture.None) return;
        var key = Input.State.FirstKeyDown();
        if (key == Key.None) return;
        _tookKeyFrame = Time.FrameCount;
        if (key == Key.Escape)
        {
            _capture = Capture.None;
            Refresh();
            return;
        }
        if (PlayerSettings.IsReserved(key)) return; // a pause or window key cannot steer: wait for another
        var s = SettingsStore.Current;
        if (_capture == Capture.Left)
        {
            if (key == s.steerRight) s.steerRight = s.steerLeft;
            s.steerLeft = key;
        }
        else
        {
            if (key == s.steerLeft) s.steerLeft = s.steerRight;
            s.steerRight = key;
        }
        _capture = Capture.None;
        Changed();
        ApplyKeys();
    }

    public void Open()
    {
        Content.SetActive(true);
        Refresh();
    }

    /// <summary>Back to the pause screen.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        Hide();
        Closed?.Invoke();
    }

    /// <summary>Closes without going back anywhere (the run goes on).</summary>
    public void Hide()
    {
        _capture = Capture.None;
        Content.SetActive(false);
    }

    /// <summary>Puts the chosen steering keys on every joystick of the scene.</summary>
    public void ApplyKeys()
    {
        var s = SettingsStore.Current;
        foreach (var stick in FindObjectsOfType<Joystick>(includeInactive: true))
        {
            stick.leftKey = s.steerLeft;
            stick.rightKey = s.steerRight;
        }
    }

    private void ChangeVolume(Volume which, float step)
    {
        var s = SettingsStore.Current;
        switch (which)
        {
            case Volume.Master: s.masterVolume = Stepped(s.masterVolume, step); break;
            case Volume.Effects: s.effectsVolume = Stepped(s.effectsVolume, step); break;
            case Volume.Music: s.musicVolume = Stepped(s.musicVolume, step); break;
        }
        Changed();
    }

    // Whole tenths, so that ten steps up from 0 land on 1 exactly.
    private static float Stepped(float volume, float step) => Math.Clamp(MathF.Round((volume + step) * 10f) / 10f, 0f, 1f);

    private void ToggleVibration()
    {
        SettingsStore.Current.vibration = !SettingsStore.Current.vibration;
        Changed();
    }

    private void ToggleGhost()
    {
        SettingsStore.Current.ghost = !SettingsStore.Current.ghost;
        Changed();
    }

    private void ToggleFullscreen()
    {
        var s = SettingsStore.Current;
        s.fullscreen = !s.fullscreen;
        World.Current.Screen.RequestFullscreen(s.fullscreen);
        Changed();
    }

    // A store value of its own, beside the settings record: the window reads it before anything else is loaded.
    private void ToggleMultisampling()
    {
        GraphicsSettings.Multisampling = !GraphicsSettings.Multisampling;
        SaveExtension.WriteStore();
        Refresh();
    }

    private void OnWindowFullscreen(bool fullscreen)
    {
        var s = SettingsStore.Current;
        if (s.fullscreen == fullscreen) return;
        s.fullscreen = fullscreen;
        Changed();
    }

    private void StartChoosing(Capture side)
    {
        _capture = side;
        Refresh();
    }

    private void Changed()
    {
        SettingsStore.Save();
        Refresh();
    }

    private void Refresh()
    {
        var s = SettingsStore.Current;
        SetText(_masterLabel, Percent(s.masterVolume));
        SetText(_effectsLabel, Percent(s.effectsVolume));
        SetText(_musicLabel, Percent(s.musicVolume));
        SetText(_vibrationLabel, s.vibration ? "ON" : "OFF");
        SetText(_fullscreenLabel, s.fullscreen ? "ON" : "OFF");
        SetText(_multisamplingLabel, GraphicsSettings.Multisampling ? "ON" : "OFF");
        SetText(_steerLeftLabel, _capture == Capture.Left ? "PRESS A KEY" : KeyName(s.steerLeft));
        SetText(_steerRightLabel, _capture == Capture.Right ? "PRESS A KEY" : KeyName(s.steerRight));
        SetText(_ghostLabel, s.ghost ? "ON" : "OFF");
    }

    public static string KeyName(Key key) => key switch
    {
        Key.Left => "LEFT ARROW",
        Key.Right => "RIGHT ARROW",
        Key.Up => "UP ARROW",
        Key.Down => "DOWN ARROW",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(CultureInfo.InvariantCulture),
        _ => key.ToString().ToUpperInvariant(),
    };

    private static string Percent(float volume) => ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text; // the same text again changes nothing
    }

    private GameObject Content => Required(_content, nameof(_content));

    private T Required<T>(T? value, string field) where T : class =>
        value ?? throw new InvalidOperationException($"SettingsPanel on '{GameObject.Path}': {field} is not set");
}
