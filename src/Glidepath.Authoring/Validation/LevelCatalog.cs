using System.Globalization;
using System.Text.RegularExpressions;
using Glidepath.Engine;
using Orvel;

namespace Glidepath.Authoring;

/// <summary>
/// The level templates the game can load, as its content says: numbers 1 to <see cref="GameConfig.MaxLevelsInGame"/>
/// and every number of the random patterns, at the path the game scene's level loading is set to.
/// </summary>
public sealed partial class LevelCatalog
{
    /// <summary>The game scene's build index.</summary>
    public const int GameScene = 1;

    private LevelCatalog(string levelsPath, IReadOnlyList<int> numbers, ContentLibrary library)
    {
        LevelsPath = levelsPath;
        Numbers = numbers;
        _library = library;
    }

    private readonly ContentLibrary _library;

    /// <summary>The composite path of the level templates in the resource folder ("Levels/Level{0}").</summary>
    public string LevelsPath { get; }

    /// <summary>Every template number the game can load, in rising order.</summary>
    public IReadOnlyList<int> Numbers { get; }

    /// <summary>The template's path in the resource folder: "Levels/Level3".</summary>
    public string PathOf(int number) => string.Format(CultureInfo.InvariantCulture, LevelsPath, number);

    /// <summary>The template's name as its file is named: "Level3".</summary>
    public string NameOf(int number) => PathOf(number).Split('/')[^1];

    /// <summary>The template's file relative to the content folder: "resources/Levels/Level3.json".</summary>
    public string FileOf(int number) => Resources.Folder + "/" + PathOf(number) + ".json";

    public bool Exists(int number) => File.Exists(Path.Combine(_library.Root, FileOf(number)));

    /// <summary>The full path of the content folder the catalog was read from.</summary>
    public string Root => _library.Root;

    /// <summary>The number of the template whose file is <paramref name="file"/>; null when the game loads no template from it.</summary>
    public int? NumberOfFile(string file)
    {
        string full = Path.GetFullPath(file);
        foreach (int n in Numbers)
            if (string.Equals(Path.GetFullPath(Path.Combine(Root, FileOf(n))), full, StringComparison.Ordinal)) return n;
        return null;
    }

    /// <summary>
    /// Reads the game's configuration and level path from the game scene of <paramref name="library"/>'s build list.
    /// Throws <see cref="ContentException"/> when the content does not load.
    /// </summary>
    public static LevelCatalog Read(ContentLibrary library)
    {
        ContentTypes.Register(typeof(Bootstrap).Assembly);
        var scenes = library.LoadBuildList();
        if (scenes.Count <= GameScene) throw new ContentException(ContentLibrary.BuildListFile, null, null, "the build list has no game scene (build index 1)");
        using var world = new World(seed: 1);
        var draft = ContentDraft.Of(world, scenes[GameScene]);
        var config = draft.ComponentsOf<Bootstrap>().FirstOrDefault()?.config
            ?? throw new ContentException(draft.File, null, "Bootstrap.config", "the game scene has no Bootstrap with a GameConfig");
        string levelsPath = draft.ComponentsOf<LevelLoadingSystem>().FirstOrDefault()?.LevelsPath
            ?? throw new ContentException(draft.File, null, null, "the game scene has no LevelLoadingSystem");
        var numbers = new SortedSet<int>();
        for (int n = 1; n <= config.MaxLevelsInGame; n++) numbers.Add(n);
        foreach (var pattern in config.LevelsRandomPatterns)
            foreach (int n in pattern.LevelsNumber) numbers.Add(n);
        return new LevelCatalog(levelsPath, [.. numbers], library);
    }

    /// <summary>
    /// The template number that <paramref name="given"/> names: a number ("3") or a template name ("Level3"). Throws
    /// <see cref="ArgumentException"/> for anything else and for a number the game never loads (its save would load
    /// template 1 instead); when that template's file is there, the message says to give the file.
    /// </summary>
    public int Parse(string given)
    {
        int? number = null;
        if (int.TryParse(given, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) number = n;
        else if (TrailingNumber().Match(given) is { Success: true } m && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int k)
            && string.Equals(NameOf(k), given, StringComparison.OrdinalIgnoreCase))
            number = k;
        if (number is { } found && Numbers.Contains(found)) return found;
        if (number == null)
            throw new ArgumentException($"'{given}' names no level; give a template number or name, like 3 or {NameOf(Numbers.Count > 0 ? Numbers[0] : 1)}, or a level file");
        string problem = $"'{given}': the game never loads template {number} (it loads {Describe()})";
        throw new ArgumentException(Exists(number.Value) ? $"{problem}; to fly its file anyway, give the file: {Path.Combine(Root, FileOf(number.Value))}" : problem);
    }

    private string Describe()
    {
        if (Numbers.Count == 0) return "none: the configuration names no level";
        bool contiguous = Numbers[^1] - Numbers[0] == Numbers.Count - 1;
        return contiguous
            ? $"{Numbers[0]} to {Numbers[^1]}"
            : string.Join(", ", Numbers);
    }

    [GeneratedRegex(@"^\D*(\d+)$")]
    private static partial Regex TrailingNumber();
}
