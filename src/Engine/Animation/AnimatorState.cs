namespace Glidepath.Engine;

/// <summary>A state of an animator controller: the clip it plays, where it may go next, and its behaviours.</summary>
public sealed class AnimatorState
{
    [Required] public string name = "";
    /// <summary>The procedural animation played while in this state; none keeps the rest pose.</summary>
    public AnimationClip? clip;
    [Required, MaxCount(AnimatorController.MaxItems)] public List<AnimatorTransition> transitions = new();
    [Required, MaxCount(AnimatorController.MaxItems)] public List<StateBehaviour> behaviours = new();
}
