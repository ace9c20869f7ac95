using System.Text.Json;

namespace Glidepath.Engine;

/// <summary>
/// The content folder and what has been loaded from it: parsed templates and scenes, configuration assets and
/// sprites, each once per asset path. A world keeps its library for its whole life (<see cref="World.Content"/>), so
/// a configuration asset is one shared object for the whole run, across scene loads. A library is used by one
/// thread at a time: worlds that run side by side each have their own.
/// </summary>
public sealed class ContentLibrary
{
    public const string BuildListFile = "build.json";

    // Only where the game's content lies is found once for the process; what is read from it belongs to a library.
    private static readonly Lazy<string> GameRoot = new(() => FindRoot(AppContext.BaseDirectory));

    private readonly Dictionary<string, TemplateFile> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneFile> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ConfigAsset> _configs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly string _rootWithSeparator;
    // Files being loaded, outermost first. Meeting one of them again closes a loop, which is a cycle when a template
    // is part of it (configuration assets that point at each other are fine: each is cached before its fields load).
    private readonly List<(string File, bool Template)> _loading = new();

    /// <summary>The limits of size its files are held to: the game's unless a launch asks for large content.</summary>
    public ContentSizeLimits SizeLimits { get; set; } = ContentSizeLimits.Default;

    public ContentLibrary(string root)
    {
        Root = Path.GetFullPath(root);
        _rootWithSeparator = Path.EndsInDirectorySeparator(Root) ? Root : Root + Path.DirectorySeparatorChar;
        if (!Directory.Exists(Root)) throw new DirectoryNotFoundException($"Content folder {Root} does not exist");
    }

    /// <summary>A new library of the game's content, found next to the executable or in the nearest ancestor folder holding content/build.json.</summary>
    public static ContentLibrary ForGame() => new(GameRoot.Value);

    /// <summary>The game's content folder (see <see cref="ForGame"/>).</summary>
    public static string GameContentRoot => GameRoot.Value;

    /// <summary>The current world's library (<see cref="World.Content"/>).</summary>
    public static ContentLibrary Current
    {
        get => World.Current.Content;
        set => World.Current.Content = value;
    }

    /// <summary>The full path of the content folder.</summary>
    public string Root { get; }

    /// <summary>JSON values read into prepared values so far: building copies of a loaded template reads none.</summary>
    internal long ValuesRead;

    /// <summary>
    /// <c>content/</c> beside <paramref name="baseDirectory"/> when it holds the build list, else the nearest ancestor's
    /// <c>content/</c> that does (a test run or <c>dotnet run</c> from the source tree).
    /// </summary>
    public static string FindRoot(string baseDirectory)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(baseDirectory)); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, BuildListFile))) return candidate;
        }
        throw new DirectoryNotFoundException($"No content/{BuildListFile} next to {baseDirectory} or in any folder above it");
    }

    /// <summary>Null when the asset path is acceptable, else what is wrong with it. Keeps every load inside the content folder.</summary>
    public static string? CheckAssetPath(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "is empty";
        if (path[0] == '/' || path[^1] == '/') return "must be relative, without a leading or trailing '/'";
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0) return "has an empty segment";
            if (segment[0] == '.') return "has a segment starting with '.'";
            foreach (char ch in segment)
                if (!(char.IsLetterOrDigit(ch) || ch is '_' or '-' or ' ' or '.' or '{' or '}'))
                    return $"has the character '{ch}'; paths use letters, digits, '_', '-', '.', ' ' and '/'";
        }
        return null;
    }

    /// <summary>The full path of a file given relative to the content folder; refuses anything that would leave it.</summary>
    public string FullPath(string relative)
    {
        string? bad = CheckAssetPath(relative);
        if (bad != null) throw new ContentException(relative, null, null, $"path {bad}");
        string full = Path.GetFullPath(Path.Combine(Root, relative));
        if (!full.StartsWith(_rootWithSeparator, StringComparison.Ordinal))
            throw new ContentException(relative, null, null, "path leaves the content folder");
        return full;
    }

    /// <summary>The template at an asset path such as "resources/Airplane" (the file resources/Airplane.json).</summary>
    public TemplateFile LoadTemplate(string assetPath)
    {
        if (_templates.TryGetValue(assetPath, out var cached)) return cached;
        string file = assetPath + ".json";
        var template = Loading(file, true, () => new TemplateFile(assetPath, ContentDocument.Parse(this, file, ReadText(file, "template"), scene: false)));
        _templates[assetPath] = template;
        return template;
    }

    /// <summary>Whether the template at an asset path has been read and prepared already (a later load reads no file).</summary>
    public bool HasTemplate(string assetPath) => _templates.ContainsKey(assetPath);

    /// <summary>
    /// A template from text that is not (yet) a content file, such as one an authoring tool is editing; not cached.
    /// <paramref name="assetPath"/> is how the template and its errors are named.
    /// </summary>
    public TemplateFile ParseTemplate(string assetPath, string text)
    {
        string file = assetPath + ".json";
        return Loading(file, true, () => new TemplateFile(assetPath, ContentDocument.Parse(this, file, text, scene: false)));
    }

    /// <summary>A scene file given with its extension, such as "scenes/Startup.json".</summary>
    public SceneFile LoadScene(string file)
    {
        if (_scenes.TryGetValue(file, out var cached)) return cached;
        var scene = ParseScene(file, ReadText(file, "scene"));
        _scenes[file] = scene;
        return scene;
    }

    /// <summary>A scene from text, named as <paramref name="file"/>; not cached.</summary>
    public SceneFile ParseScene(string file, string text) => Loading(file, false, () => new SceneFile(ContentDocument.Parse(this, file, text, scene: true)));

    /// <summary>
    /// The chain of files ("a.json -> b.json -> a.json") that referring to <paramref name="file"/> now would go round
    /// when it holds a template, or null.
    /// </summary>
    internal string? CycleThrough(string file)
    {
        int at = _loading.FindIndex(l => l.File == file);
        if (at < 0) return null;
        bool template = false;
        var chain = new List<string>();
        for (int i = at; i < _loading.Count; i++)
        {
            template |= _loading[i].Template;
            chain.Add(_loading[i].File);
        }
        chain.Add(file);
        return template ? string.Join(" -> ", chain) : null;
    }

    private T Loading<T>(string file, bool template, Func<T> load)
    {
        if (CycleThrough(file) is { } cycle) throw new ContentException(file, null, null, $"template cycle: {cycle}");
        _loading.Add((file, template));
        try
        {
            return load();
        }
        finally
        {
            _loading.RemoveAt(_loading.Count - 1);
        }
    }

    /// <summary>The scenes of build.json, in build order.</summary>
    public IReadOnlyList<SceneFile> LoadBuildList() => LoadBuildList(1);

    /// <summary>The scenes of build.json, in build order: at least <paramref name="minimumScenes"/> of them.</summary>
    public IReadOnlyList<SceneFile> LoadBuildList(int minimumScenes)
    {
        var scenes = new List<SceneFile>();
        var list = ReadBuildList(ReadText(BuildListFile, "build list"), minimumScenes);
        for (int i = 0; i < list.Scenes.Count; i++)
        {
            // A scene the list names but the folder lacks is the list's fault: said so, at the entry.
            if (!File.Exists(FullPath(list.Scenes[i])))
                throw new ContentException(BuildListFile, list.At[i], null, $"[{i}]", $"names the scene '{list.Scenes[i]}', which does not exist ({FullPath(list.Scenes[i])})");
            scenes.Add(LoadScene(list.Scenes[i]));
        }
        return scenes;
    }

    /// <summary>The scene files a build list names, checked for shape (not loaded).</summary>
    public static IReadOnlyList<string> ParseBuildList(string text) => ParseBuildList(text, 1);

    /// <summary>
    /// The scene files a build list names, checked for shape (not loaded): at least <paramref name="minimumScenes"/>, the
    /// scenes the game opens by build index.
    /// </summary>
    public static IReadOnlyList<string> ParseBuildList(string text, int minimumScenes) => ReadBuildList(text, minimumScenes).Scenes;

    /// <summary>A build list's scenes with where each stands in the file, and the file's comments.</summary>
    internal sealed record BuildList(List<string> Scenes, TextPosition[] At, ContentTrivia? Trivia);

    internal static BuildList ReadBuildList(string text, int minimumScenes)
    {
        using var content = ContentText.Parse(BuildListFile, text);
        var root = content.Root;
        if (root.ValueKind != JsonValueKind.Array)
            throw content.Error(root, null, null, "expected an array of scene files, such as [\"scenes/Startup.json\", \"scenes/Game.json\"]");
        var scenes = new List<string>();
        var at = new TextPosition[root.GetArrayLength()];
        foreach (var item in root.EnumerateArray())
        {
            string index = $"[{scenes.Count}]";
            if (item.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(item.GetString()))
                throw content.Error(item, null, index, "expected a scene file name in quotes");
            string scene = item.GetString()!;
            if (CheckAssetPath(scene) is { } bad) throw content.Error(item, null, index, $"scene path '{scene}' {bad}");
            at[scenes.Count] = content.At(item);
            scenes.Add(scene);
        }
        if (scenes.Count == 0) throw content.Error(root, null, null, "the build list names no scene");
        if (scenes.Count < minimumScenes)
            throw content.Error(root, null, null,
                $"the build list names {scenes.Count} scene(s); the game opens scenes up to build index {minimumScenes - 1}, so it needs at least {minimumScenes}");
        return new BuildList(scenes, at, content.Trivia);
    }

    public T LoadConfig<T>(string assetPath) where T : ConfigAsset => (T)LoadConfig(assetPath, typeof(T));

    /// <summary>The configuration asset at an asset path such as "config/GameConfig"; one object per path.</summary>
    public ConfigAsset LoadConfig(string assetPath, Type expected)
    {
        string file = assetPath + ".json";
        if (!_configs.TryGetValue(assetPath, out var asset))
            asset = Loading(file, false, () => ReadConfig(assetPath, ReadText(file, "configuration asset"), cache: true));
        if (!expected.IsInstanceOfType(asset))
            throw new ContentException(file, null, null, $"the asset is a {asset.GetType().Name}, not a {expected.Name}");
        return asset;
    }

    /// <summary>A configuration asset from text, named as <paramref name="assetPath"/>; not cached, so not shared.</summary>
    public ConfigAsset ParseConfig(string assetPath, string text) => Loading(assetPath + ".json", false, () => ReadConfig(assetPath, text, cache: false));

    private ConfigAsset ReadConfig(string assetPath, string text, bool cache)
    {
        string file = assetPath + ".json";
        using var content = ContentText.Parse(file, text, SizeLimits.ArrayItems);
        var json = content.Root;
        if (json.ValueKind != JsonValueKind.Object)
            throw content.Error(json, null, null, $"a configuration asset is a JSON object with a \"{ContentValueReader.ClassKey}\"");
        var reader = new ContentValueReader(this, content, null);
        string name = Path.GetFileName(assetPath);
        var type = reader.ClassNamed(json, typeof(ConfigAsset), mandatory: true, name, null)!;
        var asset = (ConfigAsset)ContentFields.CreateRecord(type);
        asset.AssetPath = assetPath;
        asset.Trivia = content.Trivia;
        // Cached before its fields are read, so assets that point at each other load.
        if (cache) _configs[assetPath] = asset;
        PreparedField[]? fields = null;
        try
        {
            var build = new ContentBuild(0);
            fields = reader.PrepareFields(type, json, name, type.Name, outermost: true);
            foreach (var f in fields) f.Field.SetValue(asset, f.Value.Make(build));
            asset.CheckLoaded();
        }
        catch (ContentException e) when (e.File == file && !e.At.Known)
        {
            // The asset's own check names a field; it stands where the file gives it, or the file gives it nowhere.
            if (cache) _configs.Remove(assetPath);
            e.Place(fields == null || e.Field == null ? content.At(json) : PreparedField.Locate(fields, e.Field, file, content.At(json)));
            throw;
        }
        catch
        {
            if (cache) _configs.Remove(assetPath);
            throw;
        }
        return asset;
    }

    /// <summary>The sprite at an asset path such as "sprites/coin" (the file sprites/coin.png).</summary>
    public Sprite LoadSprite(string assetPath)
    {
        if (_sprites.TryGetValue(assetPath, out var cached)) return cached;
        string file = assetPath + ".png";
        string full = FullPath(file);
        if (!File.Exists(full)) throw new ContentException(file, null, null, $"no such sprite: {full} does not exist") { MissingFile = true };
        var sprite = new Sprite(assetPath) { FilePath = full };
        _sprites[assetPath] = sprite;
        return sprite;
    }

    private string ReadText(string file, string what)
    {
        string full = FullPath(file);
        if (!File.Exists(full)) throw new ContentException(file, null, null, $"no such {what}: {full} does not exist") { MissingFile = true };
        // Read as a regular file only: a pipe would hold the load forever, a device would never end.
        var kind = FileKinds.Behind(full);
        if (kind != FileKind.Regular) throw new ContentException(file, null, null, $"{full} is {FileKinds.Describe(kind)}, not a file");
        long size = new FileInfo(full).Length;
        // Refused before it is read, so a huge file costs no memory.
        if (size > ContentLimits.MaxFileBytes)
            throw ContentLimits.TooLarge(file, size);
        return File.ReadAllText(full);
    }

    /// <summary>
    /// The asset paths of the files of one extension in the content folder, or in its folder <paramref name="under"/>
    /// and relative to it: the names a file may mean when it names one that does not exist. Read on a failure only.
    /// </summary>
    internal List<string> AssetPaths(string extension, string? under)
    {
        var paths = new List<string>();
        string top = under == null ? Root : Path.Combine(Root, under);
        if (!Directory.Exists(top)) return paths;
        foreach (var full in Directory.EnumerateFiles(top, "*" + extension, SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(top, full).Replace('\\', '/');
            paths.Add(relative[..^extension.Length]);
        }
        return paths;
    }
}
