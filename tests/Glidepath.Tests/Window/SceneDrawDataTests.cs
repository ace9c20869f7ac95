/*
 * Builds small worlds in memory and checks what a renderer would read from them. Three tests fetch
 * a world's RenderRegistry once and read it again after each change, so its renderers, light and
 * cameras have to follow the objects as they are switched off, built or destroyed. The last test
 * needs no world: it compares RaylibSpace's matrix with its point conversion.
 */
using System.Numerics;
using Glidepath.Desktop;
using Glidepath.Engine;

namespace Glidepath.Tests.Window;

/// <summary>What the window is handed to draw, checked without a window.</summary>
public class SceneDrawDataTests
{
    [Fact]
    public void RegistryHoldsExactlyTheActiveEnabledRenderers()
    {
        using var world = new World(1) { RethrowExceptions = true };
        var registry = world.Module<RenderRegistry>();
        var parent = new GameObject(world, "Parent");
        var a = new GameObject(world, "A").AddComponent<MeshRenderer>();
        var b = new GameObject(world, "B").AddComponent<MeshRenderer>();
        var c = new GameObject(world, "C").AddComponent<MeshRenderer>();
        b.Transform.SetParent(parent.Transform, false);
        Assert.Equal(3, registry.Renderers.Count);

        // Two ways out of the registry: b leaves through its inactive parent, its own flags
        // untouched, and a through its component's flag.
        parent.SetActive(false);
        a.Enabled = false;
        AssertHolds(registry, c);

        parent.SetActive(true);
        a.Enabled = true;
        EngineObject.Destroy(c.GameObject);
        world.Step(1f / 60f);
        AssertHolds(registry, a, b);

        // Built objects are drawn only once their build has finished and woken them.
        var built = world.Build(() =>
        {
            var r = new GameObject(world, "Built").AddComponent<MeshRenderer>();
            Assert.Equal(2, registry.Renderers.Count);
            return r;
        });
        AssertHolds(registry, a, b, built);
    }

    /// <summary>
    /// Sorted names are compared, so the registry may keep any order, but a renderer listed twice
    /// still fails. The objects of a test need distinct names.
    /// </summary>
    private static void AssertHolds(RenderRegistry registry, params MeshRenderer[] expected)
    {
        Assert.Equal(expected.Select(r => r.Name).Order(), registry.Renderers.Select(r => r.Name).Order());
    }

    [Fact]
    public void LightFallsBackToDefaultsAndKeepsItsSettingsSane()
    {
        using var world = new World(1) { RethrowExceptions = true };
        var registry = world.Module<RenderRegistry>();
        Assert.Equal(SceneLight.Defaults, registry.Light);

        var light = new GameObject(world, "Sun").AddComponent<SceneLight>();
        // Settings that cannot be used as they stand: a zero vector has no direction, and the fog
        // would end at 10 before it starts at 50. The light must read as straight down, with the
        // end beyond the start.
        light.direction = Vector3.Zero;
        light.fogStart = 50f;
        light.fogEnd = 10f;
        var settings = registry.Light;
        Assert.Equal(-Vector3.UnitY, settings.Direction);
        Assert.True(settings.FogEnd > settings.FogStart);

        light.Enabled = false;
        Assert.Equal(SceneLight.Defaults, registry.Light);
    }

    [Fact]
    public void TheSceneIsSeenThroughTheCameraMarkedMainElseTheFirstTaggedOneOfItsOwnWorld()
    {
        // This camera is marked main before the second world exists, so a lookup that ignored
        // worlds would find it where null is expected.
        using var other = new World(2);
        new GameObject(other, "Elsewhere").AddComponent<Engine.Camera>().isMain = true;
        using var world = new World(1) { RethrowExceptions = true };
        var registry = world.Module<RenderRegistry>();
        Assert.Null(registry.MainCamera);

        // Made before the tagged one, so that simply taking the first camera would fail.
        var plain = new GameObject(world, "Plain").AddComponent<Engine.Camera>();
        var tagged = new GameObject(world, "Tagged") { Tag = Engine.Camera.MainCameraTag }.AddComponent<Engine.Camera>();
        var marked = new GameObject(world, "Marked").AddComponent<Engine.Camera>();
        Assert.Same(tagged, registry.MainCamera);
        marked.isMain = true;
        Assert.Same(marked, registry.MainCamera);
        Assert.Same(marked, Engine.Camera.Main);

        // With both candidates out, the plain camera is still listed but does not stand in as
        // main.
        marked.GameObject.SetActive(false);
        tagged.Enabled = false;
        Assert.Null(registry.MainCamera);
        Assert.Equal([plain], registry.Cameras);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 35f, -25f)]
    [InlineData(-80f, 200f, 170f)]
    public void RaylibModelMatrixIsTheEngineTransformSeenInMirror(float pitch, float yaw, float roll)
    {
        var world = Matrix4x4.CreateScale(2f, 0.5f, 3f)
                    * Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(pitch, yaw, roll))
                    * Matrix4x4.CreateTranslation(4f, 5f, 6f);
        var model = RaylibSpace.Model(world);
        // Raylib multiplies column vectors: model * p.
        foreach (var local in new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(1, -2, 3) })
        {
            // Two routes must meet: transform then mirror, or mirror then transform.
            // Vector3.Transform takes row vectors, hence the transpose.
            var expected = RaylibSpace.Point(Vector3.Transform(local, world));
            var actual = Vector3.Transform(RaylibSpace.Point(local), Matrix4x4.Transpose(model));
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{local}: {actual} instead of {expected}");
        }
        // Mirroring on both sides cancels out, so the determinant stays 2 × 0.5 × 3 = 3; a
        // negative one would turn triangles inside out.
        Assert.Equal(world.GetDeterminant(), model.GetDeterminant(), 3);
    }
}
