using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// A scene or template file built for editing: its objects exist and are bound but sleep (no Awake, OnEnable or
/// Start runs) under a switched-off holder, so what is written back is what the file says, not what the game
/// made of it. Authoring tools change the objects and write the file back in the writer's layout.
/// </summary>
public sealed class ContentDraft
{
    private readonly GameObject _holder;
    private readonly ContentDocument _document;

    private ContentDraft(World world, ContentDocument document)
    {
        World = world;
        _document = document;
        File = document.File;
        IsScene = document.IsScene;
        _holder = new GameObject(world, "Draft of " + File);
        _holder.SetActive(false);
    }

    /// <summary>The file, relative to the content folder.</summary>
    public string File { get; }

    public bool IsScene { get; }

    public World World { get; }

    /// <summary>The switched-off object the file's roots hang under; what is moved out from under it is no longer part of the file.</summary>
    public Transform RootsParent => _holder.Transform;

    /// <summary>The root objects of the file (one for a template), in order.</summary>
    public IReadOnlyList<GameObject> Roots
    {
        get
        {
            var roots = new List<GameObject>(_holder.Transform.ChildCount);
            for (int i = 0; i < _holder.Transform.ChildCount; i++) roots.Add(_holder.Transform.GetChild(i).GameObject);
            return roots;
        }
    }

    public static ContentDraft Of(World world, SceneFile scene)
    {
        var draft = new ContentDraft(world, scene.Document);
        world.Build(() =>
        {
            scene.BuildUnder(world, draft._holder.Transform);
            return 0;
        });
        return draft;
    }

    public static ContentDraft Of(World world, TemplateFile template)
    {
        var draft = new ContentDraft(world, template.Document);
        world.Build(() => template.BuildUnder(world, draft._holder.Transform));
        return draft;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the file, on objects switched off too, in file order.</summary>
    public List<T> ComponentsOf<T>() where T : class
    {
        var found = new List<T>();
        foreach (var root in Roots) root.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    /// <summary>Where an object of the draft lies in its file ("Level2/Obstacles"), as content errors name it.</summary>
    public string PathOf(GameObject go)
    {
        var parent = go.Transform.Parent;
        if (parent == null) throw new ArgumentException($"'{go.Name}' is not an object of the draft of {File}", nameof(go));
        return parent == _holder.Transform ? go.Name : PathOf(parent.GameObject) + "/" + go.Name;
    }

    /// <summary>
    /// The content error for <paramref name="field"/> ("LevelGenerator.levelRows[1].variants", "layer") of an object of
    /// the draft, at the field's value where the file gives it, else at the object.
    /// </summary>
    public ContentException Error(GameObject go, string? field, string problem)
    {
        var node = go.ContentOrigin;
        var at = node != null && node.Document == _document ? node.PositionOf(field) : default;
        return new ContentException(File, at, PathOf(go), field, problem);
    }

    /// <summary>
    /// Gives an error of this file that names an object and field but no place (a rule checked over the built objects)
    /// the place of that object's field in the file.
    /// </summary>
    public void Place(ContentException e)
    {
        if (e.File != File || e.ObjectPath == null) return;
        var segments = e.ObjectPath.Split('/');
        foreach (var root in _document.Roots)
        {
            if (root.Name != segments[0]) continue;
            var node = root;
            for (int i = 1; i < segments.Length && node != null; i++) node = node.Child(segments[i]);
            if (node == null) continue;
            e.Place(node.PositionOf(e.Field));
            return;
        }
    }

    /// <summary>
    /// The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>, seen from the start,
    /// among the draft's colliders as the game would see them awake: enabled, on an object that is switched on with
    /// everything above it in the file. Poses are read now; a segment that starts inside a collider does not meet it.
    /// </summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Physics.AllLayers, QueryTriggers queryTriggers = QueryTriggers.Include)
    {
        hit = default;
        var delta = end - start;
        float length = delta.Length();
        if (length < 1e-12f) return false;
        bool found = false;
        var t = _holder.Transform;
        for (int i = 0; i < t.ChildCount; i++) NearestOnSegment(t.GetChild(i).GameObject, start, delta / length, length, layerMask, queryTriggers, ref hit, ref found);
        return found;
    }

    private static void NearestOnSegment(GameObject go, Vector3 origin, Vector3 direction, float length, int layerMask, QueryTriggers triggers,
        ref RaycastHit nearest, ref bool found)
    {
        if (go.IsDestroyed || !go.ActiveSelf) return;
        if ((layerMask & (1 << go.Layer)) != 0)
        {
            for (int i = 1; i < go.ComponentCount; i++)
            {
                if (go.GetComponentAt(i) is not Collider c || c.IsDestroyed || !c.Enabled) continue;
                if (c.isTrigger && triggers == QueryTriggers.Ignore) continue;
                if (!c.ComputeShape().Raycast(origin, direction, length, out float distance, out var normal)) continue;
                if (found && distance >= nearest.Distance) continue;
                nearest = new RaycastHit(c, origin + direction * distance, normal, distance);
                found = true;
            }
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) NearestOnSegment(t.GetChild(i).GameObject, origin, direction, length, layerMask, triggers, ref nearest, ref found);
    }

    /// <summary>The file's text as the writer lays it out, with the comments and schema of the file it was loaded from.</summary>
    public string Write()
    {
        var roots = Roots;
        if (IsScene) return ContentWriter.WriteScene(roots, _document.Trivia);
        if (roots.Count != 1) throw new InvalidOperationException($"{File}: a template has one root object, this draft has {roots.Count}");
        return ContentWriter.Write(roots[0], _document.Trivia);
    }
}
