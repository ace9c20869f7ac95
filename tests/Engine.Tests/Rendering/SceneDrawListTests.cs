using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Rendering;

/// <summary>
/// What a drawing backend relies on in the draw list: a slot and a version that say when what it made of a renderer
/// still holds, and a slot table no longer than the most renderers there were at once.
/// </summary>
public class SceneDrawListTests : IDisposable
{
    private readonly World _world = new(seed: 1) { RethrowExceptions = true };
    private readonly RenderRegistry _registry;
    private readonly Camera _camera;
    private readonly SceneDrawList _drawn = new();

    public SceneDrawListTests()
    {
        _registry = _world.Module<RenderRegistry>();
        _camera = new GameObject(_world, "Camera").AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(0, 10, 0); // looking along +Z
    }

    public void Dispose() => _world.Dispose();

    private MeshRenderer Prop(Vector3 at, PrimitiveShape shape = PrimitiveShape.Cube)
    {
        var go = new GameObject(_world, "Prop");
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        return r;
    }

    private RendererView[] Frame()
    {
        _world.Step(1f / 60f);
        var t = _camera.Transform;
        _registry.Gather(new ViewVolume(t.Position, t.Forward, t.Up, t.Right, _camera, aspect: 0.5625f, far: 200f), _drawn);
        return _drawn.Renderers.ToArray();
    }

    private RendererView ViewOf(MeshRenderer r) => Assert.Single(_drawn.Renderers.ToArray(), v => v.Slot == r.Slot);

    [Fact]
    public void ScenesThatComeAndGoReuseTheSlotsAndNeverRepeatAVersion()
    {
        long newestVersion = 0;
        for (int scene = 0; scene < 5; scene++)
        {
            var props = Enumerable.Range(0, 40).Select(i => Prop(new Vector3((i - 20) * 0.3f, 5, 30 + scene))).ToList();
            var views = Frame();
            Assert.Equal(40, _drawn.SlotCount);
            Assert.Equal(40, views.Select(v => v.Slot).Distinct().Count());
            Assert.All(views, v => Assert.InRange(v.Slot, 0, 39));
            Assert.All(views, v => Assert.True(v.PoseVersion > newestVersion, "a slot's new renderer came with a version seen before"));
            foreach (var r in props) Assert.Equal(r.Transform.LocalToWorldMatrix, _registry.PlacementOf(ViewOf(r).Slot));
            newestVersion = views.Max(v => v.PoseVersion);
            foreach (var r in props) EngineObject.Destroy(r.GameObject);
            Assert.Empty(Frame()); // gone at the end of the frame, as a scene is before the next one loads
        }
        Assert.Equal(40, _drawn.SlotCount);
    }

    [Fact]
    public void TheVersionHoldsWhileTheRendererKeepsStillAndChangesWithItsPlacementOrShape()
    {
        var r = Prop(new Vector3(0, 5, 30), PrimitiveShape.Sphere);
        Frame();
        long placed = ViewOf(r).PoseVersion;
        for (int i = 0; i < RenderRegistry.RestAfterFrames + 3; i++) Frame(); // long enough to rest in the grid
        Assert.Equal(placed, ViewOf(r).PoseVersion);

        r.color = new Color(1, 0, 0, 0.5f); // a colour is handed over as it is, with the same placement
        Frame();
        Assert.Equal((placed, new Color(1, 0, 0, 0.5f)), (ViewOf(r).PoseVersion, ViewOf(r).Color));

        r.Transform.Position += Vector3.UnitX;
        Frame();
        long moved = ViewOf(r).PoseVersion;
        Assert.NotEqual(placed, moved);
        Assert.Equal(r.Transform.LocalToWorldMatrix, _registry.PlacementOf(r.Slot));

        r.shape = PrimitiveShape.Cube;
        Frame();
        Assert.NotEqual(moved, ViewOf(r).PoseVersion);
        Assert.Equal(PrimitiveShape.Cube, ViewOf(r).Shape);

        int slot = r.Slot;
        r.Enabled = false;
        Frame();
        Assert.DoesNotContain(_drawn.Renderers.ToArray(), v => v.Slot == slot);
        Assert.Throws<ArgumentOutOfRangeException>(() => _registry.PlacementOf(slot)); // a slot nobody holds names nothing
    }

    [Fact]
    public void GroundTextsInViewAreHandedOverWithTheirPlacementAndTheOthersAreNot()
    {
        GroundText Text(string name, Vector3 at, string text = "x3")
        {
            var go = new GameObject(_world, name);
            go.Transform.Position = at;
            var t = go.AddComponent<GroundText>();
            t.text = text;
            t.size = new Vector2(4, 20);
            return t;
        }
        var ahead = Text("Ahead", new Vector3(0, 0, 60));
        ahead.Transform.LocalScale = new Vector3(0.5f, 1, 1); // a narrower plate narrows its text
        Text("Behind", new Vector3(0, 0, -60));
        Text("BeyondTheFar", new Vector3(0, 0, 300));
        Text("Empty", new Vector3(2, 0, 60), text: "");
        var off = Text("SwitchedOff", new Vector3(-2, 0, 60));
        off.Enabled = false;
        // Its box reaches into view though its centre lies just below the bottom of the picture.
        var reaching = Text("Reaching", new Vector3(0, 0, 14));

        Frame();
        var views = _drawn.GroundTexts.ToArray();
        Assert.Equal(2, views.Length);
        Assert.Contains(views, v => v.World == reaching.Transform.LocalToWorldMatrix);
        var view = Assert.Single(views, v => v.World == ahead.Transform.LocalToWorldMatrix);
        Assert.Equal(("x3", new Vector2(4, 20), Color.White), (view.Text, view.Size, view.Color));

        EngineObject.Destroy(reaching.GameObject);
        ahead.GameObject.SetActive(false);
        Frame();
        Assert.Equal(0, _drawn.GroundTexts.Length);
    }
}
