namespace Glidepath.Engine;

/// <summary>Templates in content/resources, loaded by path without extension ("Levels/Level1").</summary>
public static class Resources
{
    public const string Folder = "resources";

    /// <summary>The template at content/resources/PATH.json in the current world's content, parsed once and cached.</summary>
    public static Template Load(string path) => Load(World.Current.Content, path);

    public static TemplateFile Load(ContentLibrary library, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string? bad = ContentLibrary.CheckAssetPath(path);
        if (bad != null) throw new ContentException($"{Folder}/{path}.json", null, null, $"Resources.Load(\"{path}\"): path {bad}");
        return library.LoadTemplate(Folder + "/" + path);
    }
}
