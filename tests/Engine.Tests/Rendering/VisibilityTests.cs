using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Rendering;

/// <summary>What the render registry hands the window: what the camera may see, with the ground under each shadow.</summary>
public class VisibilityTests : IDisposable
{
    private readonly World _world = new(seed: 1) { RethrowExceptions = true };
    private readonly RenderRegistry _registry;
    private readonly Camera _camera;
    private readonly SceneDrawList _drawn = new();

    public VisibilityTests()
    {
        _registry = _world.Module<RenderRegistry>();
        _camera = new GameObject(_world, "Camera").AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(0, 10, 0); // looking along +Z
    }

    public void Dispose() => _world.Dispose();

    private MeshRenderer Prop(string name, Vector3 at, bool caster = false, PrimitiveShape shape = PrimitiveShape.Sphere, Vector3? scale = null)
    {
        var go = new GameObject(_world, name);
        go.Transform.Position = at;
        go.Transform.LocalScale = scale ?? Vector3.One;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.castShadow = caster;
        return r;
    }

    /// <summary>One frame: the world steps, then the window gathers, as the host does; the names of what it was handed.</summary>
    private List<string> Frame()
    {
        _world.Step(1f / 60f);
        var t = _camera.Transform;
        _registry.Gather(new ViewVolume(t.Position, t.Forward, t.Up, t.Right, _camera, aspect: 0.5625f, far: 200f), _drawn);
        var bySlot = _registry.Renderers.ToDictionary(r => r.Slot, r => r.Name);
        return _drawn.Renderers.ToArray().Select(v => bySlot[v.Slot]).Order().ToList();
    }

    /// <summary>The ground under the one shadow of the last frame.</summary>
    private float ShadowGround() => Assert.Single(_drawn.Shadows.ToArray()).Ground;

    private void Settle()
    {
        for (int i = 0; i < RenderRegistry.RestAfterFrames + 2; i++) Frame();
    }

    [Fact]
    public void OnlyWhatLiesInTheViewIsGatheredAndAStillPropMovedIntoViewFromAnUnseenCellAppears()
    {
        Prop("Ahead", new Vector3(0, 5, 50));
        Prop("Behind", new Vector3(0, 5, -50));
        Prop("BeyondFar", new Vector3(0, 5, 400));
        Prop("FarLeft", new Vector3(-300, 5, 60));
        var holder = new GameObject(_world, "Holder");
        holder.Transform.Position = new Vector3(600, 0, 600);
        var carried = Prop("Carried", new Vector3(600, 5, 600));
        carried.Transform.SetParent(holder.Transform, true);
        Settle();
        Assert.Equal(["Ahead"], Frame());
        // The five props all rest, those out of view included. Holder and Camera have no renderer
        // and are not counted.
        Assert.Equal(5, _registry.RestingCount);

        // Only the parent is moved. Carried keeps its offset of 5 above it and lands at (0, 5,
        // 80), inside the view.
        holder.Transform.Position = new Vector3(0, 0, 80); // its cell is out of view; the move itself is heard
        Assert.Equal(["Ahead", "Carried"], Frame());
        _camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Assert.Equal(["Behind"], Frame());

        // Changed and switched off while the camera looks the other way: it must not show up again
        // when the camera turns back.
        carried.shape = PrimitiveShape.Cube;
        carried.GameObject.SetActive(false);
        _camera.Transform.Rotation = Quaternion.Identity;
        Assert.Equal(["Ahead"], Frame());
    }

    [Fact]
    public void ARestingCastersShadowFallsOnTheHighestReceiverBelowItAsReceiversComeAndGo()
    {
        var tree = Prop("Tree", new Vector3(2, 6, 40), caster: true);
        Prop("Ground", new Vector3(0, -0.5f, 0), shape: PrimitiveShape.Cube, scale: new Vector3(500, 1, 500));
        Settle();
        Assert.Equal(0f, ShadowGround(), 3);
        var shadow = _drawn.Shadows[0];
        Assert.Equal(tree.Transform.LocalToWorldMatrix, shadow.World);
        Assert.Equal(5.5f, shadow.Bottom, 3); // a sphere one unit across, centred at 6

        var deck = Prop("Deck", new Vector3(0, 2, 40), shape: PrimitiveShape.Cube, scale: new Vector3(10, 1, 10));
        Frame();
        Assert.Equal(2.5f, ShadowGround(), 3); // while the deck still moves (new), it is asked anew
        Settle();
        Assert.Equal(2.5f, ShadowGround(), 3); // and once it rests, through the grid

        var roof = Prop("Roof", new Vector3(0, 20, 40), shape: PrimitiveShape.Cube, scale: new Vector3(10, 1, 10));
        Settle();
        Assert.Equal(2.5f, ShadowGround(), 3); // above the tree's foot: no ground for its shadow

        deck.Enabled = false;
        Frame();
        Assert.Equal(0f, ShadowGround(), 3);
        Assert.NotNull(roof);
    }
}
