using System.Numerics;
using BenchmarkDotNet.Attributes;
using Glidepath.Engine;

namespace Glidepath.Bench;

/// <summary>
/// One frame in which a behaviour starts a fill tween and a world rotation tween (as the gauge and the enemy do
/// every frame) and a glide pitch motion when none runs, while 100 long tweens tick. Steady state should
/// allocate 0 bytes.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmark
{
    private World _world = null!;

    private sealed class Gauge : IFillable
    {
        public float FillAmount { get; set; }
    }

    private sealed class PerFrameTweens : Behaviour
    {
        public readonly IFillable Gauge = new Gauge();
        private float _target;

        protected override void Update()
        {
            _target = _target > 1f ? 0f : _target + 0.01f;
            Gauge.TweenFillAmount(_target, 0.2f);
            Transform.TweenRotation(new Vector3(-30, 0, 0), 1f);
            if (!Motion.IsTweening(Transform)) Motion.RotateX(Transform, 12, 2f);
        }
    }

    [Params(100)]
    public int RunningTweens;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 1);
        new GameObject("enemy").AddComponent<PerFrameTweens>();
        for (int i = 0; i < RunningTweens; i++)
        {
            var t = new GameObject("spinner").Transform;
            if (i % 2 == 0) t.TweenLocalRotation(new Vector3(0, 0, 180), 1e6f);
            else t.TweenPositionY(100, 1e6f);
        }
        // Fill the pools: the per-frame tweens overlap by up to a second.
        for (int i = 0; i < 300; i++) _world.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);
}
