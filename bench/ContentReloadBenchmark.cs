using BenchmarkDotNet.Attributes;
using Glidepath.Engine;
using Glidepath.Play;
using Orvel;

namespace Glidepath.Bench;

/// <summary>
/// What a designer's save costs the window's frame that reads it: the content read into a fresh library and checked
/// (the build list and its scenes, the configuration, the level the next run plays), as F5 or a settled change does
/// it. Over the game's first level, and over its largest (level 11, played as a level file).
/// </summary>
[MemoryDiagnoser]
public class ContentReloadBenchmark
{
    private World? _world;
    private GameReload? _reload;
    private LogCapture _log = null!;

    [Params("Level1", "Level11 as a file")]
    public string Level = "";

    [GlobalSetup]
    public void Setup()
    {
        _log = Log.Capture();
        string? file = Level == "Level1" ? null : Path.Combine(ContentLibrary.GameContentRoot, "resources", "Levels", "Level11.json");
        _world = GameWorld.Start(new GameSetup { Seed = 1, LevelFile = file });
        for (int i = 0; i < 5; i++) _world.Step(1f / 60f);
        _reload = GameReload.Attach(_world, file, watch: false);
        // The first reload restarts the run; those measured find the restart on its way and only read.
        _reload.ReloadNow();
        if (!_world.Scenes.LoadPending || Bootstrap.GetCurrentGamestate() != EGamestate.Menu) throw new InvalidOperationException("the reload did not restart the menu");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _reload?.Dispose();
        _world?.Dispose();
        _log.Dispose();
    }

    [Benchmark]
    public bool Read() => _reload!.ReloadNow();
}
