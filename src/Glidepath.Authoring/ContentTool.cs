using Glidepath.Engine;

namespace Glidepath.Authoring;

/// <summary>
/// Loads content files the way the game does and writes them back in the writer's layout. Each file is built
/// asleep in a world of its own, so nothing the game's code does on waking ends up in the file.
/// </summary>
public sealed class ContentTool
{
    private readonly Dictionary<string, ContentLibrary> _libraries = new(StringComparer.Ordinal);

    public ContentTool()
    {
        // Content names the game's classes and the demo's; both assemblies load lazily.
        ContentTypes.Register(typeof(Orvel.Bootstrap).Assembly);
        ContentTypes.Register(typeof(ContentTool).Assembly);
    }

    private ContentLibrary LibraryOf(ContentFile file)
    {
        if (!_libraries.TryGetValue(file.Root, out var library)) _libraries[file.Root] = library = new ContentLibrary(file.Root);
        return library;
    }

    /// <summary>
    /// Loads the file, builds what it describes and returns its text in the writer's layout. Throws
    /// <see cref="ContentException"/> for a file that does not load.
    /// </summary>
    public string Canonical(ContentFile file)
    {
        var library = LibraryOf(file);
        switch (file.Kind)
        {
            case ContentFileKind.BuildList:
                {
                    string path = Path.Combine(file.Root, file.Relative);
                    if (new FileInfo(path).Length > ContentLimits.MaxFileBytes)
                        throw new ContentException(file.Relative, null, null, $"the file is larger than {ContentLimits.MaxFileBytes} bytes, the limit for content");
                    string text = File.ReadAllText(path);
                    foreach (var scene in ContentLibrary.ParseBuildList(text, AnalyticsInit.ScenesNeeded)) library.LoadScene(scene);
                    return ContentWriter.RewriteBuildList(text, AnalyticsInit.ScenesNeeded);
                }
            case ContentFileKind.Scene:
            case ContentFileKind.Template:
                {
                    using var world = new World(seed: 1);
                    return Checked(OpenDraft(file, world)).Write();
                }
            default:
                return ContentWriter.WriteConfig(library.LoadConfig(file.AssetPath, typeof(ConfigAsset)));
        }
    }

    /// <summary>
    /// Builds a scene or template file asleep in <paramref name="world"/>, for a tool to change and write back. Throws
    /// <see cref="ContentException"/> for a file that does not load and <see cref="ArgumentException"/> for other kinds.
    /// </summary>
    public ContentDraft OpenDraft(ContentFile file, World world)
    {
        var library = LibraryOf(file);
        return file.Kind switch
        {
            ContentFileKind.Scene => ContentDraft.Of(world, library.LoadScene(file.Relative)),
            ContentFileKind.Template => ContentDraft.Of(world, library.LoadTemplate(file.AssetPath)),
            ContentFileKind.BuildList => throw new ArgumentException($"{file}: the build list holds no objects; give a scene or a template"),
            _ => throw new ArgumentException($"{file}: a configuration asset holds no objects; give a scene or a template"),
        };
    }

    /// <summary>The game's rules over what a file builds, which no single field shows (win plates keep their layer).</summary>
    private static ContentDraft Checked(ContentDraft draft)
    {
        try
        {
            WinPlates.Check(draft);
        }
        catch (ContentException e)
        {
            draft.Place(e);
            throw;
        }
        return draft;
    }

    /// <summary>
    /// Fills a pool asset's list of components with those of its template's root object, in the template's order, and
    /// writes the file back; true when its text changed. Throws <see cref="ArgumentException"/> for a file that is not
    /// a pool.
    /// </summary>
    public bool FillPoolComponents(ContentFile file)
    {
        if (file.Kind != ContentFileKind.Config)
            throw new ArgumentException($"{file}: not a configuration asset; give a pool (a file of config/ whose \"$type\" is \"Pool\")");
        if (LibraryOf(file).LoadConfig(file.AssetPath, typeof(ConfigAsset)) is not Orvel.Pool pool)
            throw new ArgumentException($"{file}: not a pool; only a \"Pool\" asset lists components to fill");
        pool.GetComponents();
        string text = ContentWriter.WriteConfig(pool);
        string path = Path.Combine(file.Root, file.Relative);
        if (File.ReadAllText(path) == text) return false;
        ContentWriter.WriteText(path, text);
        return true;
    }

    /// <summary>Rewrites the file in the writer's layout; true when its text changed.</summary>
    public bool Format(ContentFile file)
    {
        string text = Canonical(file);
        string path = Path.Combine(file.Root, file.Relative);
        if (File.ReadAllText(path) == text) return false;
        ContentWriter.WriteText(path, text);
        return true;
    }
}
