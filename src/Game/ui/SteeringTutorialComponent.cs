using System.Numerics;
using Glidepath.Engine;

/// <summary>
/// The steering lesson over the flight: a hand that drags left and right along a track until the player has steered
/// for a moment, then the lesson fades out and switches its object off. Nothing else hides it. Its caption names the
/// keys that steer beside the drag, as the stick has them now (the player may choose others).
/// </summary>
public class SteeringTutorialComponent : Behaviour
{
    /// <summary>The stick the lesson teaches; steering it is what ends the lesson.</summary>
    [Setting] private Joystick _joystick = null!;
    /// <summary>The hand that swings; its authored position is the middle of the swing.</summary>
    [Setting] private RectLayout _hand = null!;
    /// <summary>How far the hand swings to either side, in reference units.</summary>
    [Setting] private float _swingDistance = 160f;
    [Setting] private float _swingsPerSecond = 0.6f;
    /// <summary>How far the stick must be pushed to count as steering (0..1).</summary>
    [Setting] private float _steerThreshold = 0.3f;
    /// <summary>Seconds of steering, in all, after which the lesson is learnt.</summary>
    [Setting] private float _steerSecondsToHide = 0.4f;
    [Setting] private float _fadeTime = 0.5f;
    /// <summary>Where the drag and the steering keys are named; left as authored when unset.</summary>
    [Setting] private Label? _caption;

    private Vector2 _handMiddle;
    private Image[] _images = [];
    private Label[] _labels = [];
    private Color[] _imageColors = [];
    private Color[] _labelColors = [];
    private float _time;
    private float _steered;
    private float _fade;
    private Key _namedLeft, _namedRight;

    public Joystick Joystick => _joystick;
    public RectLayout Hand => _hand;
    public float SwingDistance => _swingDistance;
    public float SwingsPerSecond => _swingsPerSecond;
    public float SteerThreshold => _steerThreshold;
    public float SteerSecondsToHide => _steerSecondsToHide;
    public float FadeTime => _fadeTime;
    public Label? Caption => _caption;

    /// <summary>The player has steered long enough: the lesson is fading out or gone.</summary>
    public bool Learnt => _steered >= _steerSecondsToHide;

    protected override void Awake()
    {
        if (_joystick == null) throw new InvalidOperationException($"SteeringTutorialComponent on '{GameObject.Path}': _joystick is not set");
        if (_hand == null) throw new InvalidOperationException($"SteeringTutorialComponent on '{GameObject.Path}': _hand is not set");
        _handMiddle = _hand.anchoredPosition;
        _images = GameObject.GetComponentsInChildren<Image>(includeInactive: true);
        _labels = GameObject.GetComponentsInChildren<Label>(includeInactive: true);
        _imageColors = new Color[_images.Length];
        _labelColors = new Color[_labels.Length];
        for (int i = 0; i < _images.Length; i++) _imageColors[i] = _images[i].color;
        for (int i = 0; i < _labels.Length; i++) _labelColors[i] = _labels[i].color;
    }

    protected override void OnEnable()
    {
        _time = 0;
        _steered = 0;
        _fade = 0;
        NameKeys();
        Show(1f);
    }

    protected override void Update()
    {
        // Keys chosen in the settings while the lesson shows: named afresh (a rare change, so its text may be built).
        if (_joystick.leftKey != _namedLeft || _joystick.rightKey != _namedRight) NameKeys();
        float dt = Time.DeltaTime;
        _time += dt;
        float swing = MathF.Sin(2f * MathF.PI * _swingsPerSecond * _time);
        _hand.anchoredPosition = _handMiddle + new Vector2(_swingDistance * swing, 0);

        if (!Learnt)
        {
            if (MathF.Abs(_joystick.Horizontal) >= _steerThreshold) _steered += dt;
            return;
        }
        _fade += dt;
        if (_fade >= _fadeTime)
        {
            GameObject.SetActive(false);
            return;
        }
        Show(1f - _fade / _fadeTime);
    }

    private void Show(float opacity)
    {
        for (int i = 0; i < _images.Length; i++) _images[i].color = _imageColors[i] with { A = _imageColors[i].A * opacity };
        for (int i = 0; i < _labels.Length; i++) _labels[i].color = _labelColors[i] with { A = _labelColors[i].A * opacity };
    }

    private void NameKeys()
    {
        _namedLeft = _joystick.leftKey;
        _namedRight = _joystick.rightKey;
        if (_caption != null) _caption.Text = CaptionFor(_namedLeft, _namedRight);
    }

    /// <summary>
    /// The lesson's words for a stick steered by these keys: the drag, then A/D while both still steer (the stick keeps
    /// them unless one was chosen for the other side), then the chosen pair, as "DRAG, A/D OR ← → TO STEER".
    /// </summary>
    public static string CaptionFor(Key left, Key right)
    {
        string chosen = left == Key.Left && right == Key.Right ? "← →" : ShortName(left) + "/" + ShortName(right);
        bool wasd = left != Key.D && right != Key.A && !(left == Key.A && right == Key.D);
        return wasd ? $"DRAG, A/D OR {chosen} TO STEER" : $"DRAG OR {chosen} TO STEER";
    }

    private static string ShortName(Key key) => key switch
    {
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        _ => SettingsPanel.KeyName(key),
    };
}
