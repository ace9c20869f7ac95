/*
 * Measures the physics module alone: Step moves the movers, then calls Simulate and Dispatch
 * itself instead of going through World.Step. Setup fills the scene and keeps each mover's
 * starting place in _homes, at the same index as in _movers; both arrays must be filled before
 * Step runs.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Glidepath.Engine;

namespace Glidepath.Bench;

/// <summary>
/// One physics step of a level-like scene: a long ground, mostly static props, one in five a trigger, one in
/// twenty moving. Broad phase against the all-pairs test; allocated bytes per step should be 0.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class PhysicsBenchmark
{
    private World _world = null!;
    private PhysicsWorld _physics = null!;
    private Transform[] _movers = null!;
    private Vector3[] _homes = null!;
    private int _step;

    [Params(100, 1000, 10000)]
    public int Colliders;

    [Params(false, true)]
    public bool AllPairs;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 1);
        _physics = _world.Module<PhysicsWorld>();
        _physics.AllPairs = AllPairs;
        // The fixed seed gives both AllPairs settings the same layout, so their times can be
        // compared.
        var random = new Random(3);
        float R(float min, float max) => min + (float)random.NextDouble() * (max - min);
        float length = Colliders * 0.2f; // the same density at every size

        var ground = new GameObject(_world, "ground");
        ground.Transform.Position = new Vector3(0, -0.5f, length / 2);
        ground.AddComponent<BoxCollider>().size = new Vector3(40, 1, length + 10);

        var movers = new List<Transform>();
        // Starts at 1 because the ground already counts as one collider.
        for (int i = 1; i < Colliders; i++)
        {
            var go = new GameObject(_world, "prop");
            go.Transform.Position = new Vector3(R(-15, 15), R(0.6f, 10), R(0, length));
            go.Transform.LocalEulerAngles = new Vector3(0, R(0, 360), 0);
            Collider c = i % 3 == 0 ? go.AddComponent<SphereCollider>() : go.AddComponent<BoxCollider>();
            c.isTrigger = i % 5 == 0;
            // A multiple of 20 is also a multiple of 5, so each mover is a trigger; 1000 colliders
            // give 49 movers, from 20 to 980.
            if (i % 20 == 0) movers.Add(go.Transform);
        }
        _movers = movers.ToArray();
        _homes = new Vector3[_movers.Length];
        for (int i = 0; i < _movers.Length; i++) _homes[i] = _movers[i].Position;
        for (int i = 0; i < 20; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Step()
    {
        _step++;
        float phase = _step * 0.02f;
        // Each place is computed from the home and not from the last position, so movers circle at
        // radius 2 without drifting; adding i puts them at different angles.
        for (int i = 0; i < _movers.Length; i++)
            _movers[i].Position = _homes[i] + new Vector3(MathF.Sin(phase + i) * 2f, 0, MathF.Cos(phase + i) * 2f);
        _physics.Simulate();
        _physics.Dispatch();
    }
}
