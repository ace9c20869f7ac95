namespace Glidepath.Engine;

/// <summary>
/// A content file that cannot be loaded. The message names the file, the object path (Root/Child) and,
/// where it applies, the component and field.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? objectPath, string? field, string problem, Exception? inner = null)
        : base(Compose(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    /// <summary>The file, relative to the content folder where it lies inside it.</summary>
    public string File { get; }

    public string? ObjectPath { get; }

    /// <summary>"Component.field" (or the object's own property, such as "position").</summary>
    public string? Field { get; }

    public string Problem { get; }

    private static string Compose(string file, string? objectPath, string? field, string problem)
    {
        var text = file;
        if (!string.IsNullOrEmpty(objectPath)) text += $": object '{objectPath}'";
        if (!string.IsNullOrEmpty(field)) text += $", field '{field}'";
        return text + ": " + problem;
    }
}
