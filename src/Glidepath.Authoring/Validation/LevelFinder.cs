using Glidepath.Engine;

namespace Glidepath.Authoring;

/// <summary>
/// Turns what a designer gives on the command line into levels to fly: a template number or name of the content folder
/// being worked on, or a level file anywhere, flown with the templates of the content folder that holds it.
/// </summary>
public sealed class LevelFinder
{
    private readonly Dictionary<string, LevelCatalog> _catalogs = new(StringComparer.Ordinal);
    private readonly bool _rootGiven;

    /// <param name="defaultRoot">The content folder of numbers and names, and of files that lie in none.</param>
    /// <param name="rootGiven">The folder was named with <c>--content</c>: every level file is flown with its templates.</param>
    public LevelFinder(string defaultRoot, bool rootGiven)
    {
        DefaultRoot = ContentRoots.Full(defaultRoot);
        _rootGiven = rootGiven;
    }

    public string DefaultRoot { get; }

    /// <summary>The levels the game loads from <paramref name="root"/>. Throws <see cref="ContentException"/> when its content does not load.</summary>
    public LevelCatalog Catalog(string root)
    {
        if (!_catalogs.TryGetValue(root, out var catalog))
        {
            Play.GameContent.RegisterGameTypes();
            _catalogs[root] = catalog = LevelCatalog.Read(new ContentLibrary(root));
        }
        return catalog;
    }

    /// <summary>Every level the game loads from the default content folder, in rising order.</summary>
    public List<LevelTarget> Every()
    {
        var catalog = Catalog(DefaultRoot);
        var levels = new List<LevelTarget>();
        foreach (int n in catalog.Numbers) levels.Add(LevelTarget.Of(catalog, n));
        return levels;
    }

    /// <summary>
    /// The level <paramref name="given"/> names. Throws <see cref="ArgumentException"/> for a word that names no level
    /// or a file that is not there, and <see cref="ContentException"/> when a content folder's configuration does not load.
    /// </summary>
    public LevelTarget Find(string given)
    {
        if (!IsFile(given)) return LevelTarget.Of(Catalog(DefaultRoot), Catalog(DefaultRoot).Parse(given));
        string file = Path.GetFullPath(given);
        if (!File.Exists(file)) throw new ArgumentException($"{given}: no such file");
        string root = _rootGiven ? DefaultRoot : ContentRoots.Holding(file) ?? DefaultRoot;
        var catalog = Catalog(root);
        return catalog.NumberOfFile(file) is { } number ? LevelTarget.Of(catalog, number) : LevelTarget.OfFile(file, root);
    }

    private static bool IsFile(string given) =>
        given.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || given.Contains('/') || given.Contains(Path.DirectorySeparatorChar) || File.Exists(given);
}
