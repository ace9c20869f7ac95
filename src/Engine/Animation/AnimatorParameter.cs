namespace Glidepath.Engine;

public enum AnimatorParameterKind
{
    Bool,
    /// <summary>Stays set until a transition that tests it fires (or it is reset).</summary>
    Trigger,
}

/// <summary>A named parameter of an animator controller.</summary>
public sealed class AnimatorParameter
{
    [Required] public string name = "";
    public AnimatorParameterKind kind;
    /// <summary>The starting value of a bool.</summary>
    public bool defaultBool;
}
