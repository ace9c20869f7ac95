/*
 * Provides the shared ground for physics tests: a seeded world, helpers that place colliders in
 * it, and a probe that logs contacts. A test places its objects, attaches probes with Probe, calls
 * PhysicsStep and compares Journal with the events it expects.
 */
using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Physics;

/// <summary>Writes every contact it hears of as "self:Kind(other)" into <see cref="Log"/>.</summary>
public sealed class ContactProbe : Behaviour, ITriggerHandler, ICollisionHandler
{
    public List<string> Log = new();
    /// <summary>
    /// Runs after the entry is logged, so whatever the callback does comes later in the log.
    /// </summary>
    public Action<Collider>? OnEnter;
    /// <summary>
    /// Only a solid hit sets these; trigger events leave them as they were.
    /// </summary>
    public Vector3 LastNormal, LastPoint;

    public void OnTriggerEnter(Collider other)
    {
        Log.Add($"{Name}:Enter({other.Name})");
        OnEnter?.Invoke(other);
    }

    public void OnTriggerStay(Collider other) => Log.Add($"{Name}:Stay({other.Name})");
    public void OnTriggerExit(Collider other) => Log.Add($"{Name}:Exit({other.Name})");

    public void OnCollisionEnter(Collision c)
    {
        Log.Add($"{Name}:Hit({c.Collider.Name})");
        LastNormal = c.Normal;
        LastPoint = c.Point;
    }

    public void OnCollisionExit(Collision c) => Log.Add($"{Name}:Apart({c.Collider.Name})");
}

/// <summary>A world for one physics test; one frame of 0.02 s runs exactly one physics step.</summary>
public abstract class PhysicsTest : IDisposable
{
    protected const float FixedStep = 0.02f;
    protected readonly World World = new(seed: 3) { RethrowExceptions = true };
    /// <summary>
    /// Shared by the probes that Probe attaches, so it holds their events in the order in which
    /// they came.
    /// </summary>
    protected readonly List<string> Journal = new();

    protected void PhysicsStep() => World.Step(FixedStep);

    protected GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(World, name) { Layer = layer };
        go.Transform.Position = position;
        // The component is added first and set up afterwards, so the size and trigger flag must be
        // in place before the first step or query.
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    protected GameObject Ball(string name, Vector3 position, float radius, bool trigger = false)
    {
        var go = new GameObject(World, name);
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = trigger;
        return go;
    }

    protected ContactProbe Probe(GameObject go)
    {
        var probe = go.AddComponent<ContactProbe>();
        // Replaces the probe's own list; a probe added without this helper keeps logging to
        // itself.
        probe.Log = Journal;
        return probe;
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes of it afterwards, so no
    /// world or journal carries over.
    /// </summary>
    public virtual void Dispose() => World.Dispose();
}
