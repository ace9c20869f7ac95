using BenchmarkDotNet.Attributes;
using Glidepath.Engine;
using Orvel;

namespace Glidepath.Bench;

/// <summary>One frame of the real game scene in flight over level 1 (no window); the allocated bytes should be 0.</summary>
[MemoryDiagnoser]
public class GameFrameBenchmark
{
    private World _world = null!;
    private LogCapture _log = null!;

    [GlobalSetup]
    public void Setup()
    {
        _log = Log.Capture();
        Prefs.Store = PreferenceStore.InMemory();
        ContentTypes.Register(typeof(Bootstrap).Assembly);
        _world = new World(seed: 1);
        _world.Scenes.SetBuildList(ContentLibrary.Default.LoadBuildList());
        _world.Scenes.LoadSceneNow(1);
        for (int i = 0; i < 5; i++) _world.Step(1f / 60f);
        _world.FindObjectOfType<MenuUIScreen>()!.TapToStartButton!.onClick.Invoke();
        for (int i = 0; i < 30; i++) _world.Step(1f / 60f);
        if (Bootstrap.GetCurrentGamestate() != EGamestate.Game) throw new InvalidOperationException("the flight did not start");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _log.Dispose();
    }

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);
}
