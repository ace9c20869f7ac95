namespace Glidepath.Engine;

/// <summary>
/// A tween of the first library, as the caller sees it. Safe to keep forever: once the tween has ended, the
/// settings do nothing, <see cref="Kill"/> does nothing and <see cref="IsActive"/> is false, even after the
/// pooled tween behind it was reused. The default handle stands for no tween.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly TweenCore? _core;
    private readonly int _generation;

    internal TweenHandle(TweenCore core)
    {
        _core = core;
        _generation = core.Generation;
    }

    private TweenCore? Live => _core != null && _core.Alive && _core.Generation == _generation ? _core : null;

    /// <summary>Waiting out its delay or playing.</summary>
    public bool IsActive => Live != null;

    /// <summary>Its delay is over and it has begun to move its value.</summary>
    public bool IsPlaying => Live is { Playing: true };

    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } c) c.Delay = Math.Max(0f, seconds);
        return this;
    }

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } c) c.Ease = ease;
        return this;
    }

    /// <summary>Called once, when the delay is over and the tween begins to play.</summary>
    public TweenHandle OnStart(Action action)
    {
        if (Live is { } c) c.OnStart = action;
        return this;
    }

    /// <summary>Called after every value the tween writes.</summary>
    public TweenHandle OnUpdate(Action action)
    {
        if (Live is { } c) c.OnUpdate = action;
        return this;
    }

    /// <summary>Called when the tween reaches its end; never for a killed tween unless killed with completion.</summary>
    public TweenHandle OnComplete(Action action)
    {
        if (Live is { } c) c.OnComplete = action;
        return this;
    }

    /// <summary>What <see cref="Tween.Kill(object, bool)"/> and <see cref="Tween.IsTweening"/> find this tween by.</summary>
    public TweenHandle SetTarget(object? target)
    {
        if (Live is { } c) c.Target = target;
        return this;
    }

    /// <summary>Stops the tween; without <paramref name="complete"/> where it stands and with no callback.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c) c.Module.Kill(c, complete);
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(_core, other._core) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_core, _generation);

    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);

    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
