/*
 * Records the images and their starting colors once in Awake, then recomputes opacity from those
 * records each frame, so the scaling never compounds.
 */
using Glidepath.Engine;

/// <summary>Pulses the opacity of every image below its object, for a warning that must catch the eye.</summary>
public class PulseComponent : Behaviour
{
    [Setting] private float _minAlpha = 0.25f;
    [Setting] private float _maxAlpha = 0.9f;
    [Setting] private float _pulsesPerSecond = 1.5f;

    private Image[] _images = [];
    private Color[] _colors = [];
    private float _time;

    public float MinAlpha => _minAlpha;
    public float MaxAlpha => _maxAlpha;
    public float PulsesPerSecond => _pulsesPerSecond;

    protected override void Awake()
    {
        // Inactive children are included, so one switched on later pulses too.
        _images = GameObject.GetComponentsInChildren<Image>(includeInactive: true);
        _colors = new Color[_images.Length];
        for (int i = 0; i < _images.Length; i++) _colors[i] = _images[i].color;
    }

    // Each showing starts bright.
    protected override void OnEnable()
    {
        _time = 0;
        Apply();
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        // The wave is 1 at time zero and 0 half a pulse later, about 0.33 s at 1.5 pulses per
        // second.
        float wave = 0.5f + 0.5f * MathF.Cos(2f * MathF.PI * _pulsesPerSecond * _time);
        float alpha = _minAlpha + (_maxAlpha - _minAlpha) * wave;
        for (int i = 0; i < _images.Length; i++)
        {
            // With the default bounds, a recorded alpha of 0.5 swings between 0.45 and 0.125.
            var c = _colors[i];
            _images[i].color = c with { A = c.A * alpha };
        }
    }
}
