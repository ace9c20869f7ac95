/*
 * Checks the controller's graph once and turns its names into list indices, so animators can run
 * on numbers alone. CheckLoaded and Prepare both go through Resolve and differ only in how they
 * report the first mistake. Resolve writes the target and parameter indices into the transitions
 * and conditions themselves, then stores the two lookup tables, which mark the controller as
 * prepared. ParameterIndex and StateIndex need those tables, so they may be called only after a
 * check has succeeded. Once prepared, the lists are not checked again, so later edits to them
 * leave the stored indices as they were.
 */
namespace Glidepath.Engine;

/// <summary>
/// The state machine an animator runs: parameters, states with their clips and transitions, an entry state.
/// Authored in content and checked when its file loads, with errors that name the file and the field; one made in code
/// is checked on first use.
/// </summary>
public sealed class AnimatorController : ConfigAsset
{
    /// <summary>More than any controller needs: the loader refuses lists longer than this.</summary>
    public const int MaxItems = 256;

    [Required] public string entryState = "";
    /// <summary>
    /// A parameter's position here is also its slot in each animator's value array, which is sized
    /// from this list when the animator takes the controller up.
    /// </summary>
    [MaxCount(MaxItems)] public List<AnimatorParameter> parameters = new();
    [Required, MaxCount(MaxItems)] public List<AnimatorState> states = new();
    /// <summary>Transitions tried before the current state's own, whatever the state.</summary>
    [Required, MaxCount(MaxItems)] public List<AnimatorTransition> anyStateTransitions = new();

    private Dictionary<string, int>? _parameterIndex;
    private Dictionary<string, int>? _stateIndex;

    internal int EntryIndex { get; private set; }

    /// <summary>
    /// Reads the table that Resolve stores last, so it turns true only after the whole graph has
    /// passed.
    /// </summary>
    internal bool IsPrepared => _parameterIndex != null;

    internal int ParameterIndex(string name) => _parameterIndex!.TryGetValue(name, out int i) ? i : -1;

    internal int StateIndex(string name) => _stateIndex!.TryGetValue(name, out int i) ? i : -1;

    /// <summary>The parameter of this name and kind exists (for the components that set it).</summary>
    public bool HasParameter(string name, AnimatorParameterKind kind)
    {
        // Scans the list instead of the lookup table, so it also works while Resolve is still
        // running, when ProblemWith may ask and the table is not yet stored.
        foreach (var p in parameters)
            if (p != null && p.name == name && p.kind == kind) return true;
        return false;
    }

    protected internal override void CheckLoaded()
    {
        var problem = Resolve();
        if (problem != null) throw Invalid(problem.Value.Field, problem.Value.Problem);
    }

    /// <summary>Resolves names to indices and checks the graph; throws on the first mistake.</summary>
    internal void Prepare()
    {
        if (IsPrepared) return;
        var problem = Resolve();
        // Animator.Prepare catches this exception type to remember the controller as refused;
        // another type would slip past it and be thrown again every frame.
        if (problem != null) throw new InvalidOperationException($"Animator controller '{this}': {problem.Value.Field}: {problem.Value.Problem}");
    }

    /// <summary>The first mistake, as the field it lies in and what is wrong; null once every name is resolved.</summary>
    private (string Field, string Problem)? Resolve()
    {
        if (IsPrepared) return null;
        if (parameters == null || states == null || anyStateTransitions == null) return ("states", "the parameters, states and anyStateTransitions are lists, not null");
        // Ordinal comparison makes names case-sensitive: 'Jump' and 'jump' are two parameters.
        var parameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < parameters.Count; i++)
        {
            string field = $"parameters[{i}]";
            var p = parameters[i];
            if (p == null) return (field, $"parameters[{i}] is empty");
            if (string.IsNullOrEmpty(p.name)) return (field + ".name", $"parameters[{i}] has no name");
            if (!parameterIndex.TryAdd(p.name, i)) return (field + ".name", $"parameter '{p.name}' is declared twice");
        }
        // All state names are indexed before any transition is read, so states[0] may lead to
        // states[2].
        var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < states.Count; i++)
        {
            string field = $"states[{i}]";
            var s = states[i];
            if (s == null) return (field, $"states[{i}] is empty");
            if (string.IsNullOrEmpty(s.name)) return (field + ".name", $"states[{i}] has no name");
            if (!stateIndex.TryAdd(s.name, i)) return (field + ".name", $"state '{s.name}' is declared twice");
        }
        if (states.Count == 0) return ("states", "it has no states");
        if (!stateIndex.TryGetValue(entryState ?? "", out int entry))
            return ("entryState", $"entryState '{entryState}' is not one of its states");

        for (int si = 0; si < states.Count; si++)
        {
            var s = states[si];
            if (s.transitions == null || s.behaviours == null) return ($"states[{si}]", $"state '{s.name}': transitions and behaviours are lists, not null");
            for (int i = 0; i < s.transitions.Count; i++)
                if (Resolve(s.transitions[i], $"states[{si}].transitions[{i}]", $"state '{s.name}', transitions[{i}]", parameterIndex, stateIndex) is { } bad) return bad;
            for (int i = 0; i < s.behaviours.Count; i++)
            {
                string field = $"states[{si}].behaviours[{i}]";
                if (s.behaviours[i] == null) return (field, $"state '{s.name}', behaviours[{i}] is empty");
                if (s.behaviours[i].ProblemWith(this) is { } problem) return (field, $"state '{s.name}', behaviours[{i}] ({s.behaviours[i].GetType().Name}): {problem}");
            }
        }
        for (int i = 0; i < anyStateTransitions.Count; i++)
            if (Resolve(anyStateTransitions[i], $"anyStateTransitions[{i}]", $"anyStateTransitions[{i}]", parameterIndex, stateIndex) is { } bad) return bad;

        // Stored only after every check has passed: a failure above leaves the controller
        // unprepared, and the next call checks it from the start.
        EntryIndex = entry;
        _stateIndex = stateIndex;
        _parameterIndex = parameterIndex;
        return null;
    }

    private (string, string)? Resolve(AnimatorTransition t, string field, string where, Dictionary<string, int> parameterIndex, Dictionary<string, int> stateIndex)
    {
        if (t == null) return (field, $"{where} is empty");
        // The index goes straight into the transition. A miss leaves 0 there, which looks like a
        // real state, but the error returned keeps the controller from being prepared.
        if (!stateIndex.TryGetValue(t.to ?? "", out t.ToIndex))
            return (field + ".to", $"{where}: 'to' names no state ('{t.to}')");
        if (t.conditions == null) return (field + ".conditions", $"{where}: conditions is a list, not null");
        // An empty condition list counts as holding, so only exitTime can delay such a transition:
        // with 0.5 it passes here and fires once the state has played half a second.
        if (t.conditions.Count == 0 && t.exitTime <= 0)
            return (field, $"{where} to '{t.to}' has no conditions and no exitTime, so it would always fire");
        for (int i = 0; i < t.conditions.Count; i++)
        {
            var c = t.conditions[i];
            if (c == null || !parameterIndex.TryGetValue(c.parameter ?? "", out c.ParameterIndex))
                return ($"{field}.conditions[{i}].parameter", $"{where}, conditions[{i}]: 'parameter' names no parameter ('{c?.parameter}')");
            // Uses the index the lookup above has just written, so it must come after it.
            if (c.mode == AnimatorConditionMode.IfNot && parameters[c.ParameterIndex].kind == AnimatorParameterKind.Trigger)
                return ($"{field}.conditions[{i}].mode", $"{where}, conditions[{i}]: trigger '{c.parameter}' can only be tested with If");
        }
        return null;
    }
}
