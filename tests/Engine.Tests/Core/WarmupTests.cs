namespace Glidepath.Engine.Tests.Core;

/// <summary>Getting the engine's per-frame code ready at launch touches nothing of the running world.</summary>
public class WarmupTests
{
    [Fact]
    public void TheEnginesRehearsalLeavesTheRunningWorldCurrentAndUntouched()
    {
        using var world = new World(seed: 2) { RethrowExceptions = true };
        var prop = new GameObject(world, "Prop");
        EngineWarmup.Rehearse();
        Assert.Same(world, World.Current);
        Assert.Equal(["Prop"], world.Objects.Select(o => o.Name));
        Assert.Null(world.FindModule<PhysicsWorld>());
        Assert.NotNull(prop);
    }
}
