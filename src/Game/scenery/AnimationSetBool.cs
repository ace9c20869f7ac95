using Glidepath.Engine;

/// <summary>Clears one bool parameter of the animator whenever the animator state that carries it is entered.</summary>
public class AnimationSetBool : StateBehaviour
{
    [Required] public string m_boolName = "";

    public override void OnStateEnter(Animator animator) => animator.SetBool(m_boolName, false);

    public override string? ProblemWith(AnimatorController controller) =>
        controller.HasParameter(m_boolName, AnimatorParameterKind.Bool) ? null : $"m_boolName '{m_boolName}' is not a bool parameter of the controller";
}
