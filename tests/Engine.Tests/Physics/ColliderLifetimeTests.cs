using System.Numerics;
using System.Runtime.CompilerServices;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Physics;

/// <summary>Nothing a scene made outlives it in a physics world: a collider that has gone leaves no record behind.</summary>
public class ColliderLifetimeTests : IDisposable
{
    public enum Kind { Space, Plane }

    public enum Gone { Destroyed, DestroyedAtOnce, SwitchedOffThenDestroyed, SceneUnloaded }

    private readonly World _world = new(seed: 1) { RethrowExceptions = true };

    public void Dispose() => _world.Dispose();

    private void Step() => _world.Step(0.02f);

    private GameObject Gate(Kind kind, string name, Vector3 at, float size)
    {
        var go = new GameObject(_world, name);
        go.Transform.Position = at;
        if (kind == Kind.Space)
        {
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(size);
            box.isTrigger = true;
        }
        else
        {
            var box = go.AddComponent<BoxCollider2D>();
            box.size = new Vector2(size);
            box.isTrigger = true;
        }
        return go;
    }

    /// <summary>
    /// A ball flies through a gate and out again, so the pair has met and come apart, and then the ball goes.
    /// Only weak references to it leave this method.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private (WeakReference Ball, WeakReference Collider) FlyThroughAndGo(Kind kind, Gone how)
    {
        Gate(kind, "gate", Vector3.Zero, 1f);
        var ball = Gate(kind, "ball", new Vector3(-2, 0, 0), 0.5f);
        for (int i = 0; i < 8; i++)
        {
            Step();
            ball.Transform.Position += new Vector3(0.5f, 0, 0);
        }
        switch (how)
        {
            case Gone.Destroyed:
                EngineObject.Destroy(ball);
                break;
            case Gone.DestroyedAtOnce:
                EngineObject.DestroyImmediate(ball);
                break;
            case Gone.SwitchedOffThenDestroyed:
                ball.SetActive(false);
                Step();
                EngineObject.Destroy(ball);
                break;
            case Gone.SceneUnloaded:
                _world.UnloadScene();
                break;
        }
        return (new WeakReference(ball), new WeakReference(kind == Kind.Space ? ball.GetComponent<Collider>() : ball.GetComponent<Collider2D>()));
    }

    [Theory]
    [InlineData(Kind.Space, Gone.Destroyed)]
    [InlineData(Kind.Space, Gone.DestroyedAtOnce)]
    [InlineData(Kind.Space, Gone.SwitchedOffThenDestroyed)]
    [InlineData(Kind.Space, Gone.SceneUnloaded)]
    [InlineData(Kind.Plane, Gone.Destroyed)]
    [InlineData(Kind.Plane, Gone.DestroyedAtOnce)]
    [InlineData(Kind.Plane, Gone.SwitchedOffThenDestroyed)]
    [InlineData(Kind.Plane, Gone.SceneUnloaded)]
    public void AColliderThatHasGoneIsNotKeptAliveByItsPhysicsWorld(Kind kind, Gone how)
    {
        var (ball, collider) = FlyThroughAndGo(kind, how);
        for (int i = 0; i < 3; i++) Step();
        // The world's own list of objects lets go of a removed one at its next walk, as any search makes.
        Assert.Equal(how == Gone.SceneUnloaded, _world.Find("gate") == null);

        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);

        Assert.False(collider.IsAlive, "the collider is still reachable");
        Assert.False(ball.IsAlive, "the ball's object is still reachable");
        if (kind == Kind.Space) Assert.Equal(0, _world.Module<PhysicsWorld>().PartingCount);
    }

    [Fact]
    public void APairThatCameApartIsRememberedWhileBothSidesStay()
    {
        // The record the leak was in is still made: without it a pair just come apart would be met again on its path.
        Gate(Kind.Space, "gate", Vector3.Zero, 1f);
        var ball = Gate(Kind.Space, "ball", new Vector3(-2, 0, 0), 0.5f);
        for (int i = 0; i < 8; i++)
        {
            Step();
            ball.Transform.Position += new Vector3(0.5f, 0, 0);
        }
        Assert.Equal(1, _world.Module<PhysicsWorld>().PartingCount);
        ball.GetComponent<Collider>()!.Enabled = false;
        Step();
        Assert.Equal(0, _world.Module<PhysicsWorld>().PartingCount);
    }
}
