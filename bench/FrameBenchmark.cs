/*
 * Times World.Step on a scene of Spinner objects that turn and move. Setup builds the world and
 * steps it ten times before measuring; Frame then keeps advancing that same world, so angles and
 * positions carry over between calls until Cleanup disposes it.
 */
using BenchmarkDotNet.Attributes;
using Glidepath.Engine;

namespace Glidepath.Bench;

/// <summary>One frame of a scene with 1,000 ticking behaviours; the allocated bytes per frame should be 0.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private World _world = null!;

    public sealed class Spinner : Behaviour
    {
        private float _angle;
        protected override void Update()
        {
            _angle += 90f * Time.DeltaTime;
            Transform.LocalEulerAngles = new System.Numerics.Vector3(0, _angle, 0);
        }
        protected override void FixedUpdate() => Transform.LocalPosition += Transform.Forward * Time.DeltaTime;
    }

    [Params(1000)]
    public int Behaviours;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 1);
        Transform? group = null;
        for (int i = 0; i < Behaviours; i++)
        {
            var go = new GameObject("spinner");
            // Index 0 opens a group, so group is set before its first use; 1000 objects give 100
            // roots with nine children each.
            if (i % 10 == 0) group = go.Transform;
            else go.Transform.SetParent(group, false);
            go.AddComponent<Spinner>();
        }
        for (int i = 0; i < 10; i++) _world.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);
}
