namespace Glidepath.Engine;

/// <summary>
/// Something the world can build a fresh object tree from: a template file, or a builder in code.
/// Copies keep the template's name.
/// </summary>
public abstract class Template
{
    public abstract string Name { get; }

    /// <summary>Builds the tree in the given world and returns its root. Called inside a build, so no callbacks run yet.</summary>
    protected internal abstract GameObject Build(World world);

    /// <summary>A build of a copy in slices (see <see cref="TemplateBuild"/>); by default the copy is made whole at once.</summary>
    protected internal virtual TemplateBuild BeginBuild(World world, Transform? parent) => new TemplateBuild.Whole(world, this, parent);

    public override string ToString() => Name;
}

/// <summary>A template built by code, for tests and for small generated objects.</summary>
public sealed class CodeTemplate(string name, Func<World, GameObject> build) : Template
{
    public override string Name { get; } = name;

    protected internal override GameObject Build(World world)
    {
        var root = build(world);
        root.Name = Name;
        return root;
    }
}
