namespace Glidepath.Engine;

/// <summary>
/// A scene or template file built for editing: its objects exist and are bound but sleep (no Awake, OnEnable or
/// Start runs) under a switched-off holder, so what is written back is what the file says, not what the game
/// made of it. Authoring tools change the objects and write the file back in the writer's layout.
/// </summary>
public sealed class ContentDraft
{
    private readonly GameObject _holder;

    private ContentDraft(World world, string file, bool scene)
    {
        World = world;
        File = file;
        IsScene = scene;
        _holder = new GameObject(world, "Draft of " + file);
        _holder.SetActive(false);
    }

    /// <summary>The file, relative to the content folder.</summary>
    public string File { get; }

    public bool IsScene { get; }

    public World World { get; }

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
        var draft = new ContentDraft(world, scene.File, scene: true);
        world.Build(() =>
        {
            scene.BuildUnder(world, draft._holder.Transform);
            return 0;
        });
        return draft;
    }

    public static ContentDraft Of(World world, TemplateFile template)
    {
        var draft = new ContentDraft(world, template.File, scene: false);
        world.Build(() => template.BuildUnder(world, draft._holder.Transform));
        return draft;
    }

    /// <summary>The file's text as the writer lays it out.</summary>
    public string Write()
    {
        var roots = Roots;
        if (IsScene) return ContentWriter.WriteScene(roots);
        if (roots.Count != 1) throw new InvalidOperationException($"{File}: a template has one root object, this draft has {roots.Count}");
        return ContentWriter.Write(roots[0]);
    }
}
