namespace Glidepath.Authoring;

/// <summary>What a file of a content folder holds, which decides how it is loaded and written.</summary>
public enum ContentFileKind
{
    BuildList,
    Scene,
    Template,
    Config,
}

/// <summary>
/// A file given on the command line, placed in its content folder (the nearest folder above it that holds
/// build.json): its path inside that folder and its kind, from the folder it lies in.
/// </summary>
public sealed class ContentFile
{
    private ContentFile(string given, string root, string relative, ContentFileKind kind)
    {
        Given = given;
        Root = root;
        Relative = relative;
        Kind = kind;
    }

    /// <summary>The path as the user gave it, for messages.</summary>
    public string Given { get; }

    /// <summary>The full path of the content folder.</summary>
    public string Root { get; }

    /// <summary>The path inside the content folder, with '/' separators: "scenes/Game.json".</summary>
    public string Relative { get; }

    public ContentFileKind Kind { get; }

    /// <summary>The path without extension, as templates and configuration assets are loaded: "resources/Props/Pine".</summary>
    public string AssetPath => Relative[..^".json".Length];

    /// <summary>Places a file; throws <see cref="ArgumentException"/> with a message for the user when it cannot.</summary>
    public static ContentFile Locate(string path)
    {
        string full = Path.GetFullPath(path);
        if (!File.Exists(full)) throw new ArgumentException($"{path}: no such file");
        if (!full.EndsWith(".json", StringComparison.Ordinal)) throw new ArgumentException($"{path}: content files are .json files");
        string? root = null;
        for (var dir = Path.GetDirectoryName(full); dir != null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, Glidepath.Engine.ContentLibrary.BuildListFile)))
            {
                root = dir;
                break;
            }
        }
        if (root == null) throw new ArgumentException($"{path}: not inside a content folder (no {Glidepath.Engine.ContentLibrary.BuildListFile} in any folder above it)");
        string relative = Path.GetRelativePath(root, full).Replace('\\', '/');
        string top = relative.Contains('/') ? relative[..relative.IndexOf('/')] : "";
        ContentFileKind kind;
        if (relative == Glidepath.Engine.ContentLibrary.BuildListFile) kind = ContentFileKind.BuildList;
        else if (top == "scenes") kind = ContentFileKind.Scene;
        else if (top == Glidepath.Engine.Resources.Folder) kind = ContentFileKind.Template;
        else if (top == "config") kind = ContentFileKind.Config;
        else throw new ArgumentException($"{path}: content files lie in scenes/, {Glidepath.Engine.Resources.Folder}/ or config/ of the content folder, or are its {Glidepath.Engine.ContentLibrary.BuildListFile}");
        return new ContentFile(path, root, relative, kind);
    }

    public override string ToString() => Given;

    /// <summary>
    /// A content error as the user sees it for the file given as <paramref name="path"/>: every file it names under the
    /// folder that path is in ("content/scenes/Game.json(12,7): error: ..."), so an editor or CI run from where the user
    /// is opens each at its line and column.
    /// </summary>
    public static string Describe(Glidepath.Engine.ContentException e, string path)
    {
        string given = path.Replace('\\', '/');
        string folder;
        try
        {
            var located = Locate(path);
            folder = given.EndsWith(located.Relative, StringComparison.Ordinal)
                ? given[..^located.Relative.Length]
                : Path.GetRelativePath(Directory.GetCurrentDirectory(), located.Root).Replace('\\', '/') + "/";
        }
        catch (ArgumentException)
        {
            folder = given.EndsWith(e.File, StringComparison.Ordinal) ? given[..^e.File.Length] : "";
        }
        return e.Describe(folder);
    }
}
