using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Glidepath.Bench;

/// <summary>Making every loop of the music from its score, as the game does once per process beside the main thread.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class MusicMakingBenchmark
{
    [Benchmark]
    public int MakeEveryLoop()
    {
        int samples = 0;
        foreach (var mood in Enum.GetValues<MusicMood>()) samples += GameMusic.Make(mood).Samples.Length;
        return samples;
    }
}
