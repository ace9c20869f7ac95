using System.Numerics;
using Glidepath.Engine;
using Glidepath.Play;

namespace Glidepath.Authoring.Demo;

/// <summary>
/// The demo window's scene, read anew whenever its files are saved or F5 is pressed: a fresh library of the content
/// folder, the scene built again from it (the demo scene, or a level file set out to be looked at). A file that fails
/// keeps the scene shown, and the note and the log say why. There is no run to lose, so a good save comes in at once, and
/// the free camera stays where it was across it.
/// </summary>
public sealed class DemoReload : IDisposable
{
    public const string LevelScene = "Level";

    private readonly World _world;
    private readonly string _root;
    private readonly string? _levelFile;
    private readonly ContentWatch _watch;
    private readonly List<string> _changed = new();
    private double _noteUntil = double.NaN;

    public DemoReload(World world, string root, string? levelFile, bool watch)
    {
        _world = world;
        _root = root;
        _levelFile = levelFile == null ? null : Path.GetFullPath(levelFile);
        _watch = new ContentWatch(root, _levelFile);
        if (!watch) return;
        using var scope = world.Enter();
        if (_watch.Start() is { } problem) Log.Warning($"The content folder cannot be watched ({problem}); F5 still reloads it");
        else Log.Info($"Watching {GameReload.Watched(_watch)}: a saved change shows at once; F5 reloads, F2 and F3 free the camera");
    }

    public ContentWatch Watch => _watch;

    /// <summary>
    /// A fresh library of <paramref name="root"/> and the scene the demo shows from it: the demo scene, or with
    /// <paramref name="levelFile"/> that level under a sun, seen from behind its start. Throws
    /// <see cref="ContentException"/> or <see cref="LevelFileException"/>.
    /// </summary>
    public static (ContentLibrary Library, ISceneSource Scene) Read(string root, string? levelFile)
    {
        ContentTypes.Register(typeof(DemoScene).Assembly);
        GameContent.RegisterGameTypes();
        var library = new ContentLibrary(root);
        if (levelFile == null) return (library, library.LoadScene(DemoScene.SceneFile));
        var level = GameContent.LevelFile(library, levelFile);
        return (library, new CodeScene(LevelScene, world => SetOut(world, level)));
    }

    // The level's look needs a sun and a camera to hand its light and sky to, as the game scene has.
    private static void SetOut(World world, Template level)
    {
        new GameObject(world, "Sun").AddComponent<SceneLight>();
        var camera = new GameObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().isMain = true;
        var built = world.Instantiate(level);
        var start = built.GetComponent<LevelComponent>()?.PlayerSpawnPoint?.Position ?? new Vector3(0f, 45f, 0f);
        camera.Transform.Position = start + new Vector3(0f, 12f, -30f);
        camera.Transform.LookAt(start + new Vector3(0f, -15f, 60f));
    }

    /// <summary>Once a frame on the window's thread, with its clock in seconds and whether F5 was just pressed.</summary>
    public void Tick(double now, bool reloadKey, FreeCamera camera)
    {
        if (!double.IsNaN(_noteUntil) && now >= _noteUntil)
        {
            _noteUntil = double.NaN;
            ReloadNote.Find(_world)?.Hide();
        }
        bool settled = _watch.TakeSettled(now, _changed);
        if (!settled && !reloadKey) return;
        string named = _changed.Count switch
        {
            0 => _levelFile != null ? Path.GetFileName(_levelFile) : Path.GetFileName(DemoScene.SceneFile),
            1 => Path.GetFileName(_changed[0]),
            _ => $"{Path.GetFileName(_changed[0])} AND {_changed.Count - 1} MORE",
        };
        _changed.Clear();
        using var scope = _world.Enter();
        try
        {
            var (library, scene) = Read(_root, _levelFile);
            _world.Content = library;
            _world.Scenes.SetBuildList([scene]);
            _world.Scenes.LoadSceneNow(0);
            camera.Retake(_world);
            ReloadNote.Of(_world).Show($"RELOADED {named}");
            _noteUntil = now + GameReload.NoteSeconds;
            Log.Info($"Reloaded the content ({named})");
        }
        catch (Exception e) when (e is ContentException or LevelFileException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"The content could not be reloaded; the scene shown stays: {e.Message}");
            ReloadNote.Of(_world).ShowProblem("RELOAD FAILED", e.Message);
            _noteUntil = now + GameReload.ProblemSeconds;
        }
    }

    public void Dispose() => _watch.Dispose();
}
