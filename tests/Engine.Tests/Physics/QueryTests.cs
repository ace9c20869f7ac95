/*
 * Checks ray and line queries against colliders placed in the test's own world: which ones they
 * find, in what order, and the point, normal and distance they report. Row and the Shapes table
 * supply scenes whose answers can be worked out by hand. Apart from one step in the last test, the
 * queries run without a physics step, so they must see colliders as they stand.
 */
using System.Numerics;
using Glidepath.Engine;
using PhysicsQuery = Glidepath.Engine.Physics;

namespace Glidepath.Engine.Tests.Physics;

public class QueryTests : PhysicsTest
{
    /// <summary>
    /// A mask has one bit for each layer, so this one selects layer 17 alone.
    /// </summary>
    private const int PlateMask = 1 << 17;

    /// <summary>Three boxes on the z axis: solid on layer 0, trigger on 17, solid on 17.</summary>
    private void Row()
    {
        // The boxes are 1 wide, so a ray along z from the origin meets their near faces at 4.5,
        // 9.5 and 14.5.
        Box("solid0", new Vector3(0, 0, 5), Vector3.One);
        Box("trigger17", new Vector3(0, 0, 10), Vector3.One, trigger: true, layer: 17);
        Box("solid17", new Vector3(0, 0, 15), Vector3.One, layer: 17);
    }

    /// <summary>
    /// The expected names are listed from near to far, so the rows check the order of the hits as
    /// well as the filter.
    /// </summary>
    [Theory]
    [InlineData(PhysicsQuery.AllLayers, QueryTriggers.Include, "solid0 trigger17 solid17")]
    [InlineData(PhysicsQuery.AllLayers, QueryTriggers.Ignore, "solid0 solid17")]
    [InlineData(PlateMask, QueryTriggers.Include, "trigger17 solid17")]
    [InlineData(PlateMask, QueryTriggers.Ignore, "solid17")]
    [InlineData(1 << 3, QueryTriggers.Include, "")]
    public void RayQueriesFilterByLayerMaskAndTriggerChoice(int mask, QueryTriggers triggers, string expected)
    {
        Row();
        var all = PhysicsQuery.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100, mask, triggers);
        Assert.Equal(expected, string.Join(" ", all.Select(h => h.Collider.Name)));

        var buffer = new RaycastHit[8];
        int count = PhysicsQuery.RaycastAll(Vector3.Zero, Vector3.UnitZ, buffer, 100, mask, triggers);
        // The buffer has room for more hits than the row can give, so only the first count entries
        // are compared.
        Assert.Equal(all, buffer.Take(count));

        bool any = PhysicsQuery.Raycast(Vector3.Zero, Vector3.UnitZ, out var nearest, 100, mask, triggers);
        Assert.Equal(expected.Length > 0, any);
        // The single ray must agree with the full list on which hit comes first.
        if (any) Assert.Equal(expected.Split(' ')[0], nearest.Collider.Name);
    }

    [Fact]
    public void RayStopsAtItsMaximumDistanceAndLineFindsTheFirstHitFromItsStart()
    {
        Row();
        // The second box begins at 9.5, so 9.4 stops just short of it.
        Assert.Equal(["solid0"], PhysicsQuery.RaycastAll(Vector3.Zero, Vector3.UnitZ, 9.4f).Select(h => h.Collider.Name));

        Assert.True(PhysicsQuery.Linecast(new Vector3(0, 0, 20), Vector3.Zero, out var hit));
        Assert.Equal("solid17", hit.Collider.Name);
        // The line runs backwards from 20 and meets the far face of the last box at 15.5.
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 15.5f), hit.Point);

        // This line ends at 16, half a unit before that face, although a ray going on would hit.
        Assert.False(PhysicsQuery.Linecast(new Vector3(0, 0, 20), new Vector3(0, 0, 16)));
    }

    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, float> Shapes => new()
    {
        // shape, ray origin, ray direction, expected point, expected normal, expected distance
        { "box", new Vector3(0, 5, 0), -Vector3.UnitY, new Vector3(0, 1, 0), Vector3.UnitY, 4f },
        { "long box turned about z", new Vector3(-10, 0.3f, 0), Vector3.UnitX, new Vector3(-4, 0.3f, 0), -Vector3.UnitX, 6f },
        { "scaled sphere", new Vector3(0, 0, -3), Vector3.UnitZ, new Vector3(0, 0, -1), -Vector3.UnitZ, 2f },
        { "capsule cap", new Vector3(0, 0, -10), Vector3.UnitZ, new Vector3(0, 0, -1.5f), -Vector3.UnitZ, 8.5f },
        { "capsule side", new Vector3(5, 0, 0.7f), -Vector3.UnitX, new Vector3(0.5f, 0, 0.7f), Vector3.UnitX, 4.5f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void HitReportsPointNormalAndDistanceOnEachShape(string shape, Vector3 origin, Vector3 direction, Vector3 point, Vector3 normal, float distance)
    {
        var go = new GameObject(World, shape);
        switch (shape)
        {
            case "box":
                go.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
                break;
            case "long box turned about z":
                go.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
                // The object's scale of 2 doubles the size of 4 along local y, which the turn lays
                // along world x. The box then reaches from -4 to 4, so a ray from -10 travels 6.
                go.Transform.LocalScale = new Vector3(1, 2, 1);
                go.AddComponent<BoxCollider>().size = new Vector3(1, 4, 1); // 8 long along world x once turned
                break;
            case "scaled sphere":
                // The ray comes along z, where the scale is 1, yet the hit is expected at z = -1:
                // the radius of 0.5 takes the largest scale, 2, in all directions.
                go.Transform.LocalScale = new Vector3(2, 1, 1);
                go.AddComponent<SphereCollider>().radius = 0.5f;
                break;
            // Serves both capsule rows. The height of 3 includes the caps, so the tip is at 1.5
            // and the straight side runs to z = 1; the side ray at 0.7 meets that side at x = 0.5.
            default:
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.radius = 0.5f;
                capsule.height = 3f;
                capsule.direction = 2;
                break;
        }
        // The distance is still expected in world units, not in multiples of the longer direction.
        Assert.True(PhysicsQuery.Raycast(origin, direction * 3, out var hit)); // the direction need not be unit length
        Assert.True(Vector3.Distance(point, hit.Point) < 1e-4f, $"point {hit.Point}");
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-4f, $"normal {hit.Normal}");
        Assert.Equal(distance, hit.Distance, 4);
        Assert.Same(go.Transform, hit.Transform);

        // The object stands at the origin, so this ray starts in the middle of the shape.
        Assert.False(PhysicsQuery.Raycast(go.Transform.Position, direction)); // from inside: nothing
    }

    [Fact]
    public void QueriesSeeAMovedObjectBeforeAnyPhysicsStepAndSkipSwitchedOffOnes()
    {
        var plate = Box("plate", Vector3.Zero, Vector3.One, layer: 17);
        PhysicsStep();
        // The earlier step has already placed the plate at the origin, so a query relying on that
        // old place would hit after 4.5 instead of 34.5.
        plate.Transform.Position = new Vector3(0, 0, 30);
        Assert.True(PhysicsQuery.Raycast(Vector3.Zero + new Vector3(0, 0, -5), Vector3.UnitZ, out var hit, 100, PlateMask));
        Assert.Equal(29.5f + 5f, hit.Distance, 4);

        plate.SetActive(false);
        Assert.Empty(PhysicsQuery.RaycastAll(new Vector3(0, 0, -5), Vector3.UnitZ));
    }
}
