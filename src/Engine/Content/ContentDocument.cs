using System.Numerics;
using System.Text.Json;

namespace Glidepath.Engine;

/// <summary>One object of a scene or template file, as parsed and checked.</summary>
internal sealed class ObjectNode
{
    public required string Name;
    public required string Path;
    public string? Id;
    public string? Tag;
    public int Layer;
    public bool Active = true;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public readonly List<ComponentNode> Components = new();
    public readonly List<ObjectNode> Children = new();
}

/// <summary>One component of an object: its class and the JSON of its fields.</summary>
internal sealed class ComponentNode(Type type, JsonElement json, string label)
{
    public Type Type { get; } = type;
    public JsonElement Json { get; } = json;

    /// <summary>How errors name it: the class name, with its index when the object has several of the class.</summary>
    public string Label { get; } = label;
}

/// <summary>
/// A parsed scene or template file: a tree of objects (several roots for a scene). Parsing checks the structure,
/// the component classes, the field names and every value, including references and assets, so a broken file
/// fails when it is loaded, not when it is first instantiated.
/// </summary>
internal sealed class ContentDocument
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly HashSet<string> ObjectMembers =
        ["name", "id", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];

    private readonly Dictionary<string, ObjectNode> _ids = new(StringComparer.Ordinal);

    private ContentDocument(string file, List<ObjectNode> roots)
    {
        File = file;
        Roots = roots;
    }

    public string File { get; }

    public List<ObjectNode> Roots { get; }

    public IReadOnlyDictionary<string, ObjectNode> Ids => _ids;

    /// <summary>Parses a template (one root object) or a scene (<c>{ "objects": [ ... ] }</c>).</summary>
    public static ContentDocument Parse(ContentLibrary library, string file, string text, bool scene)
    {
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new ContentException(file, null, null,
                $"malformed JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {e.Message}", e);
        }

        var roots = new List<ObjectNode>();
        var document = new ContentDocument(file, roots);
        var reader = new ContentValueReader(library, file, null);
        if (scene)
        {
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                throw new ContentException(file, null, null, "a scene file is an object with an \"objects\" array");
            foreach (var member in root.EnumerateObject())
                if (member.Name != "objects") throw new ContentException(file, null, member.Name, "unknown scene property");
            foreach (var o in objects.EnumerateArray()) roots.Add(document.ParseObject(reader, o, null));
        }
        else
        {
            roots.Add(document.ParseObject(reader, root, null));
        }
        document.Validate(library);
        return document;
    }

    private ObjectNode ParseObject(ContentValueReader reader, JsonElement json, string? parentPath)
    {
        string where = parentPath ?? "";
        if (json.ValueKind != JsonValueKind.Object) throw reader.Error(where, null, "an object must be a JSON object with a \"name\"");
        if (!json.TryGetProperty("name", out var nameJson) || nameJson.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(nameJson.GetString()))
            throw reader.Error(parentPath == null ? "" : parentPath + "/?", "name", "every object needs a non-empty \"name\"");
        string name = nameJson.GetString()!;
        string path = parentPath == null ? name : parentPath + "/" + name;
        var node = new ObjectNode { Name = name, Path = path };

        foreach (var member in json.EnumerateObject())
        {
            if (!ObjectMembers.Contains(member.Name)) throw reader.Error(path, member.Name, "unknown object property");
            var v = member.Value;
            switch (member.Name)
            {
                case "id":
                    if (v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString())) throw reader.Error(path, "id", "an id is a non-empty string");
                    node.Id = v.GetString()!;
                    if (!_ids.TryAdd(node.Id, node)) throw reader.Error(path, "id", $"id '{node.Id}' is already used by '{_ids[node.Id].Path}'");
                    break;
                case "tag":
                    node.Tag = (string?)reader.Read(v, typeof(string), path, "tag");
                    break;
                case "layer":
                    node.Layer = (int)reader.Read(v, typeof(int), path, "layer")!;
                    if (node.Layer is < 0 or >= LayerMask.LayerCount) throw reader.Error(path, "layer", $"a layer lies in 0..31, not {node.Layer}");
                    break;
                case "active":
                    node.Active = (bool)reader.Read(v, typeof(bool), path, "active")!;
                    break;
                case "position":
                    node.Position = (Vector3)reader.Read(v, typeof(Vector3), path, "position")!;
                    break;
                case "rotation":
                    node.Rotation = (Quaternion)reader.Read(v, typeof(Quaternion), path, "rotation")!;
                    break;
                case "scale":
                    node.Scale = (Vector3)reader.Read(v, typeof(Vector3), path, "scale")!;
                    break;
                case "components":
                    if (v.ValueKind != JsonValueKind.Array) throw reader.Error(path, "components", "expected an array of components");
                    foreach (var c in v.EnumerateArray()) node.Components.Add(ParseComponent(reader, c, node));
                    break;
                case "children":
                    if (v.ValueKind != JsonValueKind.Array) throw reader.Error(path, "children", "expected an array of objects");
                    foreach (var c in v.EnumerateArray()) node.Children.Add(ParseObject(reader, c, path));
                    break;
            }
        }
        return node;
    }

    private static ComponentNode ParseComponent(ContentValueReader reader, JsonElement json, ObjectNode owner)
    {
        string label = $"components[{owner.Components.Count}]";
        if (json.ValueKind != JsonValueKind.Object) throw reader.Error(owner.Path, label, "a component is an object with a \"type\"");
        var type = reader.ClassNamed(json, typeof(Component), mandatory: true, owner.Path, label)!;
        if (type == typeof(Transform)) throw reader.Error(owner.Path, label, "the transform is set by position, rotation and scale");
        int same = 0;
        foreach (var c in owner.Components) if (c.Type == type) same++;
        return new ComponentNode(type, json, same == 0 ? type.Name : $"{type.Name}#{same + 1}");
    }

    /// <summary>Reads every field once without an object to set it on: wrong kinds, dangling references, missing assets.</summary>
    private void Validate(ContentLibrary library)
    {
        var reader = new ContentValueReader(library, File, new CheckingRefs(this));
        foreach (var root in Roots) Validate(reader, root);
    }

    private static void Validate(ContentValueReader reader, ObjectNode node)
    {
        foreach (var c in node.Components) reader.BindFields(null, c.Type, c.Json, node.Path, c.Label);
        foreach (var child in node.Children) Validate(reader, child);
    }

    public ContentException DanglingRef(string id, string objectPath, string field) =>
        new(File, objectPath, field, $"no object with id '{id}' in this file");

    /// <summary>Checks references against the parsed tree: the id exists and its object carries the wanted component.</summary>
    private sealed class CheckingRefs(ContentDocument document) : IContentRefs
    {
        public object? Resolve(string id, Type fieldType, string objectPath, string field)
        {
            if (!document._ids.TryGetValue(id, out var target)) throw document.DanglingRef(id, objectPath, field);
            if (fieldType == typeof(GameObject) || fieldType == typeof(Transform)) return null;
            foreach (var c in target.Components)
                if (fieldType.IsAssignableFrom(c.Type)) return null;
            throw new ContentException(document.File, objectPath, field, $"object '{target.Path}' (id '{id}') has no {fieldType.Name}");
        }
    }
}
