/*
 * Compiles the engine and game assemblies ahead of use and requires more than 1000 methods to
 * succeed.
 */
using Glidepath.Engine;

namespace Glidepath.Tests;

public class CodeWarmupTests
{
    [Fact]
    public void CompilingAheadCoversTheGamesCodeAndSkipsWhatCannotBeCompiledAlone()
    {
        int compiled = CodeWarmup.Compile([typeof(World).Assembly, typeof(Orvel.Bootstrap).Assembly]);
        Assert.True(compiled > 1000, $"only {compiled} methods compiled");
    }
}
