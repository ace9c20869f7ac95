using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// One object of a loaded scene or template file, ready to build: template instances are already expanded into
/// copies of their template's objects with the overrides applied.
/// </summary>
internal sealed class PreparedObject
{
    public required string Name;

    /// <summary>Where the object lies in its file (Root/Child), for errors.</summary>
    public required string Path;

    /// <summary>The id it has in its file; objects inside a template instance have none there.</summary>
    public string? Id;

    public string? Tag;
    public int Layer;
    public bool Active = true;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public List<PreparedComponent> Components = new();
    public List<PreparedObject> Children = new();

    /// <summary>Set on the root of a template instance: the template it was made from.</summary>
    public TemplateFile? Template;

    /// <summary>The file whose tree holds this object.</summary>
    public required ContentDocument Document;

    /// <summary>Position in the file's creation order (depth first), which is where a build keeps its object.</summary>
    public int Index;

    /// <summary>A deep copy for an instance in <paramref name="document"/>; <paramref name="copies"/> maps each original to its copy.</summary>
    public PreparedObject CopyInto(ContentDocument document, string path, Dictionary<PreparedObject, PreparedObject> copies)
    {
        var copy = new PreparedObject
        {
            Name = Name,
            Path = path,
            Tag = Tag,
            Layer = Layer,
            Active = Active,
            Position = Position,
            Rotation = Rotation,
            Scale = Scale,
            Template = Template,
            Document = document,
        };
        copies[this] = copy;
        copy.Components = new List<PreparedComponent>(Components.Count);
        foreach (var c in Components) copy.Components.Add(new PreparedComponent(c.Type, c.Label) { Fields = new List<PreparedField>(c.Fields) });
        copy.Children = new List<PreparedObject>(Children.Count);
        foreach (var child in Children) copy.Children.Add(child.CopyInto(document, path + "/" + child.Name, copies));
        return copy;
    }

    /// <summary>The child a path segment names: "Name", or "Name#2" for the second child of that name.</summary>
    public PreparedObject? Child(string segment)
    {
        string name = segment;
        int wanted = 1;
        int hash = segment.LastIndexOf('#');
        if (hash > 0 && int.TryParse(segment.AsSpan(hash + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n >= 2)
        {
            name = segment[..hash];
            wanted = n;
        }
        int seen = 0;
        foreach (var c in Children)
            if (c.Name == name && ++seen == wanted) return c;
        return null;
    }

    /// <summary>How a path names the child at <paramref name="index"/>: its name, with "#n" for the n-th of that name.</summary>
    public string SegmentOf(int index)
    {
        string name = Children[index].Name;
        int n = 1;
        for (int i = 0; i < index; i++)
            if (Children[i].Name == name) n++;
        return n == 1 ? name : name + "#" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override string ToString() => Path;
}

/// <summary>A component of a prepared object: its class and its authored fields.</summary>
internal sealed class PreparedComponent(Type type, string label)
{
    public Type Type { get; } = type;

    /// <summary>How files name it on its object: the class name, with "#n" for the n-th component of the class.</summary>
    public string Label { get; } = label;

    public List<PreparedField> Fields = new();

    /// <summary>Sets a field, replacing an earlier value of the same field.</summary>
    public void Set(PreparedField field)
    {
        for (int i = 0; i < Fields.Count; i++)
        {
            if (Fields[i].Field != field.Field) continue;
            Fields[i] = field;
            return;
        }
        Fields.Add(field);
    }
}
