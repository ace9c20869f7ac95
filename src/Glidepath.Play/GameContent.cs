using System.Globalization;
using System.Reflection;
using Glidepath.Engine;
using Orvel;

namespace Glidepath.Play;

/// <summary>The designers' content as the game plays it: the build list, a fresh record at a template, a level file.</summary>
public static class GameContent
{
    public const string GameAssembly = "Glidepath.Game";
    public const string ConfigAsset = "config/GameConfig";

    /// <summary>The game assembly loads lazily, so its component classes are registered before any scene names them.</summary>
    public static void RegisterGameTypes() => ContentTypes.Register(Assembly.Load(GameAssembly));

    /// <summary>The scenes of the library's build.json, in build order.</summary>
    public static IReadOnlyList<ISceneSource> BuildList(ContentLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        RegisterGameTypes();
        return library.LoadBuildList(AnalyticsInit.ScenesNeeded);
    }

    /// <summary>
    /// A store held in memory whose player record is a fresh one naming level template <paramref name="template"/>: a
    /// way to play one level without touching the save. Throws <see cref="TemplateChoiceException"/> when the configuration
    /// names no such template.
    /// </summary>
    public static PreferenceStore FreshRecordAt(ContentLibrary library, int template)
    {
        var config = library.LoadConfig<GameConfig>(ConfigAsset);
        if (!NamesATemplate(config, template))
            throw new TemplateChoiceException($"--template {template.ToString(CultureInfo.InvariantCulture)} names no level template (they are 1 to {config.MaxLevelsInGame.ToString(CultureInfo.InvariantCulture)} and those of the random patterns in {ConfigAsset})");
        return RecordAt(new PlayerData { LevelNumberToLoad = template });
    }

    /// <summary>A store held in memory with <paramref name="record"/> as its player record.</summary>
    public static PreferenceStore RecordAt(PlayerData record)
    {
        var store = PreferenceStore.InMemory();
        store.SetString(Bootstrap.saveKey, RecordJson.ToJson(record));
        return store;
    }

    private static bool NamesATemplate(GameConfig config, int number)
    {
        if (number >= 1 && number <= config.MaxLevelsInGame) return true;
        foreach (var pattern in config.LevelsRandomPatterns)
            if (Array.IndexOf(pattern.LevelsNumber, number) >= 0) return true;
        return false;
    }

    /// <summary>
    /// A level template read from a file anywhere (a stress copy of the authoring tool, a level in the making); its
    /// template instances come from <paramref name="library"/>. Throws <see cref="LevelFileException"/> with a message.
    /// </summary>
    public static Template LevelFile(ContentLibrary library, string path)
    {
        string full = Path.GetFullPath(path);
        if (!full.EndsWith(".json", StringComparison.Ordinal)) throw new LevelFileException($"the level '{path}' must be a .json template file");
        var kind = FileKinds.Behind(full);
        if (kind is not (FileKind.Regular or FileKind.Missing)) throw new LevelFileException($"the level '{path}' is {FileKinds.Describe(kind)}, not a file");
        string text;
        try { text = File.ReadAllText(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException($"the level '{path}' cannot be read ({e.Message.TrimEnd('.')})");
        }
        try
        {
            RegisterGameTypes();
            var template = library.ParseTemplate(full[..^".json".Length], text);
            CheckLevel(library, template);
            return template;
        }
        catch (ContentException e)
        {
            throw new LevelFileException(e.Message);
        }
    }

    /// <summary>
    /// Builds a level asleep once, in a world of its own, for the rules no single field shows (plates that pay as they
    /// look), so a level in the making fails with its message before a run is left without a level. Throws
    /// <see cref="ContentException"/>.
    /// </summary>
    public static void CheckLevel(ContentLibrary library, TemplateFile template)
    {
        using var scratch = new World(seed: 0) { Content = library };
        WinPlates.Check(ContentDraft.Of(scratch, template));
    }
}
