namespace Glidepath.Engine;

/// <summary>
/// Runs the first tween library once per frame, after the behaviours' updates and the routines, on scaled time.
/// Tweens are pooled: the game starts some every frame, and steady play allocates nothing.
/// </summary>
public sealed class TweenModule : WorldModule
{
    private readonly List<TweenCore> _active = new(128);
    private readonly Stack<TweenCore> _free = new(128);

    public override int Order => 100;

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
        if (float.IsNaN(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration is a number of seconds");
        var c = _free.Count > 0 ? _free.Pop() : new TweenCore { Module = this };
        c.Alive = true;
        c.Playing = false;
        c.Kind = kind;
        c.Ease = DefaultEase;
        c.Duration = Math.Max(0f, duration);
        c.Delay = 0f;
        c.Elapsed = 0f;
        c.Target = target;
        _active.Add(c);
        return c;
    }

    protected internal override void Update()
    {
        float dt = World.Clock.DeltaTime;
        // Tweens created by callbacks during this tick begin with the next one.
        int count = _active.Count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = _active[i];
                if (!c.Alive) continue;
                try
                {
                    Advance(c, dt);
                }
                catch (Exception e)
                {
                    // A tween whose callback failed does not fail again every frame.
                    if (c.Alive) c.Die();
                    World.ReportException(e, "tween");
                }
            }
        }
        finally
        {
            Compact();
        }
    }

    private static void Advance(TweenCore c, float dt)
    {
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
            c.Elapsed -= c.Delay;
            c.Begin();
            c.OnStart?.Invoke();
            if (c.Generation != generation) return;
        }
        bool end = c.Elapsed >= c.Duration;
        c.Apply(end ? 1f : Easing.Evaluate(c.Ease, c.Elapsed / c.Duration), end);
        c.OnUpdate?.Invoke();
        if (!end || c.Generation != generation) return;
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
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _active[i];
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
            var c = _active[i];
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
            var c = _active[i];
            if (c.Alive && ReferenceEquals(c.Target, target) && !c.TargetDestroyed) return true;
        }
        return false;
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _active.Count; read++)
        {
            var c = _active[read];
            if (c.Alive) _active[write++] = c;
            else _free.Push(c);
        }
        if (write < _active.Count) _active.RemoveRange(write, _active.Count - write);
    }

    protected internal override void Shutdown()
    {
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].Alive) _active[i].Die();
        _active.Clear();
    }
}
