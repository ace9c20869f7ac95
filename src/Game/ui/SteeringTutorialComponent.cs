using System.Numerics;
using Glidepath.Engine;

/// <summary>
/// The steering lesson over the flight: a hand that drags left and right along a track until the player has steered
/// for a moment, then the lesson fades out and switches its object off. Nothing else hides it.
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

    private Vector2 _handMiddle;
    private Image[] _images = [];
    private Label[] _labels = [];
    private Color[] _imageColors = [];
    private Color[] _labelColors = [];
    private float _time;
    private float _steered;
    private float _fade;

    public Joystick Joystick => _joystick;
    public RectLayout Hand => _hand;
    public float SwingDistance => _swingDistance;
    public float SwingsPerSecond => _swingsPerSecond;
    public float SteerThreshold => _steerThreshold;
    public float SteerSecondsToHide => _steerSecondsToHide;
    public float FadeTime => _fadeTime;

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
        Show(1f);
    }

    protected override void Update()
    {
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
}
