namespace Glidepath.Engine;

/// <summary>
/// A template read from a JSON file in content. Prepared once per content library; every instantiation builds
/// fresh objects from the prepared values, with references pointing into the new copy. Copies keep the template's
/// root name.
/// </summary>
public sealed class TemplateFile : Template
{
    internal TemplateFile(string assetPath, ContentDocument document)
    {
        AssetPath = assetPath;
        Document = document;
        document.Template = this;
    }

    internal ContentDocument Document { get; }

    public override string Name => Document.Root.Name;

    /// <summary>The path inside content without extension, such as "resources/Airplane".</summary>
    public string AssetPath { get; }

    /// <summary>The file, relative to the content folder.</summary>
    public string File => Document.File;

    /// <summary>How a template instance names it: the path inside the resource folder ("Props/Pine"), or null outside it.</summary>
    public string? ResourcePath =>
        AssetPath.StartsWith(Resources.Folder + "/", StringComparison.Ordinal) ? AssetPath[(Resources.Folder.Length + 1)..] : null;

    protected internal override GameObject Build(World world) => ContentTreeBuilder.BuildOne(Document, world, Document.Root);

    protected internal override TemplateBuild BeginBuild(World world, Transform? parent) => new ContentTreeBuilder.Sliced(Document, world, parent);

    /// <summary>Builds a copy under <paramref name="parent"/> (inside a world build).</summary>
    internal GameObject BuildUnder(World world, Transform parent) => ContentTreeBuilder.BuildOne(Document, world, Document.Root, parent);

    public override string ToString() => AssetPath;
}
