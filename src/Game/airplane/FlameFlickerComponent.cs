using Glidepath.Engine;

/// <summary>Makes a flame effect flicker: its particle size and rate wander around their authored values.</summary>
public class FlameFlickerComponent : Behaviour
{
    [Setting, Required] private ParticleSystem _flame = null!;
    /// <summary>How far size and rate wander, as a fraction of their authored values (0..1).</summary>
    [Setting] private float _amount = 0.4f;
    /// <summary>How quickly they wander, in noise cells per second.</summary>
    [Setting] private float _speed = 6f;

    private float _size;
    private float _rate;
    private float _offset;

    public ParticleSystem Flame => _flame;
    public float Amount => _amount;
    public float Speed => _speed;

    protected override void Awake()
    {
        if (_flame == null) throw new InvalidOperationException($"FlameFlickerComponent on '{GameObject.Path}': _flame is not set");
        _size = _flame.startSize;
        _rate = _flame.rateOverTime;
        // Two fires side by side should not flicker in step; the game's random numbers are left to the game.
        var at = Transform.LocalPosition;
        _offset = 100f + at.X * 37f + at.Y * 17f + at.Z * 11f;
    }

    protected override void Update()
    {
        float t = Time.TimeSinceStart * _speed + _offset;
        float amount = Math.Clamp(_amount, 0f, 1f);
        _flame.startSize = _size * (1f + amount * PerlinNoise.Sample(t));
        _flame.rateOverTime = _rate * (1f + amount * PerlinNoise.Sample(t * 1.7f + 31f));
    }
}
