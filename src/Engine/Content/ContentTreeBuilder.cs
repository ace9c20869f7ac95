namespace Glidepath.Engine;

/// <summary>
/// Builds the prepared objects of a document in a world: first every object and component (so every reference
/// has a target), then every field from its prepared value. Runs inside a world build, so nothing wakes until all
/// of it is bound, and a failure removes everything it made. A failure names the file, object and component.
/// </summary>
internal static class ContentTreeBuilder
{
    /// <summary>Builds the tree of one root and binds it.</summary>
    public static GameObject BuildOne(ContentDocument document, World world, PreparedObject root, Transform? parent = null)
    {
        var build = document.RentBuild();
        try
        {
            var go = Create(build, root, world, parent);
            int cursor = 0;
            Bind(build, root, ref cursor);
            if (!document.ComponentsChecked)
            {
                cursor = 0;
                Check(build, root, ref cursor);
                document.ComponentsChecked = true;
            }
            return go;
        }
        finally
        {
            document.ReturnBuild(build);
        }
    }

    public static void BuildAll(ContentDocument document, World world, Transform? parent = null)
    {
        var build = document.RentBuild();
        try
        {
            foreach (var root in document.Roots) Create(build, root, world, parent);
            int cursor = 0;
            foreach (var root in document.Roots) Bind(build, root, ref cursor);
            if (!document.ComponentsChecked)
            {
                cursor = 0;
                foreach (var root in document.Roots) Check(build, root, ref cursor);
                document.ComponentsChecked = true;
            }
        }
        finally
        {
            document.ReturnBuild(build);
        }
    }

    /// <summary>
    /// A copy made a slice at a time: the objects in the order <see cref="Create"/> makes them (each slice a world build
    /// of its own, under the switched-off root, so nothing wakes), then every field bound and checked in one last step.
    /// </summary>
    internal sealed class Sliced : TemplateBuild
    {
        private readonly ContentDocument _document;
        private readonly World _world;
        private readonly Transform? _parent;
        private readonly Stack<(PreparedObject Node, Transform? Parent)> _pending = new();
        private ContentBuild? _build;
        private GameObject? _root;
        private bool _rootActive;
        private int _made;
        private bool _done;

        public Sliced(ContentDocument document, World world, Transform? parent)
        {
            _document = document;
            _world = world;
            _parent = parent;
            _pending.Push((document.Root, parent));
        }

        public override GameObject? Root => _root;
        public override bool Done => _done;
        public override int Made => _made;
        public override int Total => _document.ObjectCount;

        public override bool Step(int objects)
        {
            if (_done) return true;
            _build ??= _document.RentBuild();
            try
            {
                _world.Build(() =>
                {
                    for (int n = 0; n < objects && _pending.Count > 0; n++) MakeOne();
                    return 0;
                });
                if (_pending.Count == 0) _world.Build(() =>
                {
                    int cursor = 0;
                    Bind(_build, _document.Root, ref cursor);
                    if (!_document.ComponentsChecked)
                    {
                        cursor = 0;
                        Check(_build, _document.Root, ref cursor);
                        _document.ComponentsChecked = true;
                    }
                    return 0;
                });
            }
            catch
            {
                // Slices already made are whole objects of this world: take them away with the root, unwoken.
                if (_root != null) EngineObject.DestroyImmediate(_root);
                _root = null;
                _pending.Clear();
                Release();
                throw;
            }
            if (_pending.Count > 0) return false;
            Release();
            _done = true;
            // The root keeps the file's own switch for the caller, who switches it on.
            if (!_rootActive) _root!.SetActive(false);
            return true;
        }

        private void MakeOne()
        {
            var (node, parent) = _pending.Pop();
            var go = CreateOne(_build!, node, _world, parent);
            _made++;
            if (_root == null)
            {
                _root = go;
                _rootActive = node.Active;
                go.SetActive(false);
            }
            // Children in reverse, so they come off the stack in file order, each before its next sibling.
            for (int i = node.Children.Count - 1; i >= 0; i--) _pending.Push((node.Children[i], go.Transform));
        }

        private void Release()
        {
            if (_build == null) return;
            _document.ReturnBuild(_build);
            _build = null;
        }
    }

    private static GameObject Create(ContentBuild build, PreparedObject node, World world, Transform? parent)
    {
        var go = CreateOne(build, node, world, parent);
        foreach (var child in node.Children) Create(build, child, world, go.Transform);
        return go;
    }

    /// <summary>One object and its components, switched off if the file says so; its children come after.</summary>
    private static GameObject CreateOne(ContentBuild build, PreparedObject node, World world, Transform? parent)
    {
        var go = new GameObject(world, node.Name) { ContentOrigin = node };
        build.Objects[node.Index] = go;
        if (node.Tag != null) go.Tag = node.Tag;
        go.Layer = node.Layer;
        var t = go.Transform;
        if (parent != null) t.SetParent(parent, false);
        t.LocalPosition = node.Position;
        t.LocalRotation = node.Rotation;
        t.LocalScale = node.Scale;
        foreach (var c in node.Components)
        {
            try
            {
                build.Components.Add(go.AddComponent(c.Type));
            }
            catch (Exception e) when (e is not ContentException)
            {
                throw Failure(node, c.Label, e);
            }
        }
        if (!node.Active) go.SetActive(false);
        return go;
    }

    /// <summary>Sets the fields, walking the tree in the order <see cref="Create"/> made the components.</summary>
    private static void Bind(ContentBuild build, PreparedObject node, ref int cursor)
    {
        for (int i = 0; i < node.Components.Count; i++)
        {
            var prepared = node.Components[i];
            var component = build.Components[cursor++];
            foreach (var f in prepared.Fields)
            {
                try
                {
                    f.Field.SetValue(component, f.Value.Make(build));
                }
                catch (Exception e) when (e is not ContentException)
                {
                    throw Failure(node, prepared.Label + "." + f.Field.Name, e);
                }
            }
        }
        foreach (var child in node.Children) Bind(build, child, ref cursor);
    }

    /// <summary>
    /// The checks of components whose fields must agree, once per file, on its first build: every value is bound by now
    /// and nothing has woken, so a file that cannot work fails here instead of in play.
    /// </summary>
    private static void Check(ContentBuild build, PreparedObject node, ref int cursor)
    {
        for (int i = 0; i < node.Components.Count; i++)
        {
            var component = build.Components[cursor++];
            if (component is not IContentChecked checkedContent) continue;
            var prepared = node.Components[i];
            try
            {
                checkedContent.CheckContent(new ContentCheck(node, prepared.Label));
            }
            catch (Exception e) when (e is not ContentException)
            {
                throw Failure(node, prepared.Label, e);
            }
        }
        foreach (var child in node.Children) Check(build, child, ref cursor);
    }

    private static ContentException Failure(PreparedObject node, string field, Exception e)
    {
        // A constructor that threw reaches here wrapped by reflection: the designer needs the constructor's own error.
        var cause = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
        return new ContentException(node.Document.File, node.PositionOf(field), node.Path, field, $"building it failed: {cause.GetType().Name}: {cause.Message}", cause);
    }
}
