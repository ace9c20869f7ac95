/*
 * Holds a state machine as authored, with links by name, and turns those names into list indices
 * before an Animator runs it. Prepare indexes the parameters and states, then has Resolve check
 * each transition and store the indices in the transitions and conditions themselves.
 * ParameterIndex, StateIndex and EntryIndex are meaningful only after Prepare has succeeded. The
 * current state and parameter values live in the Animator, not here. Lists changed after Prepare
 * are not checked or indexed again.
 */
namespace Glidepath.Engine;

/// <summary>
/// The state machine an animator runs: parameters, states with their clips and transitions, an entry state.
/// Authored in content. Checked once, on first use, with errors that name the state and the field.
/// </summary>
public sealed class AnimatorController : ConfigAsset
{
    /// <summary>
    /// Must match a state's name exactly, including case.
    /// </summary>
    public string entryState = "";
    /// <summary>
    /// A parameter's position here is also its slot in each Animator's value array.
    /// </summary>
    public List<AnimatorParameter> parameters = new();
    public List<AnimatorState> states = new();
    /// <summary>Transitions tried before the current state's own, whatever the state.</summary>
    public List<AnimatorTransition> anyStateTransitions = new();

    /// <summary>
    /// Null until Prepare succeeds, which is what IsPrepared tests.
    /// </summary>
    private Dictionary<string, int>? _parameterIndex;
    private Dictionary<string, int>? _stateIndex;

    internal int EntryIndex { get; private set; }

    internal bool IsPrepared => _parameterIndex != null;

    /// <summary>
    /// Gives -1 for an unknown name, which Animator turns into an error naming its object. Prepare
    /// must have run, or the dictionary is still null.
    /// </summary>
    internal int ParameterIndex(string name) => _parameterIndex!.TryGetValue(name, out int i) ? i : -1;

    internal int StateIndex(string name) => _stateIndex!.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Resolves names to indices and checks the graph; throws on the first mistake.</summary>
    internal void Prepare()
    {
        // Each Animator calls this when it takes up the controller, so repeat calls must cost
        // nothing.
        if (IsPrepared) return;
        var parameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i] ?? throw new InvalidOperationException($"Animator controller '{this}': parameters[{i}] is empty");
            if (string.IsNullOrEmpty(p.name)) throw new InvalidOperationException($"Animator controller '{this}': parameters[{i}] has no name");
            if (!parameterIndex.TryAdd(p.name, i)) throw new InvalidOperationException($"Animator controller '{this}': parameter '{p.name}' is declared twice");
        }
        // All state names are collected before any transition is resolved, because a transition
        // may lead to a state later in the list.
        var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i] ?? throw new InvalidOperationException($"Animator controller '{this}': states[{i}] is empty");
            if (string.IsNullOrEmpty(s.name)) throw new InvalidOperationException($"Animator controller '{this}': states[{i}] has no name");
            if (!stateIndex.TryAdd(s.name, i)) throw new InvalidOperationException($"Animator controller '{this}': state '{s.name}' is declared twice");
        }
        // Tested before the entry state, so an empty controller gets this message and not one
        // about entryState.
        if (states.Count == 0) throw new InvalidOperationException($"Animator controller '{this}': it has no states");
        if (!stateIndex.TryGetValue(entryState ?? "", out int entry))
            throw new InvalidOperationException($"Animator controller '{this}': entryState '{entryState}' is not one of its states");

        foreach (var s in states)
        {
            for (int i = 0; i < s.transitions.Count; i++) Resolve(s.transitions[i], $"state '{s.name}', transitions[{i}]", parameterIndex, stateIndex);
            for (int i = 0; i < s.behaviours.Count; i++)
                if (s.behaviours[i] == null) throw new InvalidOperationException($"Animator controller '{this}': state '{s.name}', behaviours[{i}] is empty");
        }
        for (int i = 0; i < anyStateTransitions.Count; i++) Resolve(anyStateTransitions[i], $"anyStateTransitions[{i}]", parameterIndex, stateIndex);

        // Stored only once every check has passed. After a failure IsPrepared stays false, so the
        // next call checks again and throws instead of running a half-resolved graph.
        EntryIndex = entry;
        _stateIndex = stateIndex;
        _parameterIndex = parameterIndex;
    }

    /// <summary>
    /// The where text locates the transition in the content and goes into each error message.
    /// </summary>
    private void Resolve(AnimatorTransition t, string where, Dictionary<string, int> parameterIndex, Dictionary<string, int> stateIndex)
    {
        if (t == null) throw new InvalidOperationException($"Animator controller '{this}': {where} is empty");
        // A dictionary throws on a null key, so null is replaced first and ends in the error
        // below.
        if (!stateIndex.TryGetValue(t.to ?? "", out t.ToIndex))
            throw new InvalidOperationException($"Animator controller '{this}': {where}: 'to' names no state ('{t.to}')");
        // Animator treats an empty condition list as holding, so exitTime alone must delay such a
        // transition: at 0.5 it fires after half a second in the state.
        if (t.conditions.Count == 0 && t.exitTime <= 0)
            throw new InvalidOperationException($"Animator controller '{this}': {where} to '{t.to}' has no conditions and no exitTime, so it would always fire");
        for (int i = 0; i < t.conditions.Count; i++)
        {
            var c = t.conditions[i];
            // The lookup writes the index straight into the condition, where Animator reads it
            // each frame without searching by name.
            if (c == null || !parameterIndex.TryGetValue(c.parameter ?? "", out c.ParameterIndex))
                throw new InvalidOperationException($"Animator controller '{this}': {where}, conditions[{i}]: 'parameter' names no parameter ('{c?.parameter}')");
            // The index was resolved just above from the same list, so it is valid for parameters.
            if (c.mode == AnimatorConditionMode.IfNot && parameters[c.ParameterIndex].kind == AnimatorParameterKind.Trigger)
                throw new InvalidOperationException($"Animator controller '{this}': {where}, conditions[{i}]: trigger '{c.parameter}' can only be tested with If");
        }
    }
}
