namespace Glidepath.Engine;

/// <summary>
/// Marks a non-public field as a setting that content authors: it is read from and written to scene and template
/// files like a public field. Unmarked non-public fields are run-time state and never touch content.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SettingAttribute : Attribute
{
}
