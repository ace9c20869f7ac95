using System.Collections;

namespace Glidepath.Engine;

/// <summary>Yield this from a routine to resume after a number of scaled seconds. Instances may be reused.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Yield this from a routine to resume after a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>
/// A resumable routine owned by a behaviour. Yield null to resume next frame, a wait object to resume later,
/// or another enumerator to run it to its end first. It stops with its owner's destruction or deactivation.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new(2);
    private double _resumeAtScaled = double.NegativeInfinity;
    private double _resumeAtReal = double.NegativeInfinity;
    private int _lastStepFrame;
    private readonly RoutineRunner _runner;

    internal Routine(RoutineRunner runner, Behaviour owner, IEnumerator body)
    {
        _runner = runner;
        Owner = owner;
        _stack.Push(body);
    }

    public Behaviour Owner { get; }

    /// <summary>True while the routine has steps left and was not stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    internal bool Due(Clock clock) =>
        clock.FrameCount > _lastStepFrame && clock.TimeExact >= _resumeAtScaled && clock.RealTimeSinceStartup >= _resumeAtReal;

    /// <summary>Runs until the next yield.</summary>
    internal void Step(Clock clock)
    {
        _lastStepFrame = clock.FrameCount;
        _resumeAtScaled = double.NegativeInfinity;
        _resumeAtReal = double.NegativeInfinity;
        while (IsRunning)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch
            {
                IsRunning = false;
                throw;
            }
            if (!IsRunning) return;
            if (!more)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    IsRunning = false;
                    return;
                }
                continue; // the enclosing routine goes on at once
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    _resumeAtScaled = clock.TimeExact + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    _resumeAtReal = clock.RealTimeSinceStartup + r.Seconds;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Routine other:
                    _stack.Push(WaitFor(other));
                    continue;
                default:
                    return; // anything else waits one frame
            }
        }
    }

    private static IEnumerator WaitFor(Routine other)
    {
        while (other.IsRunning) yield return null;
    }
}

/// <summary>Keeps the world's routines and resumes them once per frame, after Update.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();

    internal RoutineRunner(World world) => _world = world;

    public int Count => _routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.IsActiveAndEnabled)
            throw new InvalidOperationException($"Routine cannot start on {owner}: the behaviour is inactive or disabled");
        var routine = new Routine(this, owner, body);
        _routines.Add(routine);
        routine.Step(_world.Clock);
        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    internal void StopAllOn(GameObject obj)
    {
        foreach (var r in _routines)
            if (r.Owner.GameObject == obj) r.Stop();
    }

    internal void Tick()
    {
        var clock = _world.Clock;
        // Routines started during this pass are appended and wait for the next frame.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            if (r.Owner.IsDestroyed || !r.Owner.GameObject.ActiveInHierarchy)
            {
                r.Stop();
                continue;
            }
            if (!r.Due(clock)) continue;
            try
            {
                r.Step(clock);
            }
            catch (Exception e)
            {
                _world.ReportException(e, r.Owner);
            }
        }
        Compact();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _routines.Count; read++)
        {
            var r = _routines[read];
            if (r.IsRunning) _routines[write++] = r;
        }
        if (write < _routines.Count) _routines.RemoveRange(write, _routines.Count - write);
    }
}
