namespace Glidepath.Engine;

/// <summary>One pooled tween of a tween library: alive while it runs, recycled after it dies.</summary>
internal interface IPooledTween
{
    bool Alive { get; }

    void Die();
}

/// <summary>
/// What both tween libraries share: a list of running tweens advanced once per frame on scaled time, and a pool
/// of dead ones, so that starting tweens every frame allocates nothing in steady play.
/// </summary>
public abstract class PooledTweenRunner : WorldModule
{
    private protected readonly List<IPooledTween> Active = new(64);
    private readonly Stack<IPooledTween> _free = new(64);

    /// <summary>Names the library in error reports.</summary>
    private protected abstract string Label { get; }

    private protected abstract IPooledTween Create();

    /// <summary>Moves one live tween on by <paramref name="dt"/> seconds; it dies when it ends.</summary>
    private protected abstract void Advance(IPooledTween core, float dt);

    /// <summary>A recycled (or new) tween, already in the running list.</summary>
    private protected T Rent<T>() where T : class, IPooledTween
    {
        var core = _free.Count > 0 ? _free.Pop() : Create();
        Active.Add(core);
        return (T)core;
    }

    protected internal sealed override void Update()
    {
        float dt = World.Clock.DeltaTime;
        // Tweens started by callbacks during this pass begin with the next one.
        int count = Active.Count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var core = Active[i];
                if (!core.Alive) continue;
                try
                {
                    Advance(core, dt);
                }
                catch (Exception e)
                {
                    // A tween whose callback failed does not fail again every frame.
                    if (core.Alive) core.Die();
                    World.ReportException(e, Label);
                }
            }
        }
        finally
        {
            Compact();
        }
    }

    /// <summary>Every running tween dies where it stands.</summary>
    private protected void KillEvery()
    {
        for (int i = 0; i < Active.Count; i++)
            if (Active[i].Alive) Active[i].Die();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < Active.Count; read++)
        {
            var core = Active[read];
            if (core.Alive) Active[write++] = core;
            else _free.Push(core);
        }
        if (write < Active.Count) Active.RemoveRange(write, Active.Count - write);
    }

    protected internal override void Shutdown()
    {
        KillEvery();
        Active.Clear();
    }
}
