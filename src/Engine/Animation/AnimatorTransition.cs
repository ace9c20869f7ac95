namespace Glidepath.Engine;

/// <summary>A way from a state (or from any state) to another, taken when every condition holds.</summary>
public sealed class AnimatorTransition
{
    /// <summary>Name of the state this transition leads to.</summary>
    [Required] public string to = "";
    [Required, MaxCount(AnimatorController.MaxItems)] public List<AnimatorCondition> conditions = new();
    /// <summary>Seconds the current state must have played before the transition may fire; 0 for at once.</summary>
    [Range(0, 1e6)] public float exitTime;
    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf;

    internal int ToIndex;
}
