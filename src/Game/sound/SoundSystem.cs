using Glidepath.Engine;
using Orvel;

/// <summary>
/// Decides what the game sounds like from what it can see: the airplane's state, speed and pitch, the coins picked,
/// the canisters and gates the airplane passes, the wreck, the game state and every button. It lives beside the
/// states, so it hears the menu, the flight and the result screens alike. The engine and the wind are loops that
/// follow the flight; everything else plays once, the thunder of the level's storm among them, when the sound of
/// each strike arrives (see <see cref="SceneWeather"/>). While time stands still (paused, or the window hidden) the loops
/// fall silent. It also chooses the music (<see cref="MusicPlayer"/>): the menu's loop on the menu, the level's own in
/// flight and on its result screen, dipped under the win and lose tunes.
/// </summary>
public class SoundSystem : GameSystem
{
    /// <summary>How fast a loop's volume follows its target, per second (so nothing clicks on or off).</summary>
    private const float LoopFollowRate = 8f;

    [Setting] private string _canisterTag = "Canister";
    [Setting] private string _gatesTag = "Gates";
    /// <summary>The speed at which the engine sounds at full power, in world units per second.</summary>
    [Setting] private float _engineFullSpeed = 25f;
    [Setting] private float _engineVolume = 0.35f;
    [Setting] private float _engineIdlePitch = 0.7f;
    [Setting] private float _engineFullPitch = 1.2f;
    /// <summary>The nose-down angle at which the wind is loudest, in degrees.</summary>
    [Setting] private float _diveAngle = 35f;
    [Setting] private float _windVolume = 0.5f;
    [Setting] private float _brakeVolume = 0.4f;
    /// <summary>Coins picked closer together than this, in seconds, ring a semitone higher each.</summary>
    [Setting] private float _coinStreakSeconds = 0.8f;
    [Setting] private int _coinStreakSteps = 12;
    [Setting] private float _coinVolume = 0.6f;
    [Setting] private float _canisterVolume = 0.7f;
    [Setting] private float _gatesVolume = 0.7f;
    [Setting] private float _touchdownVolume = 0.9f;
    [Setting] private float _crashVolume = 1f;
    [Setting] private float _clickVolume = 0.5f;
    [Setting] private float _tuneVolume = 0.8f;
    /// <summary>The thunder of a strike at the nearest; a far one is quieter and lower.</summary>
    [Setting] private float _thunderVolume = 0.9f;
    /// <summary>The music's level under the effects, before the player's master and music volumes.</summary>
    [Setting] private float _musicVolume = 0.5f;
    /// <summary>How far the music dips while a win or lose tune plays.</summary>
    [Setting] private float _musicUnderTune = 0.3f;

    private readonly float[] _loopVolume = new float[3];
    private int[] _ids = [];
    private IAudioOutput? _output;
    private Action? _click;
    private Action<Transform, Transform>? _onEnter, _onExit;
    private PlayerAirplaneComponent? _listenedTo;
    private GameData? _run;
    private EGamestate _gameState;
    private AirplaneState _airplaneState;
    private bool _wrecked;
    private int _coins;
    private int _streak;
    private float _lastCoinTime = float.NegativeInfinity;
    private MusicPlayer? _music;
    private LevelComponent? _musicOf;
    private MusicMood _levelMusic = GameMusic.LevelDefault;
    private SceneWeather? _weather;
    private LevelComponent? _weatherOf;
    private int _thunders;

    public string CanisterTag => _canisterTag;
    public string GatesTag => _gatesTag;
    public float CoinStreakSeconds => _coinStreakSeconds;

    /// <summary>The pitch of the last coin chime (1 for a coin on its own).</summary>
    public float LastCoinPitch { get; private set; } = 1f;

    protected override void Start()
    {
        _click = OnClick;
        _onEnter = OnAirplaneEnter;
        _onExit = OnAirplaneExit;
        foreach (var button in FindObjectsOfType<Button>(includeInactive: true)) button.onClick.AddListener(_click);
        _gameState = Bootstrap.GetCurrentGamestate();
        _music = GameObject.World.Module<MusicPlayer>();
    }

    protected override void Update()
    {
        var output = Audio.Output;
        if (!ReferenceEquals(output, _output))
        {
            _ids = GameSounds.LoadInto(output);
            _output = output;
        }

        var state = Bootstrap.GetCurrentGamestate();
        if (state != _gameState)
        {
            if (state == EGamestate.Win) PlayTune(GameSound.WinTune);
            else if (state == EGamestate.Lose) PlayTune(GameSound.LoseSting);
            _gameState = state;
        }

        float engine = 0f, enginePitch = 1f, wind = 0f, windPitch = 1f, brake = 0f, brakePitch = 1f;
        var run = game;
        if (!ReferenceEquals(run, _run)) NewRun(run);
        FollowWithMusic(state, run);
        Thunder(run);
        if (run != null && state == EGamestate.Game && run.PlayerAirplaneComponent is { } parts && EngineObject.IsAlive(parts))
        {
            Listen(parts);
            ObserveFlight(run, parts);
            float speed = run.AirplaneMovementSystem?.GetMovingSpeed() ?? 0f;
            float power = Math.Clamp(speed / _engineFullSpeed, 0f, 1f);
            var airplaneState = run.airplaneState;
            if (!_wrecked)
            {
                engine = _engineVolume * (0.35f + 0.65f * power);
                enginePitch = _engineIdlePitch + (_engineFullPitch - _engineIdlePitch) * power;
            }
            if (!_wrecked && airplaneState is AirplaneState.Flying or AirplaneState.TakingOff or AirplaneState.Crashed)
            {
                float dive = Math.Clamp(Euler.Signed(run.PlayerAirplane!.LocalEulerAngles.X) / _diveAngle, 0f, 1f);
                wind = _windVolume * (0.12f + 0.88f * dive) * power;
                windPitch = 0.8f + 0.6f * dive;
            }
            if (airplaneState == AirplaneState.Stopping)
            {
                brake = _brakeVolume * Math.Clamp(speed / 6f, 0.15f, 1f);
                brakePitch = 0.9f + 0.2f * power;
            }
        }
        if (Time.TimeScale <= 0f) engine = wind = brake = 0f;
        float effects = EffectsGain;
        SetLoop(0, GameSound.EngineDrone, engine * effects, enginePitch);
        SetLoop(1, GameSound.Wind, wind * effects, windPitch);
        SetLoop(2, GameSound.BrakeScreech, brake * effects, brakePitch);
    }

    protected override void OnDestroy()
    {
        // The output outlives the scene: its loops must not go on sounding after a reload.
        if (_output == null) return;
        for (int i = 0; i < _loopVolume.Length; i++) _loopVolume[i] = 0f;
        _output.Loop(_ids[(int)GameSound.EngineDrone], 0f, 1f);
        _output.Loop(_ids[(int)GameSound.Wind], 0f, 1f);
        _output.Loop(_ids[(int)GameSound.BrakeScreech], 0f, 1f);
    }

    // The level's loop from the moment a run starts until the next menu; the menu's before and after.
    private void FollowWithMusic(EGamestate state, GameData? run)
    {
        var music = _music!;
        music.Level = _musicVolume;
        music.Play(state is EGamestate.Game or EGamestate.Win or EGamestate.Lose ? LevelMusic(run) : MusicMood.Menu);
    }

    private MusicMood LevelMusic(GameData? run)
    {
        var level = run?.LevelComponent;
        if (ReferenceEquals(level, _musicOf)) return _levelMusic;
        _musicOf = level;
        var look = level != null && EngineObject.IsAlive(level) ? level.GameObject.GetComponent<LevelLookComponent>() : null;
        _levelMusic = look?.Music ?? GameMusic.LevelDefault;
        return _levelMusic;
    }

    // The level's weather, found once per level; each thunder it says is due sounds once, from the moment it is heard.
    private void Thunder(GameData? run)
    {
        var level = run?.LevelComponent;
        if (!ReferenceEquals(level, _weatherOf))
        {
            _weatherOf = level;
            _weather = level != null && EngineObject.IsAlive(level) ? level.GameObject.GetComponent<SceneWeather>() : null;
            _thunders = _weather?.ThunderCount ?? 0;
        }
        if (_weather == null || !EngineObject.IsAlive(_weather)) return;
        int due = _weather.ThunderCount;
        if (due == _thunders) return;
        _thunders = due;
        float far = Math.Clamp((_weather.ThunderDistance - SceneWeather.NearestStrike) / (SceneWeather.FarthestStrike - SceneWeather.NearestStrike), 0f, 1f);
        PlayEffect(GameSound.Thunder, _thunderVolume * (1f - 0.55f * far), 1.05f - 0.25f * far);
    }

    private static float EffectsGain
    {
        get
        {
            var settings = SettingsStore.Current;
            return settings.masterVolume * settings.effectsVolume;
        }
    }

    private void NewRun(GameData? run)
    {
        _run = run;
        _airplaneState = run?.airplaneState ?? AirplaneState.Flying;
        _coins = run?.PickedAmountOfCoins ?? 0;
        _wrecked = false;
        _streak = 0;
        _lastCoinTime = float.NegativeInfinity;
    }

    private void Listen(PlayerAirplaneComponent parts)
    {
        if (ReferenceEquals(parts, _listenedTo)) return;
        _listenedTo = parts;
        var listener = parts.NormalAirplane.GetComponentInChildren<TriggerListenerComponent>(includeInactive: true);
        if (listener == null) return; // an airplane without contacts makes no contact sounds
        listener.OnEnter += _onEnter;
        listener.OnExit += _onExit;
    }

    private void ObserveFlight(GameData run, PlayerAirplaneComponent parts)
    {
        var now = run.airplaneState;
        if (now == AirplaneState.Landing && _airplaneState is AirplaneState.Flying or AirplaneState.TakingOff)
            PlayEffect(GameSound.Touchdown, _touchdownVolume, 1f);
        _airplaneState = now;

        bool wrecked = parts.BrokenAirplane.ActiveSelf;
        if (wrecked && !_wrecked) PlayEffect(GameSound.Crash, _crashVolume, 1f);
        _wrecked = wrecked;

        int coins = run.PickedAmountOfCoins;
        if (coins > _coins) Chime();
        _coins = coins;
    }

    private void Chime()
    {
        float time = Time.TimeSinceStart;
        _streak = time - _lastCoinTime <= _coinStreakSeconds ? Math.Min(_streak + 1, _coinStreakSteps) : 0;
        _lastCoinTime = time;
        LastCoinPitch = MathF.Pow(2f, _streak / 12f);
        PlayEffect(GameSound.Coin, _coinVolume, LastCoinPitch);
    }

    private void OnAirplaneEnter(Transform self, Transform other)
    {
        if (other.CompareTag(_canisterTag)) PlayEffect(GameSound.Canister, _canisterVolume, 1f);
    }

    // The gates count as passed when the airplane leaves them, so that is when they ring.
    private void OnAirplaneExit(Transform self, Transform other)
    {
        if (other.CompareTag(_gatesTag)) PlayEffect(GameSound.Gates, _gatesVolume, 1f);
    }

    private void OnClick() => PlayEffect(GameSound.ButtonClick, _clickVolume, 1f);

    private void PlayEffect(GameSound sound, float volume, float pitch)
    {
        if (_output == null) return;
        _output.Play(_ids[(int)sound], volume * EffectsGain, pitch);
    }

    private void PlayTune(GameSound sound)
    {
        _music?.Duck(GameSounds.Clip(sound).Duration, _musicUnderTune);
        if (_output == null) return;
        _output.Play(_ids[(int)sound], _tuneVolume * SettingsStore.Current.masterVolume, 1f);
    }

    private void SetLoop(int slot, GameSound sound, float target, float pitch)
    {
        float step = LoopFollowRate * Time.UnscaledDeltaTime;
        float v = _loopVolume[slot];
        v = target > v ? MathF.Min(target, v + step) : MathF.Max(target, v - step);
        _loopVolume[slot] = v;
        _output!.Loop(_ids[(int)sound], v, pitch);
    }
}
