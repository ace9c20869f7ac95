using BenchmarkDotNet.Attributes;
using Glidepath.Authoring;
using Glidepath.Engine;
using Orvel;

namespace Glidepath.Bench;

/// <summary>
/// One frame of the real game scene in flight (no window), over level 1 as shipped and over the authoring tool's
/// stress copy of it with ten times the scenery outside the flight corridor. The cost should barely grow with the
/// scenery, and the allocated bytes should be 0. Each iteration flies a fresh start of the run for
/// <see cref="FramesInFlight"/> frames, all before the unsteered airplane meets the ground (frame 953), so every frame
/// measured is one of a flight and not of the quiet scene after its end.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FramesInFlight)]
public class GameFrameBenchmark
{
    private const int FramesInFlight = 800;

    private World? _world;
    private LogCapture _log = null!;
    private string? _stressFile;
    private Template? _stressLevel;

    /// <summary>How many times level 1's scenery the level holds (1 is level 1 as shipped).</summary>
    private readonly ContentLibrary _library = ContentLibrary.ForGame();

    [Params(1, 10)]
    public int Scenery;

    [GlobalSetup]
    public void Setup()
    {
        _log = Log.Capture();
        ContentTypes.Register(typeof(Bootstrap).Assembly);
        var library = _library;
        if (Scenery > 1)
        {
            _stressFile = Path.Combine(Path.GetTempPath(), $"glidepath-stress-{Guid.NewGuid():N}.json");
            var level = ContentFile.Locate(library.FullPath("resources/Levels/Level1.json"));
            new StressCopy { Scale = Scenery }.Write(level, _stressFile);
            _stressLevel = library.ParseTemplate(_stressFile[..^".json".Length], File.ReadAllText(_stressFile));
        }
    }

    [IterationSetup]
    public void StartFlight()
    {
        _world?.Dispose();
        _world = new World(seed: 1) { Store = PreferenceStore.InMemory(), Content = _library };
        LevelLoadingSystem.LevelInstead = _stressLevel;
        _world.Scenes.SetBuildList(_library.LoadBuildList());
        _world.Scenes.LoadSceneNow(1);
        for (int i = 0; i < 5; i++) _world.Step(1f / 60f);
        _world.FindObjectOfType<MenuUIScreen>()!.TapToStartButton!.onClick.Invoke();
        for (int i = 0; i < 30; i++) _world.Step(1f / 60f);
        if (Bootstrap.GetCurrentGamestate() != EGamestate.Game) throw new InvalidOperationException("the flight did not start");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world?.Dispose();
        if (_stressFile != null) File.Delete(_stressFile);
        _log.Dispose();
    }

    [Benchmark]
    public void Frame() => _world!.Step(1f / 60f);
}
