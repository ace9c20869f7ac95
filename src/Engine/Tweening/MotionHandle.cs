namespace Glidepath.Engine;

/// <summary>A motion of the second library. Like <see cref="TweenHandle"/>, safe to keep after the motion ended.</summary>
public readonly struct MotionHandle
{
    private readonly MotionModule.Core? _core;
    private readonly int _generation;

    internal MotionHandle(MotionModule.Core core)
    {
        _core = core;
        _generation = core.Generation;
    }

    private MotionModule.Core? Live => _core != null && _core.Alive && _core.Generation == _generation ? _core : null;

    public bool IsActive => Live != null;

    public MotionHandle SetOnComplete(Action action)
    {
        if (Live is { } c) c.OnComplete = action;
        return this;
    }

    public MotionHandle SetEase(Ease ease)
    {
        if (Live is { } c) c.Ease = ease;
        return this;
    }

    public MotionHandle SetDelay(float seconds)
    {
        if (Live is { } c) c.Delay = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Stops the motion where it stands, with no completion.</summary>
    public void Cancel() => Live?.Die();
}
