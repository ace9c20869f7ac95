namespace Glidepath.Engine;

public enum AnimatorConditionMode
{
    /// <summary>The bool is true, or the trigger is set.</summary>
    If,
    /// <summary>The bool is false (not allowed on a trigger).</summary>
    IfNot,
}

/// <summary>One test of a transition on a parameter.</summary>
public sealed class AnimatorCondition
{
    [Required] public string parameter = "";
    public AnimatorConditionMode mode;

    internal int ParameterIndex;
}
