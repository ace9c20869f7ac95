using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// Runs the engine's per-frame work once in a small world of its own (contacts of every kind of collider, a fast
/// mover crossing them, renderers and shadows gathered for a camera, tweens, a particle system, a trail), so the
/// frame that first needs it for real (the tap that starts a run) finds it compiled. The world that was current
/// stays current (the rehearsal's world hands the thread back when it goes); nothing of the rehearsal is kept.
/// </summary>
public static class EngineWarmup
{
    private const float Frame = 1f / 60f;

    public static void Rehearse()
    {
        using var world = new World(seed: 1);
        var registry = world.Module<RenderRegistry>();
        var ground = Prop(world, "Ground", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100), PrimitiveShape.Cube, caster: false);
        ground.AddComponent<BoxCollider>();
        for (int i = 0; i < 6; i++)
        {
            var prop = Prop(world, "Prop", new Vector3(i * 3 - 8, 1, 10), Vector3.One, (PrimitiveShape)(i % 6), caster: true);
            Collider c = (i % 3) switch
            {
                0 => prop.AddComponent<BoxCollider>(),
                1 => prop.AddComponent<SphereCollider>(),
                _ => prop.AddComponent<CapsuleCollider>(),
            };
            c.IsTrigger = i % 2 == 0;
        }
        var mover = Prop(world, "Mover", new Vector3(-20, 1, 10), Vector3.One, PrimitiveShape.Capsule, caster: true);
        mover.AddComponent<SphereCollider>().IsTrigger = true;
        mover.AddComponent<TrailRenderer>();
        mover.AddComponent<ParticleSystem>();
        var camera = new GameObject(world, "Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 10, -20);
        float value = 0;
        Tween.To(() => value, v => value = v, 1f, 0.1f);
        mover.Transform.TweenPositionY(2f, 0.1f);
        Motion.RotateX(mover.Transform, 30f, 0.1f);

        var visible = new List<MeshRenderer>();
        var casters = new List<MeshRenderer>();
        var t = camera.Transform;
        for (int frame = 0; frame < RenderRegistry.RestAfterFrames + 4; frame++)
        {
            mover.Transform.Position += new Vector3(3f, 0, 0); // fast enough to cross a prop between two steps
            world.Step(Frame);
            visible.Clear();
            casters.Clear();
            registry.Gather(new ViewVolume(t.Position, t.Forward, t.Up, t.Right, camera, 0.5625f, 200f), visible, casters);
        }
        Physics.Raycast(new Vector3(0, 10, 10), -Vector3.UnitY, out _, 20f);
    }

    private static GameObject Prop(World world, string name, Vector3 at, Vector3 scale, PrimitiveShape shape, bool caster)
    {
        var go = new GameObject(world, name);
        go.Transform.Position = at;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.castShadow = caster;
        return go;
    }
}
