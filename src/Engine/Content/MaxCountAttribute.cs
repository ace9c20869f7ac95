namespace Glidepath.Engine;

/// <summary>
/// The most items an authored list or array may hold (the most characters, for a string). The loader counts them
/// before it reads any, so a huge one costs nothing but the error that names its object and field.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class MaxCountAttribute(int count) : Attribute
{
    public int Count { get; } = count;
}
