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

    private static GameObject Create(ContentBuild build, PreparedObject node, World world, Transform? parent)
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
        foreach (var child in node.Children) Create(build, child, world, t);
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
