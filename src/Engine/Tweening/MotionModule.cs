namespace Glidepath.Engine;

/// <summary>
/// Runs the second tween library once per frame, right after the first, on scaled time. Its tweens turn a
/// transform's local pitch; they are pooled like the first library's.
/// </summary>
public sealed class MotionModule : PooledTweenRunner
{
    internal sealed class Core : IPooledTween
    {
        public MotionModule Module = null!;
        public int Generation;
        public bool Alive { get; set; }
        public bool Playing;
        public Transform? Transform;
        public float From, Delta, To;
        public float Duration, Delay, Elapsed;
        public Ease Ease;
        public Action? OnComplete;

        public void Die()
        {
            Alive = false;
            Generation++;
            Transform = null;
            OnComplete = null;
        }
    }


    /// <summary>The easing of motions that set none (linear unless changed), per world.</summary>
    public Ease DefaultEase { get; set; } = Ease.Linear;

    internal Core Rent(Transform transform, float angle, float time)
    {
        if (float.IsNaN(time) || float.IsNaN(angle)) throw new ArgumentOutOfRangeException(nameof(time), "A pitch motion needs a number for its angle and its time");
        var c = Rent<Core>();
        c.Alive = true;
        c.Playing = false;
        c.Transform = transform;
        c.To = angle;
        c.Duration = Math.Max(0f, time);
        c.Delay = 0f;
        c.Elapsed = 0f;
        c.Ease = DefaultEase;
        return c;
    }

    private protected override string Label => "pitch motion";

    private protected override IPooledTween Create() => new Core { Module = this };

    private protected override void Advance(IPooledTween core, float dt)
    {
        var c = (Core)core;
        var t = c.Transform!;
        if (t.IsDestroyed)
        {
            c.Die();
            return;
        }
        c.Elapsed += dt;
        if (!c.Playing)
        {
            if (c.Elapsed < c.Delay) return;
            c.Elapsed -= c.Delay;
            c.Playing = true;
            c.From = t.LocalEulerAngles.X;
            c.Delta = Euler.DeltaAngle(c.From, c.To);
        }
        bool end = c.Elapsed >= c.Duration;
        // Only the pitch is ours: heading and roll are read back and kept as others left them.
        var euler = t.LocalEulerAngles;
        euler.X = end ? c.To : c.From + c.Delta * Easing.Evaluate(c.Ease, c.Elapsed / c.Duration);
        t.LocalEulerAngles = euler;
        if (!end) return;
        var complete = c.OnComplete;
        c.Die();
        complete?.Invoke();
    }

    /// <summary>Stops every motion where it stands, with no completion.</summary>
    public void CancelAll() => KillEvery();

    public void Cancel(Transform transform)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var c = (Core)_active[i];
            if (c.Alive && c.Transform == transform) c.Die();
        }
    }

    public bool IsTweening(Transform? transform)
    {
        if (transform == null || transform.IsDestroyed) return false;
        for (int i = 0; i < _active.Count; i++)
        {
            var c = (Core)_active[i];
            if (c.Alive && c.Transform == transform) return true;
        }
        return false;
    }
}
