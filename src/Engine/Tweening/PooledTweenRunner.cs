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
    private protected readonly List<IPooledTween> _active = new(64);
    private readonly Stack<IPooledTween> _free = new(64);
    private const int FirstBatch = 32;
    private bool _warmed;

    /// <summary>Names the library in error reports.</summary>
    private protected abstract string Label { get; }

    private protected abstract IPooledTween Create();

    /// <summary>Moves one live tween on by <paramref name="dt"/> seconds; it dies when it ends.</summary>
    private protected abstract void Advance(IPooledTween core, float dt);

    /// <summary>A recycled (or new) tween, already in the running list.</summary>
    private protected T Rent<T>() where T : class, IPooledTween
    {
        // The first tween brings the pool a batch: a landing's few tweens at once must not be the ones that grow it.
        if (!_warmed)
        {
            _warmed = true;
            for (int i = 0; i < FirstBatch; i++) _free.Push(Create());
        }
        var core = _free.Count > 0 ? _free.Pop() : Create();
        _active.Add(core);
        return (T)core;
    }

    protected internal sealed override void Update()
    {
        float dt = World.Clock.DeltaTime;
        // Tweens started by callbacks during this pass begin with the next one.
        int count = _active.Count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var core = _active[i];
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
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].Alive) _active[i].Die();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _active.Count; read++)
        {
            var core = _active[read];
            if (core.Alive) _active[write++] = core;
            else _free.Push(core);
        }
        if (write < _active.Count) _active.RemoveRange(write, _active.Count - write);
    }

    protected internal override void Shutdown()
    {
        KillEvery();
        _active.Clear();
    }
}
