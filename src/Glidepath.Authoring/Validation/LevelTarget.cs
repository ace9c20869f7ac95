using Glidepath.Engine;
using Glidepath.Play;

namespace Glidepath.Authoring;

/// <summary>
/// A level to fly: its file and the content folder its templates come from. A level the configuration names is
/// flown as the game plays it, from a save that names its template number; any other level file is flown as the
/// game's <c>--level FILE</c> flies it, in place of the template of a first launch's save.
/// </summary>
public sealed record LevelTarget
{
    /// <summary>The name the table gives it: the file's name without its extension ("Level3").</summary>
    public required string Name { get; init; }

    /// <summary>The full path of the level's file.</summary>
    public required string File { get; init; }

    /// <summary>The full path of the content folder the flight plays in.</summary>
    public required string ContentRoot { get; init; }

    /// <summary>The template number the configuration knows the file by; null for a file flown in place of the save's level.</summary>
    public int? Number { get; init; }

    /// <summary>The file as a designer reads it: relative to its content folder when it lies inside it.</summary>
    public string Shown => ContentRoots.Describe(File, ContentRoot);

    /// <summary>Level <paramref name="number"/> of <paramref name="catalog"/>, where its content keeps it.</summary>
    public static LevelTarget Of(LevelCatalog catalog, int number) => new()
    {
        Name = catalog.NameOf(number),
        File = Path.Combine(catalog.Root, catalog.FileOf(number)),
        ContentRoot = catalog.Root,
        Number = number,
    };

    /// <summary>A level file flown in place of the save's level, with the templates of <paramref name="contentRoot"/>.</summary>
    public static LevelTarget OfFile(string file, string contentRoot) => new()
    {
        Name = Path.GetFileNameWithoutExtension(file),
        File = Path.GetFullPath(file),
        ContentRoot = ContentRoots.Full(contentRoot),
    };

    /// <summary>
    /// Reads the level with <paramref name="library"/> (a library of <see cref="ContentRoot"/>) as the game will, with
    /// the rules no single field shows. Throws <see cref="ContentException"/> or <see cref="LevelFileException"/>.
    /// </summary>
    public Template Load(ContentLibrary library)
    {
        string shown = Shown;
        // Inside the content folder the file is read by its asset path, so its errors name it as the game does.
        if (shown != File && shown.EndsWith(".json", StringComparison.Ordinal) && shown.StartsWith(Resources.Folder + "/", StringComparison.Ordinal)
            && System.IO.File.Exists(File))
        {
            var template = library.LoadTemplate(shown[..^".json".Length]);
            using (var scratch = new World(seed: 0) { Content = library }) WinPlates.Check(ContentDraft.Of(scratch, template));
            return template;
        }
        return GameContent.LevelFile(library, File);
    }

    /// <summary>
    /// The level from <paramref name="text"/> (what an editor holds of its file) in place of the file, named as the file,
    /// with the rules no single field shows. Throws <see cref="ContentException"/>.
    /// </summary>
    public Template Parse(ContentLibrary library, string text)
    {
        string shown = Shown;
        string assetPath = shown != File && shown.EndsWith(".json", StringComparison.Ordinal) ? shown[..^".json".Length] : File[..^".json".Length];
        var template = library.ParseTemplate(assetPath, text);
        using (var scratch = new World(seed: 0) { Content = library }) WinPlates.Check(ContentDraft.Of(scratch, template));
        return template;
    }

    /// <summary>Why the level cannot be flown before any flight starts (a missing file, a content error); null when it loads.</summary>
    public string? Problem()
    {
        if (!System.IO.File.Exists(File)) return Number != null ? $"no level template at {Shown}" : $"{Shown}: no such file";
        try
        {
            GameContent.RegisterGameTypes();
            Load(new ContentLibrary(ContentRoot));
            return null;
        }
        catch (Exception e) when (e is ContentException or LevelFileException or IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
