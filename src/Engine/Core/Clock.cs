namespace Glidepath.Engine;

/// <summary>
/// The world's time, advanced by the host once per frame. Scaled time follows the time scale;
/// real time does not. Fixed steps of 0.02 s are counted off an accumulator of scaled time.
/// </summary>
public sealed class Clock
{
    public const float FixedStep = 0.02f;
    public const float MaximumDelta = 1f / 3f;

    private double _accumulator;
    private float _frameDelta;
    private float _timeScale = 1f;

    /// <summary>Multiplies game time; 0 freezes scaled time, scaled waits and fixed steps.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is 0 or more");
            _timeScale = value;
        }
    }

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step itself.</summary>
    public float DeltaTime => InFixedStep ? FixedStep * Math.Sign(_timeScale) : _frameDelta;

    /// <summary>Real seconds of this frame, not scaled and not clamped.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start (inside a fixed step: the fixed-step time).</summary>
    public float Time => InFixedStep ? (float)FixedTimeExact : (float)TimeExact;

    public double TimeExact { get; private set; }

    public double FixedTimeExact { get; private set; }

    /// <summary>Real seconds since the world started, as the host reports them.</summary>
    public double RealTimeSinceStartup { get; private set; }

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Advances one frame and returns the number of fixed steps due.</summary>
    internal int BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        UnscaledDeltaTime = realDelta;
        RealTimeSinceStartup += realDelta;
        _frameDelta = Math.Min(realDelta, MaximumDelta) * _timeScale;
        TimeExact += _frameDelta;
        FrameCount++;
        _accumulator += _frameDelta;
        int steps = 0;
        // A hair of tolerance so that 60 frames of 1/60 s give exactly 50 steps despite rounding.
        while (_accumulator >= FixedStep - 1e-7)
        {
            _accumulator -= FixedStep;
            steps++;
        }
        return steps;
    }

    internal void BeginFixedStep()
    {
        FixedTimeExact += FixedStep;
        InFixedStep = true;
    }

    internal void EndFixedStep() => InFixedStep = false;
}

/// <summary>Time of the current world, for game code.</summary>
public static class Time
{
    private static Clock C => World.Current.Clock;

    public const float FixedDeltaTime = Clock.FixedStep;
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float TimeSinceStart => C.Time;
    public static double RealTimeSinceStartup => C.RealTimeSinceStartup;
    public static int FrameCount => C.FrameCount;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }
}
