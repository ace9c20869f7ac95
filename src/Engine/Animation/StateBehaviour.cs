namespace Glidepath.Engine;

/// <summary>
/// Script attached to a state of an animator controller. One instance serves every animator that uses the
/// controller, so per-animator data belongs on the animator passed in, not in fields.
/// </summary>
public abstract class StateBehaviour
{
    /// <summary>Called when an animator enters the state that carries this behaviour (the entry state included).</summary>
    public abstract void OnStateEnter(Animator animator);

    /// <summary>Called when an animator leaves that state for another one.</summary>
    public virtual void OnStateExit(Animator animator) { }

    /// <summary>
    /// What stops this behaviour working in <paramref name="controller"/> (a parameter it sets that the controller lacks),
    /// or null. Asked when the controller is checked, so a mistake fails its file instead of a state change in play.
    /// </summary>
    public virtual string? ProblemWith(AnimatorController controller) => null;
}
