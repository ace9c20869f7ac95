/*
 * Builds a small stack of objects as a ContentDraft and queries it without waking it. Stack parses
 * the scene text and makes the draft in the test's world; Linecast and ComponentsOf then work on
 * the draft itself, while the physics world stays without colliders. The tests change objects
 * between queries to show that the answer follows their present state.
 */
using System.Numerics;
using Glidepath.Engine;
using PhysicsQuery = Glidepath.Engine.Physics;

namespace Glidepath.Engine.Tests.Content;

/// <summary>Drafts as authoring tools use them: components found, objects named by their path in the file, line queries while asleep.</summary>
public class ContentDraftTests : IDisposable
{
    /// <summary>
    /// A mask with just the bit of layer 17, which Shelf and Sensor are on.
    /// </summary>
    private const int Shelves = 1 << 17;

    private readonly World _world = new(seed: 1) { RethrowExceptions = true };
    private readonly ContentLibrary _library = new(ContentLoadingTests.FixtureRoot);

    public void Dispose() => _world.Dispose();

    /// <summary>From the top: a trigger, a lid under a switched-off object, a shelf on layer 17, the ground.</summary>
    private ContentDraft Stack() => ContentDraft.Of(_world, _library.ParseScene("scenes/Stack.json", """
        { "objects": [
          { "name": "Ground", "position": [0, -0.5, 0], "scale": [20, 1, 20], "components": [{ "$type": "BoxCollider" }] },
          { "name": "Shelf", "layer": 17, "position": [0, 3, 0], "scale": [2, 1, 2], "components": [{ "$type": "BoxCollider" }] },
          { "name": "Hidden", "active": false, "children": [{ "name": "Lid", "position": [0, 6, 0], "components": [{ "$type": "BoxCollider" }] }] },
          { "name": "Sensor", "layer": 17, "position": [0, 8, 0], "components": [{ "$type": "SphereCollider", "isTrigger": true }, { "$type": "FixtureProbe" }] }
        ] }
        """));

    /// <summary>
    /// The line runs down from 10 to -10. Tops are centre plus half the height: 8 + 0.5 for Sensor,
    /// 3 + 0.5 for Shelf, -0.5 + 0.5 for Ground. The lid at 6 is not met, since its parent is
    /// inactive. Mask 1 is layer 0, which leaves Ground.
    /// </summary>
    [Theory]
    [InlineData(PhysicsQuery.AllLayers, QueryTriggers.Include, "Sensor", 8.5f)]
    [InlineData(PhysicsQuery.AllLayers, QueryTriggers.Ignore, "Shelf", 3.5f)]
    [InlineData(Shelves, QueryTriggers.Ignore, "Shelf", 3.5f)]
    [InlineData(1, QueryTriggers.Include, "Ground", 0f)]
    [InlineData(1 << 3, QueryTriggers.Include, null, 0f)]
    public void LineQueriesSeeTheCollidersTheGameWouldSeeWhileNothingWakes(int mask, QueryTriggers triggers, string? expected, float top)
    {
        var draft = Stack();

        bool any = draft.Linecast(new Vector3(0, 10, 0), new Vector3(0, -10, 0), out var hit, mask, triggers);

        Assert.Equal(expected != null, any);
        if (any)
        {
            Assert.Equal(expected, hit.Collider.Name);
            Assert.Equal(new Vector3(0, top, 0), hit.Point);
            Assert.Equal(Vector3.UnitY, hit.Normal);
        }
        // The hit came from the draft alone: no collider was registered with physics, and the
        // probe below is not active.
        Assert.Equal(0, _world.Module<PhysicsWorld>().ColliderCount);
        Assert.False(draft.ComponentsOf<FixtureProbe>().Single().IsActiveAndEnabled);
    }

    [Fact]
    public void ASwitchedOffColliderAMovedOneAndASegmentStartingInsideAreHonoured()
    {
        var draft = Stack();
        var shelf = draft.Roots[1];
        var down = (Start: new Vector3(0, 5, 0), End: new Vector3(0, -10, 0));

        shelf.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.True(draft.Linecast(down.Start, down.End, out var hit));
        Assert.Equal("Ground", hit.Collider.Name);

        // Poses are read at the time of the query.
        shelf.GetComponent<BoxCollider>()!.Enabled = true;
        shelf.Transform.Position = new Vector3(0, 1, 0);
        Assert.True(draft.Linecast(down.Start, down.End, out hit));
        Assert.Equal(new Vector3(0, 1.5f, 0), hit.Point);

        // From inside the shelf it is not met; the ground below is.
        Assert.True(draft.Linecast(new Vector3(0, 1.2f, 0), down.End, out hit));
        Assert.Equal("Ground", hit.Collider.Name);
        // The segment ends at 2, above the moved shelf's top at 1.5, so it meets nothing.
        Assert.False(draft.Linecast(down.Start, new Vector3(0, 2, 0), out _));
    }

    [Fact]
    public void ObjectsAreNamedByTheirPathInTheFileAndComponentsFoundOnSwitchedOffObjectsToo()
    {
        var draft = Stack();

        var colliders = draft.ComponentsOf<Collider>();

        // The order is that of the file, and Lid is listed although its parent is switched off.
        Assert.Equal(["Ground", "Shelf", "Hidden/Lid", "Sensor"], colliders.Select(c => draft.PathOf(c.GameObject)));
        // An object in the same world but outside the draft has no path in the file and is
        // refused.
        Assert.Throws<ArgumentException>(() => draft.PathOf(new GameObject(_world, "Elsewhere")));
    }
}
