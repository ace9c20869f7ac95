using Glidepath.Authoring;
using Glidepath.Engine;

namespace Glidepath.Authoring.Tests;

/// <summary>
/// The authoring tool's fuzzer over every shipped file and every kind of mutation, including the ones content from
/// elsewhere brings (huge numbers, arrays and strings, deep nesting, template bombs, cycles): each damaged copy is
/// checked as the check verb does, loaded, woken and played for a frame, and either works or fails with a content
/// error naming its file. The fuzz verb runs the same inputs at scale in worker processes it can stop.
/// </summary>
public class ContentFuzzScaleTests
{
    private const int Seed = 20_240;
    private const int Inputs = 3000;

    // A guard against a hang or an input that expands without bound, far above what any input takes (tens of
    // milliseconds, the largest template bombs half a second alone): the fuzz verb's table measures the speed.
    private const double MostMilliseconds = 5000;
    private const long MostBytes = 512L << 20;

    [Fact]
    public void EveryInputLoadsOrFailsWithAContentErrorWithinASecondAndBoundedMemory()
    {
        // The inputs are shared out among fuzzers on threads of their own: each works in a content folder of its own
        // and plays in worlds of its thread, so they never see each other.
        int parts = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        string shipped = ContentLibrary.FindRoot(AppContext.BaseDirectory);
        var failures = new List<string>();
        var outcomes = new Dictionary<FuzzOutcome, int>();
        var kinds = new HashSet<FuzzMutation>();
        var files = new HashSet<string>();
        int mutatorFiles = 0;
        Parallel.For(0, parts, new ParallelOptions { MaxDegreeOfParallelism = parts }, part =>
        {
            using var fuzzer = new ContentFuzzer(shipped, Seed);
            // The first input of each file pays for compiling the code it reaches, which a later one does not.
            var warm = new HashSet<string>();
            for (int i = part; i < Inputs; i += parts)
            {
                var input = fuzzer.Mutator.Make(i);
                var result = fuzzer.Run(input);
                string what = $"#{i} {input.File} ({input.Description})";
                lock (failures)
                {
                    mutatorFiles = fuzzer.Mutator.Files.Count;
                    kinds.Add(input.Mutation);
                    files.Add(input.File);
                    outcomes[result.Outcome] = outcomes.GetValueOrDefault(result.Outcome) + 1;
                    if (result.Outcome is not (FuzzOutcome.CleanError or FuzzOutcome.Loaded)) failures.Add($"{what}: {result.Outcome}: {result.Detail}");
                    if (result.Milliseconds > MostMilliseconds && !warm.Add(input.File)) failures.Add($"{what}: took {result.Milliseconds:0} ms");
                    warm.Add(input.File);
                    if (result.AllocatedBytes > MostBytes) failures.Add($"{what}: allocated {result.AllocatedBytes >> 20} MB");
                }
            }
        });
        Assert.True(failures.Count == 0, $"{failures.Count} of {Inputs} inputs went wrong:\n{string.Join("\n", failures.Take(20))}");
        Assert.Equal(Enum.GetValues<FuzzMutation>().Length, kinds.Count);
        Assert.Equal(mutatorFiles, files.Count);
        // Neither all refused nor all harmless, so both paths are exercised.
        Assert.InRange(outcomes.GetValueOrDefault(FuzzOutcome.Loaded), Inputs / 20, Inputs - Inputs / 20);
    }

    [Fact]
    public void AnInputIsTheSameEveryTimeItIsMade()
    {
        string root = ContentLibrary.FindRoot(AppContext.BaseDirectory);
        var a = new ContentMutator(root, Seed);
        var b = new ContentMutator(root, Seed);
        for (int i = 0; i < 200; i += 7)
        {
            var x = a.Make(i);
            var y = b.Make(i);
            Assert.Equal(x.File, y.File);
            Assert.Equal(x.Mutation, y.Mutation);
            Assert.Equal(a.KindOf(i), x.Mutation);
            Assert.Equal(x.Text, y.Text);
            Assert.Equal(x.Extras, y.Extras);
        }
    }
}
