using Glidepath.Engine;

namespace Orvel;

/// <summary>The pools' timed returns, due on the real clock so that a paused game still gets its copies back.</summary>
internal sealed class PoolReturns : WorldModule
{
    private readonly List<Due> _due = new(16);

    public void Add(ObjectData data, int lend, float seconds) =>
        _due.Add(new Due(World.Clock.RealTimeSinceStartup + Math.Max(0f, seconds), data, lend));

    protected override void Update()
    {
        if (_due.Count == 0) return;
        double now = World.Clock.RealTimeSinceStartup;
        for (int i = 0; i < _due.Count; i++)
        {
            var due = _due[i];
            if (due.Time > now) continue;
            _due.RemoveAt(i--);
            PoolingSystem.ReturnIfStillLent(due.Data, due.Lend);
        }
    }

    private readonly record struct Due(double Time, ObjectData Data, int Lend);
}
