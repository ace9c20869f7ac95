namespace Glidepath.Engine;

/// <summary>
/// An authored field the component cannot work without: a file must give it a value that is not null (a string that
/// is not empty; a list or array with no empty items), or leave it out only where the class's own default is one.
/// The loader refuses a file that breaks it, naming the object and the field.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class RequiredAttribute : Attribute
{
}
