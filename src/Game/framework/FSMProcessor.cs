using Glidepath.Engine;

namespace Orvel;

/// <summary>A state machine of named states that refuses transitions the current state does not allow.</summary>
public class FSMProcessor<T> where T : class
{
    private string? currentStateName;
    private readonly Dictionary<string, T> states = new();
    private readonly Dictionary<string, List<string>> allowedTransition = new();

    /// <summary>The current state; empty until the first <see cref="SetState"/>.</summary>
    public T? State { get; private set; }

    public string? CurrentStateName => currentStateName;

    public void AddState(string name, T state, string[] allowedTransitions)
    {
        states.Add(name, state);
        AddTransition(name, allowedTransitions);
    }

    public void AddTransition(string name, string[] allowedTransitions) =>
        allowedTransition.Add(name, new List<string>(allowedTransitions));

    /// <summary>Sets the initial state; does nothing once a state is current.</summary>
    public void SetState(string name)
    {
        if (State != null) return;
        var state = states[name];
        currentStateName = name;
        State = state;
    }

    public void ChangeState(string name)
    {
        bool allowed = currentStateName == null
                       || !allowedTransition.TryGetValue(currentStateName, out var list)
                       || list.Contains(name);
        if (allowed)
        {
            Log.Info("State changed to " + name + "!");
            State = states[name];
            currentStateName = name;
        }
        else
        {
            Log.Error("Not allowed transition from " + currentStateName + " to " + name + "!");
        }
    }

    /// <summary>Changes after <paramref name="delay"/> seconds of real time, on the main loop; at once for 0.</summary>
    public void ChangeState(string name, float delay)
    {
        if (delay <= 0)
        {
            ChangeState(name);
            return;
        }
        World.Current.After(delay, () => ChangeState(name));
    }
}
