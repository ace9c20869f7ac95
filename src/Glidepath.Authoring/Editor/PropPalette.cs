using Glidepath.Engine;

namespace Glidepath.Authoring.Editor;

/// <summary>
/// The props a designer can add: every template under resources/Props, in path order, read once when the palette
/// first shows. A prop that does not load is left out and named in <see cref="Broken"/>.
/// </summary>
public sealed class PropPalette(ContentLibrary library)
{
    public const string Folder = "Props";

    private List<TemplateFile>? _props;

    public List<string> Broken { get; } = new();

    public IReadOnlyList<TemplateFile> Props => _props ??= Read();

    private List<TemplateFile> Read()
    {
        var found = new List<TemplateFile>();
        string top = Path.Combine(library.Root, Resources.Folder, Folder);
        if (!Directory.Exists(top)) return found;
        var files = new List<string>(Directory.EnumerateFiles(top, "*.json", SearchOption.AllDirectories));
        files.Sort(StringComparer.Ordinal);
        foreach (var file in files)
        {
            string asset = Resources.Folder + "/" + Path.GetRelativePath(Path.Combine(library.Root, Resources.Folder), file).Replace('\\', '/')[..^".json".Length];
            try
            {
                found.Add(library.LoadTemplate(asset));
            }
            catch (ContentException e)
            {
                Broken.Add(e.Message);
            }
        }
        return found;
    }

    /// <summary>The prop a resource path names ("Props/Pine"), or null.</summary>
    public TemplateFile? Find(string resourcePath)
    {
        foreach (var p in Props)
            if (p.ResourcePath == resourcePath) return p;
        return null;
    }

    /// <summary>The short name the palette shows under a prop's picture ("Pine", "Cow").</summary>
    public static string Label(TemplateFile prop) => prop.AssetPath[(prop.AssetPath.LastIndexOf('/') + 1)..];
}
