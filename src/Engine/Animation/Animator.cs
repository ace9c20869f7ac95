using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: keeps the bool and trigger parameters, takes the
/// transitions whose conditions hold (one per frame) and plays the current state's clip on the local transform.
/// Clips move the object relative to wherever others put it, so a walker can be moved by its own script too.
/// </summary>
public sealed class Animator : Behaviour
{
    [Required] public AnimatorController? controller;

    private AnimatorController? _prepared;
    // A controller made in code that failed its check: reported once, then left alone rather than tried every frame.
    private AnimatorController? _refused;
    private bool[] _values = [];
    private int _state = -1;
    private float _stateTime;
    private Vector3 _appliedPosition;
    private Quaternion _appliedRotation = Quaternion.Identity;

    public AnimatorController? Controller
    {
        get => controller;
        set => controller = value;
    }

    /// <summary>The state being played; null before the first frame.</summary>
    public string? CurrentStateName => _state >= 0 && _prepared != null ? _prepared.states[_state].name : null;

    /// <summary>Seconds spent in the current state.</summary>
    public float StateTime => _stateTime;

    public bool IsInState(string name) => CurrentStateName == name;

    // Find first: it may take up a new controller and replace the value array.
    public void SetBool(string name, bool value) => Set(Find(name, AnimatorParameterKind.Bool), value);

    public bool GetBool(string name) => Get(Find(name, AnimatorParameterKind.Bool));

    public void SetTrigger(string name) => Set(Find(name, AnimatorParameterKind.Trigger), true);

    public void ResetTrigger(string name) => Set(Find(name, AnimatorParameterKind.Trigger), false);

    /// <summary>Whether a trigger is set and waiting for a transition to use it.</summary>
    public bool GetTrigger(string name) => Get(Find(name, AnimatorParameterKind.Trigger));

    private void Set(int index, bool value) => _values[index] = value;

    private bool Get(int index) => _values[index];

    private int Find(string name, AnimatorParameterKind kind)
    {
        var c = Prepare() ?? throw new InvalidOperationException(controller == null
            ? $"Animator on '{GameObject.Path}' has no controller, so it has no parameter '{name}'"
            : $"Animator on '{GameObject.Path}': its controller '{controller}' failed its check, so it has no parameter '{name}'");
        int i = c.ParameterIndex(name);
        if (i < 0) throw new ArgumentException($"Animator on '{GameObject.Path}': the controller has no parameter '{name}'", nameof(name));
        if (c.parameters[i].kind != kind)
            throw new ArgumentException($"Animator on '{GameObject.Path}': parameter '{name}' is a {c.parameters[i].kind}, not a {kind}", nameof(name));
        return i;
    }

    /// <summary>Takes up a new or changed controller: fresh parameters, back to the rest pose, entry state next frame.</summary>
    private AnimatorController? Prepare()
    {
        if (ReferenceEquals(controller, _prepared)) return _prepared;
        if (controller != null)
        {
            if (ReferenceEquals(controller, _refused)) return null;
            try { controller.Prepare(); }
            catch (InvalidOperationException e)
            {
                _refused = controller;
                throw new InvalidOperationException($"Animator on '{GameObject.Path}': {e.Message}", e);
            }
        }
        ApplyPose(Vector3.Zero, Quaternion.Identity);
        _prepared = controller;
        _state = -1;
        _stateTime = 0;
        _values = controller == null ? [] : new bool[controller.parameters.Count];
        if (controller != null)
            for (int i = 0; i < _values.Length; i++) _values[i] = controller.parameters[i].defaultBool && controller.parameters[i].kind == AnimatorParameterKind.Bool;
        return controller;
    }

    protected override void OnEnable() => GameObject.World.Module<AnimatorModule>().Register(this);

    protected override void OnDisable() => GameObject.World.Module<AnimatorModule>().Unregister(this);

    internal void Tick(float dt)
    {
        var c = Prepare();
        if (c == null) return;
        if (_state < 0) Enter(c, c.EntryIndex);
        else _stateTime += dt;
        // A state behaviour may have swapped the controller; the new one starts next frame.
        if (!ReferenceEquals(_prepared, c)) return;

        if (!TryTransitions(c, c.anyStateTransitions, fromAnyState: true))
            TryTransitions(c, c.states[_state].transitions, fromAnyState: false);
        if (!ReferenceEquals(_prepared, c)) return;

        var clip = c.states[_state].clip;
        if (clip == null || clip.kind == AnimationClipKind.None)
        {
            ApplyPose(Vector3.Zero, Quaternion.Identity);
            return;
        }
        clip.Sample(_stateTime, out var position, out var euler);
        ApplyPose(position, Euler.ToQuaternion(euler));
    }

    private bool TryTransitions(AnimatorController c, List<AnimatorTransition> transitions, bool fromAnyState)
    {
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (fromAnyState && t.ToIndex == _state && !t.canTransitionToSelf) continue;
            if (t.exitTime > 0 && _stateTime < t.exitTime) continue;
            if (!Holds(t)) continue;
            // The transition uses up the triggers it tested.
            for (int k = 0; k < t.conditions.Count; k++)
            {
                int p = t.conditions[k].ParameterIndex;
                if (c.parameters[p].kind == AnimatorParameterKind.Trigger) _values[p] = false;
            }
            var previous = c.states[_state];
            for (int k = 0; k < previous.behaviours.Count; k++) previous.behaviours[k].OnStateExit(this);
            if (ReferenceEquals(_prepared, c)) Enter(c, t.ToIndex);
            return true;
        }
        return false;
    }

    private bool Holds(AnimatorTransition t)
    {
        for (int k = 0; k < t.conditions.Count; k++)
        {
            var condition = t.conditions[k];
            bool value = _values[condition.ParameterIndex];
            if (value != (condition.mode == AnimatorConditionMode.If)) return false;
        }
        return true;
    }

    private void Enter(AnimatorController c, int state)
    {
        _state = state;
        _stateTime = 0;
        var behaviours = c.states[state].behaviours;
        for (int k = 0; k < behaviours.Count && ReferenceEquals(_prepared, c); k++) behaviours[k].OnStateEnter(this);
    }

    /// <summary>Replaces the offset applied last frame by a new one, leaving other movement of the object alone.</summary>
    private void ApplyPose(Vector3 position, Quaternion rotation)
    {
        if (position == _appliedPosition && rotation == _appliedRotation) return;
        var t = Transform;
        t.LocalPosition = t.LocalPosition - _appliedPosition + position;
        t.LocalRotation = Quaternion.Normalize(t.LocalRotation * Quaternion.Inverse(_appliedRotation) * rotation);
        _appliedPosition = position;
        _appliedRotation = rotation;
    }
}
