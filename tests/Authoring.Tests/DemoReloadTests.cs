/*
 * Runs DemoReload against a loaded scene, once with a good edit of the level file and once with a
 * broken one. The constructor reads the library and scene through DemoReload.Read and loads the
 * scene into the world that the test's own DemoReload then works on. Save edits the file and ticks
 * the reload by hand, and the test compares the Level object it held before with the one the world
 * finds afterwards.
 */
using System.Numerics;
using Glidepath.Authoring.Demo;
using Glidepath.Engine;

namespace Glidepath.Authoring.Tests;

/// <summary>
/// The demo window's reload, without the window: a level file set out to be looked at, saved while the free camera looks
/// at it. Changes are noted by hand, as the watcher's threads would, and time and input are the test's own.
/// </summary>
public sealed class DemoReloadTests : IDisposable
{
    /// <summary>
    /// Must match the level file's text character for character: string.Replace leaves the text as
    /// it is when nothing matches, and the spawn point would then never move.
    /// </summary>
    private const string Spawn = "{ \"name\": \"SpawnPoint\", \"id\": \"spawn\", \"position\": [0, 45, 0] },";
    private readonly ContentCopy _content = new();
    private readonly World _world = new(seed: 1);
    private readonly string _level;
    /// <summary>
    /// Seconds, as handed to Tick. Only Save moves it on, so no test waits for real time.
    /// </summary>
    private double _now;

    public DemoReloadTests()
    {
        _level = _content.PathOf("resources/Levels/Level1.json");
        var (library, scene) = DemoReload.Read(_content.Root, _level);
        _world.Content = library;
        _world.Scenes.SetBuildList([scene]);
        _world.Scenes.LoadSceneNow(0);
    }

    public void Dispose()
    {
        _world.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Edits the file, reports it as changed and ticks twice with a second of test time between, so
    /// the reload sees both the moment of the change and a later one.
    /// </summary>
    private void Save(DemoReload reload, FreeCamera camera, Func<string, string> change)
    {
        _content.Change("resources/Levels/Level1.json", change);
        reload.Watch.Notice(_level);
        reload.Tick(_now, reloadKey: false, camera);
        _now += 1.0;
        reload.Tick(_now, reloadKey: false, camera);
    }

    /// <summary>
    /// Looked up by name at each use, so after a reload it gives the new object while a local taken
    /// earlier still holds the old one.
    /// </summary>
    private GameObject Level => _world.Find("Level1")!;

    [Fact]
    public void ASaveComesInAtOnceUnderTheFreeCameraWhichStaysWhereItWas()
    {
        using var reload = new DemoReload(_world, _content.Root, _level, watch: false);
        var camera = new FreeCamera();
        var input = new InputState();
        // One update with the fly key down turns the camera on; W held for ten updates of 0.1 s
        // then flies it away from its starting place, so a camera reset by the reload would show.
        input.SetKey(FreeCamera.FlyKey, true);
        input.Advance();
        camera.Update(_world, input, 0.1f);
        input.SetKey(FreeCamera.FlyKey, false);
        input.SetKey(Key.W, true);
        for (int i = 0; i < 10; i++)
        {
            input.Advance();
            camera.Update(_world, input, 0.1f);
        }
        var stood = camera.Position;
        var before = Level;

        Save(reload, camera, text => text.Replace(Spawn, Spawn.Replace("[0, 45, 0]", "[20, 45, 0]", StringComparison.Ordinal), StringComparison.Ordinal));
        Assert.True(before.IsDestroyed);
        Assert.Equal(new Vector3(20, 45, 0), Level.GetComponent<LevelComponent>()!.PlayerSpawnPoint.Position);
        Assert.Equal("RELOADED Level1.json", ReloadNote.Find(_world)!.Text);
        // The new scene's camera, taken over where the old one was left.
        Assert.True(camera.IsOn);
        Assert.False(camera.Camera!.IsDestroyed);
        Assert.Same(_world.Module<RenderRegistry>().MainCamera, camera.Camera);
        Assert.Equal(stood, camera.Camera.Transform.Position);
    }

    [Fact]
    public void ABrokenSaveKeepsTheSceneShownAndSaysWhy()
    {
        using var reload = new DemoReload(_world, _content.Root, _level, watch: false);
        using var log = Log.Capture();
        var camera = new FreeCamera();
        var before = Level;
        // The unknown member leaves the JSON well formed, so the failure comes from reading the
        // component and not from parsing the text.
        Save(reload, camera, text => text.Replace("\"$type\": \"LevelComponent\",", "\"$type\": \"LevelComponent\", \"bogusField\": 3,", StringComparison.Ordinal));
        Assert.False(before.IsDestroyed);
        Assert.Same(before, Level);
        var note = ReloadNote.Find(_world)!;
        Assert.True(note.IsProblem);
        Assert.StartsWith("RELOAD FAILED\n", note.Text);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("bogusField", StringComparison.Ordinal) && m.Contains("the scene shown stays", StringComparison.Ordinal));
        // F5 tries again, with the same answer.
        reload.Tick(_now, reloadKey: true, camera);
        Assert.Same(before, Level);
    }
}
