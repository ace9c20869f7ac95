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
}
