using System.Numerics;
using Glidepath.Desktop;
using Glidepath.Engine;

namespace Glidepath.Tests.Window;

/// <summary>
/// The scene renderer's batches, built without a window: what it keeps per registry slot must follow the renderer that
/// holds the slot now, in whichever world it draws.
/// </summary>
public class SceneBatchesTests
{
    private readonly SceneBatches _batches = new();

    private sealed class Stage : IDisposable
    {
        public readonly World World;
        public readonly Engine.Camera Camera;

        public Stage(int seed)
        {
            World = new World(seed) { RethrowExceptions = true };
            Camera = new GameObject(World, "Camera").AddComponent<Engine.Camera>();
            Camera.Transform.Position = new Vector3(0, 10, 0); // looking along +Z
        }

        public MeshRenderer Prop(Vector3 at, Color? color = null)
        {
            var go = new GameObject(World, "Prop");
            go.Transform.Position = at;
            var r = go.AddComponent<MeshRenderer>();
            r.color = color ?? Color.White;
            return r;
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>Steps the stage's world and collects it; every copy drawn, as engine positions with its colour and batch.</summary>
    private List<(Vector3 At, Color Color, bool Transparent)> Frame(Stage stage)
    {
        stage.World.Step(1f / 60f);
        var t = stage.Camera.Transform;
        var view = new ViewVolume(t.Position, t.Forward, t.Up, t.Right, stage.Camera, aspect: 0.5625f, far: 200f);
        _batches.Collect(stage.World.Module<RenderRegistry>(), view, pixelsPerUnit: 800f, orthographic: false);
        var copies = new List<(Vector3, Color, bool)>();
        foreach (var b in _batches.Batches)
            for (int i = 0; i < b.Count; i++)
            {
                var m = b.Matrices[i]; // Raylib's transposed, mirrored matrix, the colour in its bottom row
                copies.Add((new Vector3(m.M14, m.M24, -m.M34), new Color(m.M41, m.M42, m.M43, m.M44), b.Transparent));
            }
        return copies;
    }

    [Fact]
    public void ARendererThatTakesTheSlotOfOneThatLeftIsDrawnWhereItStandsInItsColour()
    {
        using var stage = new Stage(1);
        var first = stage.Prop(new Vector3(0, 5, 30), Color.White);
        Assert.Equal([(new Vector3(0, 5, 30), Color.White, false)], Frame(stage));
        int slot = first.Slot;

        EngineObject.Destroy(first.GameObject);
        Assert.Empty(Frame(stage));
        var second = stage.Prop(new Vector3(3, 4, 40), new Color(1, 0, 0, 0.5f));
        Assert.Equal(slot, second.Slot);
        Assert.Equal([(new Vector3(3, 4, 40), new Color(1, 0, 0, 0.5f), true)], Frame(stage));

        second.color = Color.White; // solid again: out of the see-through batch
        Assert.Equal([(new Vector3(3, 4, 40), Color.White, false)], Frame(stage));
    }

    [Fact]
    public void TwoWorldsDrawnInTurnEachShowTheirOwnPlacements()
    {
        using var left = new Stage(1);
        using var right = new Stage(2);
        left.Prop(new Vector3(-2, 5, 30));
        right.Prop(new Vector3(2, 5, 30)); // the same slot and the same first version in its own registry
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(new Vector3(-2, 5, 30), Assert.Single(Frame(left)).At);
            Assert.Equal(new Vector3(2, 5, 30), Assert.Single(Frame(right)).At);
        }
    }
}
