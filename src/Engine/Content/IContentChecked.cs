namespace Glidepath.Engine;

/// <summary>
/// A component whose authored fields must agree with each other or with the objects they point at, in ways no single
/// field's attribute can say (an animal's animator needs a controller with its walk parameter). The loader calls
/// <see cref="CheckContent"/> once per file, when the file's objects are first built and bound and before anything
/// wakes, so the check verb and the game refuse the file instead of failing in play.
/// </summary>
public interface IContentChecked
{
    /// <summary>Throws <see cref="ContentCheck.Fail"/>'s error for the first field that cannot work.</summary>
    void CheckContent(ContentCheck check);
}

/// <summary>Where a component being checked lies, so the error it throws names the file, the object and the field.</summary>
public sealed class ContentCheck
{
    private readonly PreparedObject _node;

    internal ContentCheck(PreparedObject node, string label)
    {
        _node = node;
        File = node.Document.File;
        ObjectPath = node.Path;
        Label = label;
    }

    public string File { get; }

    public string ObjectPath { get; }

    /// <summary>How the file names the component on its object ("AnimalController", "MeshRenderer#2").</summary>
    public string Label { get; }

    /// <summary>
    /// The error for <paramref name="field"/> of the component (a field name, or a path such as "bursts[0].count"), at
    /// the field's value where the file gives it, else at the component.
    /// </summary>
    public ContentException Fail(string field, string problem) => new(File, _node.PositionOf(Label + "." + field), ObjectPath, Label + "." + field, problem);
}
