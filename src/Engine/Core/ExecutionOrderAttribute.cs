namespace Glidepath.Engine;

/// <summary>
/// Orders a behaviour type within every phase (Start, Update, FixedUpdate, LateUpdate).
/// Lower runs first; the default is 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
