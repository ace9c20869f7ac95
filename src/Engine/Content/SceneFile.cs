namespace Glidepath.Engine;

/// <summary>A scene of the build list, read from a JSON file in content: <c>{ "objects": [ ... ] }</c>.</summary>
public sealed class SceneFile : ISceneSource
{
    private readonly ContentLibrary _library;
    private readonly ContentDocument _document;

    internal SceneFile(ContentLibrary library, ContentDocument document)
    {
        _library = library;
        _document = document;
        Name = Path.GetFileNameWithoutExtension(document.File);
    }

    /// <summary>The file name without extension, such as "Startup".</summary>
    public string Name { get; }

    /// <summary>The file, relative to the content folder, such as "scenes/Startup.json".</summary>
    public string File => _document.File;

    public void Build(World world) => new ContentTreeBuilder(_library, _document, world).BuildAll(_document.Roots);

    public override string ToString() => File;
}
