/*
 * Checks that the warm-up done ahead of play leaves a running world as it was, and that compiling
 * ahead reaches a large part of the code.
 */
using Glidepath.Engine;

namespace Glidepath.Game.Tests;

/// <summary>Getting the first flight's code ready at launch touches nothing of the running game.</summary>
public class WarmupTests
{
    [Fact]
    public void TheEnginesRehearsalLeavesTheRunningWorldCurrentAndUntouched()
    {
        using var world = new World(seed: 2) { RethrowExceptions = true };
        var prop = new GameObject(world, "Prop");
        EngineWarmup.Rehearse();
        Assert.Same(world, World.Current);
        // The rehearsal must leave no objects of its own here and, as checked next, no physics
        // module.
        Assert.Equal(["Prop"], world.Objects.Select(o => o.Name));
        Assert.Null(world.FindModule<PhysicsWorld>());
        Assert.NotNull(prop);
    }

    [Fact]
    public void CompilingAheadCoversTheGamesCodeAndSkipsWhatCannotBeCompiledAlone()
    {
        int compiled = CodeWarmup.Compile([typeof(World).Assembly, typeof(Orvel.Bootstrap).Assembly]);
        // The bound is a floor, not an exact count, so it tolerates methods being added or
        // removed.
        Assert.True(compiled > 1000, $"only {compiled} methods compiled");
    }
}
