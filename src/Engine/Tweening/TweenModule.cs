/*
 * Advances pooled float, transform and fill tweens and ends them early on request. A tween is
 * rented, waits out its delay, reads its start value in Begin, then is written by Apply until its
 * time is up. Callbacks may kill the tween that calls them, so Advance and Kill compare its
 * generation after invoking them. Dead tweens stay in the running list until the base class
 * compacts it after its update pass, so loops here check Alive.
 */
namespace Glidepath.Engine;

/// <summary>
/// Runs the first tween library once per frame, after the behaviours' updates and the routines, on scaled time.
/// Tweens are pooled: the game starts some every frame, and steady play allocates nothing.
/// </summary>
public sealed class TweenModule : PooledTweenRunner
{

    /// <summary>The easing of tweens that set none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens still running (waiting out a delay or playing).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++)
                if (_active[i].Alive) n++;
            return n;
        }
    }

    internal TweenCore Rent(TweenKind kind, float duration, object? target)
    {
        // Math.Max would let NaN through, and a tween with a NaN duration would never reach its
        // end.
        if (float.IsNaN(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration is a number of seconds");
        var c = Rent<TweenCore>();
        // A recycled tween still holds old timing, so it is reset here. Die has already cleared
        // its references; the caller fills in the end value and accessors.
        c.Alive = true;
        c.Playing = false;
        c.Kind = kind;
        c.Ease = DefaultEase;
        c.Duration = Math.Max(0f, duration);
        c.Delay = 0f;
        c.Elapsed = 0f;
        c.Target = target;
        return c;
    }

    private protected override string Label => "tween";

    private protected override IPooledTween Create() => new TweenCore { Module = this };

    private protected override void Advance(IPooledTween core, float dt)
    {
        var c = (TweenCore)core;
        if (c.TargetDestroyed)
        {
            c.Die();
            return;
        }
        int generation = c.Generation;
        c.Elapsed += dt;
        if (!c.Playing)
        {
            if (c.Elapsed < c.Delay) return;
            // Time beyond the delay counts as play: with a delay of 0.5 and 0.52 elapsed, the
            // tween starts 0.02 in.
            c.Elapsed -= c.Delay;
            c.Begin();
            c.OnStart?.Invoke();
            if (c.Generation != generation) return;
        }
        // A zero duration ends at once, so the division below never sees it.
        bool end = c.Elapsed >= c.Duration;
        c.Apply(end ? 1f : Easing.Evaluate(c.Ease, c.Elapsed / c.Duration), end);
        c.OnUpdate?.Invoke();
        if (!end || c.Generation != generation) return;
        // Taken before Die clears it. Dying first makes the handle inactive inside the callback,
        // so killing it there does nothing.
        var complete = c.OnComplete;
        c.Die();
        complete?.Invoke();
    }

    internal void Kill(TweenCore c, bool complete)
    {
        if (!c.Alive) return;
        if (!complete || c.TargetDestroyed)
        {
            c.Die();
            return;
        }
        int generation = c.Generation;
        // Completing a tween still in its delay begins it first, so OnStart comes before OnUpdate
        // and OnComplete.
        if (!c.Playing)
        {
            c.Begin();
            c.OnStart?.Invoke();
            if (c.Generation != generation) return;
        }
        c.Apply(1f, true);
        c.OnUpdate?.Invoke();
        if (c.Generation != generation) return;
        var done = c.OnComplete;
        c.Die();
        done?.Invoke();
    }

    /// <summary>Kills every running tween; with <paramref name="complete"/> each jumps to its end first. Returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        // Fixed before callbacks run, so tweens they start are neither killed nor counted.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var c = (TweenCore)_active[i];
            if (!c.Alive) continue;
            Kill(c, complete);
            killed++;
        }
        return killed;
    }

    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var c = (TweenCore)_active[i];
            // Targets match by identity, not by Equals.
            if (!c.Alive || !ReferenceEquals(c.Target, target)) continue;
            Kill(c, complete);
            killed++;
        }
        return killed;
    }

    public bool IsTweening(object? target)
    {
        if (target == null) return false;
        for (int i = 0; i < _active.Count; i++)
        {
            var c = (TweenCore)_active[i];
            // A tween whose target was destroyed stays alive until its next Advance, but is not
            // reported.
            if (c.Alive && ReferenceEquals(c.Target, target) && !c.TargetDestroyed) return true;
        }
        return false;
    }
}
