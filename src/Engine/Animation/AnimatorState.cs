namespace Glidepath.Engine;

/// <summary>A state of an animator controller: the clip it plays, where it may go next, and its behaviours.</summary>
public sealed class AnimatorState
{
    public string name = "";
    /// <summary>The procedural animation played while in this state; none keeps the rest pose.</summary>
    public AnimationClip? clip;
    public List<AnimatorTransition> transitions = new();
    public List<StateBehaviour> behaviours = new();
}
