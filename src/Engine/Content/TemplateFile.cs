namespace Glidepath.Engine;

/// <summary>
/// A template read from a JSON file in content. Parsed once per content library; every instantiation builds
/// fresh objects whose references point into the new copy. Copies keep the template's root name.
/// </summary>
public sealed class TemplateFile : Template
{
    private readonly ContentLibrary _library;
    private readonly ContentDocument _document;

    internal TemplateFile(ContentLibrary library, string assetPath, ContentDocument document)
    {
        _library = library;
        AssetPath = assetPath;
        _document = document;
    }

    public override string Name => _document.Roots[0].Name;

    /// <summary>The path inside content without extension, such as "resources/Airplane".</summary>
    public string AssetPath { get; }

    /// <summary>The file, relative to the content folder.</summary>
    public string File => _document.File;

    protected internal override GameObject Build(World world) => new ContentTreeBuilder(_library, _document, world).BuildOne(_document.Roots[0]);

    public override string ToString() => AssetPath;
}
