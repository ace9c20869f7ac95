using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// The weather of a scene: drifting clouds, rain, snow, mist banks and lightning. The window draws it around the
/// camera only, so what it costs does not grow with the level. The strikes are timed here, headless and on scaled
/// time, from a sequence of their own: a pause holds the storm, the game's random numbers are left alone, and the
/// sound can follow each flash with its thunder once the sound has had time to arrive.
/// </summary>
public sealed class SceneWeather : Behaviour
{
    /// <summary>Speed of sound in units (metres) per second: a strike this far away is heard this much later.</summary>
    public const float SoundSpeed = 343f;

    /// <summary>How much of the sky the clouds cover, 0 (none) to 1.</summary>
    [Range(0, 1)] public float cloudCover;
    public Color cloudColor = new(0.96f, 0.97f, 1f, 1f);
    /// <summary>The height of the clouds' bellies.</summary>
    [Range(0, 2000)] public float cloudHeight = 85f;
    /// <summary>How wide a cloud is.</summary>
    [Range(1, 1000)] public float cloudSize = 40f;
    /// <summary>Which way and how fast the clouds and mist drift and the rain and snow are blown, in units per second.</summary>
    public Vector3 wind = new(2f, 0f, 1f);
    /// <summary>How hard it rains, 0 (dry) to 1.</summary>
    [Range(0, 1)] public float rain;
    /// <summary>How much full rain dims the sun and the ambient light, 0 to 1.</summary>
    [Range(0, 1)] public float rainDimming = 0.35f;
    /// <summary>How hard it snows, 0 to 1.</summary>
    [Range(0, 1)] public float snow;
    /// <summary>How thick the mist banks lie, 0 (none) to 1.</summary>
    [Range(0, 1)] public float mist;
    public Color mistColor = new(0.9f, 0.92f, 0.95f, 1f);
    /// <summary>The height of the middle of the mist banks.</summary>
    [Range(-1000, 1000)] public float mistHeight = 3f;
    /// <summary>Seconds between lightning strikes on average; 0 for none.</summary>
    [Range(0, 1e4)] public float lightningInterval;
    /// <summary>The strikes' own sequence: the same seed strikes at the same moments and places.</summary>
    public int seed = 1;

    /// <summary>The nearest and farthest a strike falls from the camera.</summary>
    public const float NearestStrike = 150f, FarthestStrike = 600f;

    // The flickers of one strike: when each starts after the first, and how bright it is.
    private static readonly Vector2[] Flickers = [new(0f, 1f), new(0.11f, 0.55f), new(0.24f, 0.85f)];
    private const float FlickerFade = 0.07f;
    private const float FlashLength = 0.7f;

    private RandomGenerator? _random;
    private float _time;
    private float _nextStrike;
    private float _strikeTime = float.NegativeInfinity;
    private float _thunderTime = float.PositiveInfinity;
    private float _strikeDistance;
    private float _pendingDistance;
    private Vector3 _boltAt;

    /// <summary>Seconds of weather so far (scaled time, from when the weather was switched on).</summary>
    public float Elapsed => _time;

    /// <summary>Strikes so far; a new one is <see cref="BoltAt"/>.</summary>
    public int StrikeCount { get; private set; }

    /// <summary>Thunders due so far: each strike's comes <see cref="SoundSpeed"/> after it, by its distance.</summary>
    public int ThunderCount { get; private set; }

    /// <summary>How far away the strike of the last thunder fell.</summary>
    public float ThunderDistance { get; private set; }

    /// <summary>Where the last strike met the ground.</summary>
    public Vector3 BoltAt => _boltAt;

    /// <summary>How far from the camera the last strike fell.</summary>
    public float StrikeDistance => _strikeDistance;

    /// <summary>How bright the lightning lights the scene now, 0 to 1: a strike flickers a few times and fades.</summary>
    public float Flash
    {
        get
        {
            float since = _time - _strikeTime;
            if (since < 0f || since > FlashLength) return 0f;
            float flash = 0f;
            foreach (var f in Flickers)
            {
                float t = since - f.X;
                if (t >= 0f) flash = MathF.Max(flash, f.Y * MathF.Exp(-t / FlickerFade));
            }
            return flash;
        }
    }

    /// <summary>The weather as the window draws it.</summary>
    public WeatherView View => new(
        Math.Clamp(cloudCover, 0f, 1f), cloudColor, cloudHeight, MathF.Max(1f, cloudSize), wind,
        Math.Clamp(rain, 0f, 1f), Math.Clamp(rainDimming, 0f, 1f), Math.Clamp(snow, 0f, 1f),
        Math.Clamp(mist, 0f, 1f), mistColor, mistHeight,
        _time, Flash, _boltAt, StrikeCount, MathF.Max(0f, 1f - (_time - _strikeTime) / FlashLength));

    protected override void OnEnable()
    {
        GameObject.World.Module<RenderRegistry>().Add(this);
        _random = new RandomGenerator(seed);
        _time = 0f;
        _strikeTime = float.NegativeInfinity;
        _thunderTime = float.PositiveInfinity;
        _nextStrike = NextGap();
    }

    protected override void OnDisable() => GameObject.World.Module<RenderRegistry>().Remove(this);

    protected override void Update() => Advance(GameObject.World.Clock.DeltaTime);

    /// <summary>Moves the weather on by <paramref name="seconds"/>: drift, strikes and their thunder.</summary>
    public void Advance(float seconds)
    {
        if (seconds <= 0f) return;
        _time += seconds;
        if (_time >= _thunderTime)
        {
            ThunderCount++;
            ThunderDistance = _pendingDistance;
            _thunderTime = float.PositiveInfinity;
        }
        if (lightningInterval <= 0f || _time < _nextStrike) return;
        Strike();
        _nextStrike = _time + NextGap();
    }

    private float NextGap() => lightningInterval > 0f ? lightningInterval * _random!.Range(0.5f, 1.5f) : float.PositiveInfinity;

    // Somewhere ahead of the camera, within a wide angle of where it looks, at a distance the fog may hide: a far
    // strike is a flash of the sky and a late, low thunder.
    private void Strike()
    {
        var random = _random!;
        var camera = GameObject.World.FindModule<RenderRegistry>()?.MainCamera;
        var from = camera?.Transform.Position ?? Transform.Position;
        var forward = camera?.Transform.Forward ?? Vector3.UnitZ;
        float heading = MathF.Atan2(forward.X, forward.Z) + random.Range(-0.6f, 0.6f);
        float distance = random.Range(NearestStrike, FarthestStrike);
        _boltAt = new Vector3(from.X + MathF.Sin(heading) * distance, 0f, from.Z + MathF.Cos(heading) * distance);
        _strikeDistance = distance;
        _strikeTime = _time;
        StrikeCount++;
        // A strike before the last one's thunder was heard rolls into it: the nearer thunder is the one heard.
        if (_thunderTime != float.PositiveInfinity) ThunderCount++;
        _pendingDistance = distance;
        _thunderTime = _time + distance / SoundSpeed;
    }
}

/// <summary>A scene's weather for one frame, as plain values; <see cref="Clear"/> when the scene has none.</summary>
/// <param name="Time">Seconds of weather so far, which moves the drift, the rain and the snow.</param>
/// <param name="Flash">How bright the lightning lights the scene now, 0 to 1.</param>
/// <param name="BoltAt">Where the last strike met the ground.</param>
/// <param name="Strike">The number of the last strike (0 before the first): it shapes that strike's bolt.</param>
/// <param name="BoltFade">1 at a strike, down to 0 as its bolt fades.</param>
public readonly record struct WeatherView(
    float CloudCover, Color CloudColor, float CloudHeight, float CloudSize, Vector3 Wind,
    float Rain, float RainDimming, float Snow, float Mist, Color MistColor, float MistHeight,
    float Time, float Flash, Vector3 BoltAt, int Strike, float BoltFade)
{
    public static readonly WeatherView Clear = new(
        0f, Color.White, 0f, 1f, Vector3.Zero, 0f, 0f, 0f, 0f, Color.White, 0f, 0f, 0f, Vector3.Zero, 0, 0f);

    /// <summary>The share of the sun's and the ambient light the rain leaves, 1 when dry.</summary>
    public float Daylight => 1f - Rain * RainDimming;
}
