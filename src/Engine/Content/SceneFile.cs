namespace Glidepath.Engine;

/// <summary>A scene of the build list, read from a JSON file in content: <c>{ "objects": [ ... ] }</c>.</summary>
public sealed class SceneFile : ISceneSource
{
    internal SceneFile(ContentDocument document)
    {
        Document = document;
        Name = Path.GetFileNameWithoutExtension(document.File);
    }

    internal ContentDocument Document { get; }

    /// <summary>The file name without extension, such as "Startup".</summary>
    public string Name { get; }

    /// <summary>The file, relative to the content folder, such as "scenes/Startup.json".</summary>
    public string File => Document.File;

    public void Build(World world) => ContentTreeBuilder.BuildAll(Document, world);

    /// <summary>Builds the scene's roots under <paramref name="parent"/> (inside a world build).</summary>
    internal void BuildUnder(World world, Transform parent) => ContentTreeBuilder.BuildAll(Document, world, parent);

    public override string ToString() => File;
}
