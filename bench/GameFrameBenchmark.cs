using BenchmarkDotNet.Attributes;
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

    [Params(1, 10)]
    public int Scenery;

    [GlobalSetup]
    public void Setup()
    {
        _log = Log.Capture();
        _stressLevel = ShippedFlight.Level(Scenery, out _stressFile);
    }

    [IterationSetup]
    public void StartFlight()
    {
        _world?.Dispose();
        _world = ShippedFlight.Start(_stressLevel);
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
