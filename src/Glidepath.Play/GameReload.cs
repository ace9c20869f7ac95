using System.Globalization;
using Glidepath.Engine;
using Orvel;

namespace Glidepath.Play;

/// <summary>
/// Reads a running game's content anew, so a designer sees a saved change without a relaunch. Content is read into a
/// fresh library (configuration assets, templates and scenes all read again) and checked before anything changes: a
/// file that fails keeps the running level and its library, and the note and the log say why. Good content waits for
/// the next load of a scene (RESTART, NEXT, RETRY) or comes at once with <see cref="ReloadNow"/> (F5), which restarts the
/// run from the menu; from then on the world holds nothing of the old library. Everything runs on the game's thread:
/// <see cref="Tick"/> once a frame, whether or not the game steps.
/// </summary>
public sealed class GameReload : IDisposable
{
    public const Key ReloadKey = Key.F5;
    public const double NoteSeconds = 2.5;
    public const double ProblemSeconds = 6.0;

    private readonly World _world;
    private readonly string _root;
    private readonly string? _levelFile;
    private readonly ContentWatch _watch;
    private readonly List<string> _changed = new();
    // Names of the files changed since the content in play was read, for the note that says what came in.
    private readonly List<string> _changedSinceRead = new();
    private List<ISceneSource> _scenes;
    private Read? _staged;
    private double _now;
    private double _noteUntil = double.NaN;

    private sealed record Read(ContentLibrary Library, IReadOnlyList<ISceneSource> Scenes, Template? Level, string Named);

    private GameReload(World world, string root, string? levelFile, ContentWatch watch)
    {
        _world = world;
        _root = root;
        _levelFile = levelFile == null ? null : Path.GetFullPath(levelFile);
        _watch = watch;
        _scenes = new List<ISceneSource>(world.Scenes.BuildList);
        world.Scenes.SetBuildList(Entries(_scenes.Count));
    }

    /// <summary>
    /// Makes <paramref name="world"/>'s content reloadable: its build list is taken over, so a scene loaded later comes
    /// from whatever content is current then. <paramref name="levelFile"/> is the level file the world plays in place of
    /// the player's (null for none). With <paramref name="watch"/> the content folder and the level file are watched,
    /// and a saved change is read and checked as soon as the files are quiet. Content is read anew from
    /// <paramref name="contentRoot"/>, by default the folder the world plays (a development build plays a copy of the
    /// checkout's content, and the designer edits the checkout's).
    /// </summary>
    public static GameReload Attach(World world, string? levelFile, bool watch, string? contentRoot = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        string root = contentRoot == null ? world.Content.Root : Path.GetFullPath(contentRoot);
        var reload = new GameReload(world, root, levelFile, new ContentWatch(root, levelFile));
        if (!watch) return reload;
        using var scope = world.Enter();
        if (reload._watch.Start() is { } problem) Log.Warning($"The content folder cannot be watched ({problem}); F5 still reloads it");
        else Log.Info($"Watching {Watched(reload._watch)}: a saved change comes in at the next restart, or at once with F5");
        return reload;
    }

    /// <summary>What a watch looks at, as the log says it.</summary>
    public static string Watched(ContentWatch watch)
    {
        ArgumentNullException.ThrowIfNull(watch);
        return watch.LevelFile == null ? watch.ContentRoot : $"{watch.ContentRoot} and {watch.LevelFile}";
    }

    /// <summary>What changed on disk; without watching, a test notes changes on it by hand (<see cref="ContentWatch.Notice"/>).</summary>
    public ContentWatch Watch => _watch;

    /// <summary>Called just before <see cref="ReloadNow"/> restarts the run (the window gives the game its camera back).</summary>
    public Action? BeforeRestart { get; set; }

    /// <summary>Whether content read anew waits for the next scene load.</summary>
    public bool HasStaged => _staged != null;

    /// <summary>
    /// Once a frame on the game's thread, with the host's clock in seconds: hides a note whose time is up, reads
    /// content whose files have settled since they changed, and reloads now when <paramref name="reloadKey"/> was just
    /// pressed (the host's <see cref="ReloadKey"/>).
    /// </summary>
    public void Tick(double now, bool reloadKey)
    {
        _now = now;
        if (!double.IsNaN(_noteUntil) && now >= _noteUntil)
        {
            _noteUntil = double.NaN;
            ReloadNote.Find(_world)?.Hide();
        }
        if (_watch.TakeSettled(now, _changed))
        {
            foreach (var path in _changed)
            {
                string name = Path.GetFileName(path);
                if (!_changedSinceRead.Contains(name)) _changedSinceRead.Add(name);
            }
            var names = NamesOf(_changed);
            _changed.Clear();
            if (TryRead() is { } read)
            {
                _staged = read;
                Note($"{names} SAVED: F5 OR RESTART RELOADS");
                using var scope = _world.Enter();
                Log.Info($"{names} changed and loads; F5 or the next restart brings it in");
            }
        }
        if (reloadKey) ReloadNow();
    }

    /// <summary>
    /// Reads the content now and, when it loads, restarts the run from the menu with it (a world still starting takes it
    /// at its first scene load). Returns false, the running level kept, when a file fails.
    /// </summary>
    public bool ReloadNow()
    {
        using var scope = _world.Enter();
        if (TryRead() is not { } read) return false;
        _staged = read;
        // Only a game that has started can restart: before that, its first scene load is on its way and takes the content.
        if (Bootstrap.RunData == null || _world.Scenes.LoadPending) return true;
        BeforeRestart?.Invoke();
        Bootstrap.GameRestart(AnalyticsInit.GameSceneIndex);
        return true;
    }

    /// <summary>The content read anew, checked, or null after saying why not.</summary>
    private Read? TryRead()
    {
        using var scope = _world.Enter();
        try
        {
            var library = new ContentLibrary(_root);
            var scenes = GameContent.BuildList(library);
            if (_levelFile != null)
            {
                var level = GameContent.LevelFile(library, _levelFile);
                return new Read(library, scenes, level, Path.GetFileName(_levelFile));
            }
            return new Read(library, scenes, null, PlayersLevel(library));
        }
        catch (Exception e) when (e is ContentException or LevelFileException or IOException or UnauthorizedAccessException)
        {
            _staged = null; // a change that fails replaces any good one before it: the running level goes on
            Log.Error($"The content could not be reloaded; the running level goes on: {e.Message}");
            ReloadNote.Of(_world).ShowProblem("RELOAD FAILED", e.Message);
            _noteUntil = _now + ProblemSeconds;
            return null;
        }
    }

    // The player's next level is read with the rest, so a level that would fail at the tap fails here instead, while
    // the running one can still go on. Its file names the note.
    private string PlayersLevel(ContentLibrary library)
    {
        var loading = _world.FindObjectOfType<LevelLoadingSystem>(includeInactive: true);
        if (loading == null) return ContentLibrary.BuildListFile;
        int number = Bootstrap.PlayerData.LevelNumberToLoad;
        var level = Resources.Load(library, string.Format(CultureInfo.InvariantCulture, loading.LevelsPath, number <= 0 ? 1 : number));
        GameContent.CheckLevel(library, level);
        return Path.GetFileName(level.File);
    }

    // Inside the scene's build, after the old scene has gone and before the new one is made from the content read anew.
    private void TakeStaged()
    {
        var read = _staged!;
        _staged = null;
        // Pools kept across restarts hold copies of the old templates; the new scene's start-up makes them anew.
        PoolingSystem.ClearAll();
        _world.Content = read.Library;
        _scenes = new List<ISceneSource>(read.Scenes);
        if (_scenes.Count != _world.Scenes.BuildList.Count) _world.Scenes.SetBuildList(Entries(_scenes.Count));
        LevelLoadingSystem.LevelInstead = read.Level;
        string names = _changedSinceRead.Count > 0 ? NamesOf(_changedSinceRead) : read.Named;
        _changedSinceRead.Clear();
        Note($"RELOADED {names}");
        Log.Info($"Reloaded the content ({names})");
    }

    private static string NamesOf(List<string> paths)
    {
        string first = Path.GetFileName(paths[0]);
        return paths.Count == 1 ? first : $"{first} AND {paths.Count - 1} MORE";
    }

    private void Note(string text)
    {
        ReloadNote.Of(_world).Show(text);
        _noteUntil = _now + NoteSeconds;
    }

    private List<ISceneSource> Entries(int count)
    {
        var entries = new List<ISceneSource>(count);
        for (int i = 0; i < count; i++) entries.Add(new Entry(this, i));
        return entries;
    }

    /// <summary>A place in the build list that builds the scene of the content current when it loads.</summary>
    private sealed class Entry(GameReload reload, int index) : ISceneSource
    {
        public string Name => reload._scenes[index].Name;

        public void Build(World world)
        {
            if (reload._staged != null) reload.TakeStaged();
            reload._scenes[index].Build(world);
        }
    }

    public void Dispose() => _watch.Dispose();
}
