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

    /// <summary>Where the object stands in its document's file; for the objects a template instance made, the instance.</summary>
    public TextPosition At;

    // Where the file sets each of the object's properties (tag, layer, ...), in the order of OverrideProperties.
    private TextPosition[]? _propertyAt;

    public void SetPropertyAt(string property, TextPosition at)
    {
        int i = PropertyIndex(property);
        if (i < 0) return;
        (_propertyAt ??= new TextPosition[PropertyNames.Length])[i] = at;
    }

    private static readonly string[] PropertyNames = ["tag", "layer", "active", "position", "rotation", "scale"];

    private static int PropertyIndex(string property) => Array.IndexOf(PropertyNames, property);

    /// <summary>
    /// Where in the file the value of <paramref name="field"/> stands ("MeshRenderer.color", "Animator#2", "layer",
    /// "ParticleSystem.bursts[0].count"): as near as the file gives it, else the object itself.
    /// </summary>
    public TextPosition PositionOf(string? field)
    {
        if (string.IsNullOrEmpty(field)) return At;
        int i = PropertyIndex(field);
        if (i >= 0) return _propertyAt != null && _propertyAt[i].Known ? _propertyAt[i] : At;
        int dot = field.IndexOf('.');
        string label = dot < 0 ? field : field[..dot];
        foreach (var c in Components)
        {
            if (c.Label != label) continue;
            var at = c.At.Known ? c.At : At;
            return dot < 0 ? at : PreparedField.Locate(c.Fields, field[(dot + 1)..], Document.File, at);
        }
        return At;
    }

    /// <summary>
    /// A deep copy for an instance in <paramref name="document"/>, every object of it placed at the instance
    /// (<paramref name="at"/>); <paramref name="copies"/> maps each original to its copy.
    /// </summary>
    public PreparedObject CopyInto(ContentDocument document, string path, TextPosition at, Dictionary<PreparedObject, PreparedObject> copies)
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
            At = at,
        };
        copies[this] = copy;
        copy.Components = new List<PreparedComponent>(Components.Count);
        foreach (var c in Components) copy.Components.Add(new PreparedComponent(c.Type, c.Label) { Fields = new List<PreparedField>(c.Fields), At = at });
        copy.Children = new List<PreparedObject>(Children.Count);
        foreach (var child in Children) copy.Children.Add(child.CopyInto(document, path + "/" + child.Name, at, copies));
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

    /// <summary>Where the component stands in the file of the object that carries it.</summary>
    public TextPosition At;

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
