using Glidepath.Engine;

/// <summary>Clears one bool parameter of the animator whenever the animator state that carries it is entered.</summary>
public class AnimationSetBool : StateBehaviour
{
    public string m_boolName = "";

    public override void OnStateEnter(Animator animator) => animator.SetBool(m_boolName, false);
}
