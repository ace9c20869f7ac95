using System.Runtime.CompilerServices;

namespace Glidepath.Engine;

/// <summary>
/// Builds the objects of a parsed document in a world: first every object and component (so every reference
/// has a target), then every field. Runs inside a world build, so nothing wakes until all of it is bound,
/// and a failure removes everything it made.
/// </summary>
internal sealed class ContentTreeBuilder : IContentRefs
{
    private readonly ContentDocument _document;
    private readonly World _world;
    private readonly ContentValueReader _reader;
    private readonly Dictionary<string, GameObject> _byId = new(StringComparer.Ordinal);
    private readonly List<(Component Component, ComponentNode Node, string Path)> _binds = new();

    public ContentTreeBuilder(ContentLibrary library, ContentDocument document, World world)
    {
        _document = document;
        _world = world;
        _reader = new ContentValueReader(library, document.File, this);
    }

    /// <summary>Creates the tree of one root node and binds it.</summary>
    public GameObject BuildOne(ObjectNode root)
    {
        var go = Create(root, null);
        BindAll();
        return go;
    }

    public void BuildAll(List<ObjectNode> roots)
    {
        foreach (var root in roots) Create(root, null);
        BindAll();
    }

    private GameObject Create(ObjectNode node, Transform? parent)
    {
        var go = new GameObject(_world, node.Name);
        if (node.Tag != null) go.Tag = node.Tag;
        go.Layer = node.Layer;
        var t = go.Transform;
        if (parent != null) t.SetParent(parent, false);
        t.LocalPosition = node.Position;
        t.LocalRotation = node.Rotation;
        t.LocalScale = node.Scale;
        if (node.Id != null)
        {
            _byId[node.Id] = go;
            ContentIds.Set(go, node.Id);
        }
        foreach (var c in node.Components) _binds.Add((go.AddComponent(c.Type), c, node.Path));
        foreach (var child in node.Children) Create(child, t);
        if (!node.Active) go.SetActive(false);
        return go;
    }

    private void BindAll()
    {
        foreach (var (component, node, path) in _binds)
            _reader.BindFields(component, node.Type, node.Json, path, node.Label);
        _binds.Clear();
    }

    public object? Resolve(string id, Type fieldType, string objectPath, string field)
    {
        if (!_byId.TryGetValue(id, out var go)) throw _document.DanglingRef(id, objectPath, field);
        if (fieldType == typeof(GameObject)) return go;
        if (fieldType == typeof(Transform)) return go.Transform;
        return go.GetComponent(fieldType)
               ?? throw new ContentException(_document.File, objectPath, field, $"object '{go.Path}' (id '{id}') has no {fieldType.Name}");
    }
}

/// <summary>The ids objects had in the file they were built from, so writing a tree back keeps them.</summary>
internal static class ContentIds
{
    private static readonly ConditionalWeakTable<GameObject, string> Ids = new();

    public static void Set(GameObject go, string id) => Ids.AddOrUpdate(go, id);

    public static string? Get(GameObject go) => Ids.TryGetValue(go, out var id) ? id : null;
}
