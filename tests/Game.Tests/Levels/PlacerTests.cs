/*
 * Checks how Placer sets its children down on the colliders below them. For each child it asks for
 * a hit on a vertical line around the child's position, moves the child to the hit point, stands
 * it on the surface normal and turns it a quarter about that normal; without a hit the child stays
 * as it was. The constructor lays a ground box and a placer, and Box and Child add to that scene.
 * One test passes its own query to record the lines that are asked for.
 */
using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Game.Tests.Levels;

public class PlacerTests : IDisposable
{
    private const int ShelfLayer = 8;

    private readonly World _world = new(seed: 1) { RethrowExceptions = true };
    private readonly Placer _placer;

    public PlacerTests()
    {
        // Ground with its top at y = 0.
        Box("Ground", new Vector3(0, -0.5f, 0), Quaternion.Identity, new Vector3(200, 1, 200), 0);
        _placer = new GameObject(_world, "Placer").AddComponent<Placer>();
        _placer.mask = LayerMask.Everything;
    }

    public void Dispose() => _world.Dispose();

    private void Box(string name, Vector3 position, Quaternion rotation, Vector3 scale, int layer)
    {
        var go = new GameObject(_world, name) { Layer = layer };
        go.Transform.SetPositionAndRotation(position, rotation);
        go.Transform.LocalScale = scale;
        go.AddComponent<BoxCollider>();
    }

    private Transform Child(Vector3 position, Vector3 euler)
    {
        var child = new GameObject(_world, "Child").Transform;
        child.SetParent(_placer.Transform);
        child.SetPositionAndRotation(position, Euler.ToQuaternion(euler));
        return child;
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative describe the same turn, hence the absolute value. A dot
    /// product above 0.99999 allows a difference of about half a degree.
    /// </summary>
    private static void Turned(Vector3 euler, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(Euler.ToQuaternion(euler), actual)) > 0.99999f, $"expected {euler}, got {Euler.FromQuaternion(actual)}");

    /// <summary>
    /// The line runs from height + 10 down to height - 20. From 19.5 it ends at -0.5, just past the
    /// surface, and from -8 it starts at 2, so both still hit the ground at 0.
    /// </summary>
    [Theory]
    // height above the ground, starting turn -> placed height, turn
    [InlineData(5f, 0f, 0f, 0f, 90f, 0f)]
    [InlineData(0f, 0f, 30f, 0f, 120f, 0f)]
    [InlineData(19.5f, 20f, 0f, 0f, 90f, 0f)]   // pitched: stood up first, then the quarter turn
    [InlineData(-8f, 0f, 0f, 0f, 90f, 0f)]      // under the ground, the line starts above it
    [InlineData(25f, 0f, 0f, 25f, 0f, 0f)]      // the line ends 5 above the ground
    [InlineData(-12f, 0f, 45f, -12f, 45f, 0f)]  // the line starts under the ground
    public void EachChildLandsOnTheFirstSurfaceWithinTenAboveToTwentyBelowItOrStays(
        float height, float pitch, float yaw, float placedHeight, float placedYaw, float placedPitch)
    {
        var child = Child(new Vector3(3, height, -4), new Vector3(pitch, yaw, 0));

        _placer.Place();

        Near(new Vector3(3, placedHeight, -4), child.Position);
        Turned(new Vector3(placedPitch, placedYaw, 0), child.Rotation);
    }

    [Theory]
    [InlineData(-1, 2f)]
    [InlineData(1 << 0, 0f)]
    public void TheMaskChoosesTheSurfacesAndTheHighestOneWins(int mask, float placedHeight)
    {
        // The shelf's top is at 1.5 + 0.5 = 2. Mask -1 has every bit set and takes in the shelf's
        // layer 8; 1 << 0 holds layer 0 alone, so the line passes through the shelf to the ground.
        Box("Shelf", new Vector3(0, 1.5f, 0), Quaternion.Identity, new Vector3(4, 1, 4), ShelfLayer);
        _placer.mask = mask;
        var child = Child(new Vector3(0, 5, 0), Vector3.Zero);

        _placer.Place();

        Near(new Vector3(0, placedHeight, 0), child.Position);
    }

    [Fact]
    public void OnASlopeAChildStandsOnTheNormalAndEveryFurtherPressTurnsItAnotherQuarterAboutIt()
    {
        var slope = Euler.ToQuaternion(new Vector3(0, 0, 25));
        Box("Slope", new Vector3(0, 2, 0), slope, new Vector3(40, 1, 40), 0);
        var normal = Vector3.Transform(Vector3.UnitY, slope);
        var child = Child(new Vector3(0, 6, 0), new Vector3(0, 10, 0));
        var untouched = new GameObject(_world, "Grandchild").Transform;
        untouched.SetParent(child, false);
        untouched.LocalPosition = new Vector3(0, 1, 0);

        _placer.Place();
        // Measured straight up from the centre of a slab tilted by 25 degrees, the half thickness
        // of 0.5 becomes 0.5 / cos 25, about 0.552, so the surface is met at about 2.552.
        Near(new Vector3(0, 2 + 0.5f / MathF.Cos(25 * Euler.Deg2Rad), 0), child.Position);
        Near(normal, child.Up);
        var first = child.Forward;

        _placer.Place();
        Near(new Vector3(0, 2 + 0.5f / MathF.Cos(25 * Euler.Deg2Rad), 0), child.Position);
        Near(normal, child.Up);
        // Two unit vectors whose cross product is the unit normal lie a quarter turn apart around
        // it, so this checks both the angle and the axis.
        Near(normal, Vector3.Cross(first, child.Forward));
        Near(new Vector3(0, 1, 0), untouched.LocalPosition);
    }

    [Fact]
    public void APlacerWithoutChildrenDoesNothingAndAQueryIsAskedOncePerChildFromTenAboveToTwentyBelow()
    {
        var asked = new List<(Vector3, Vector3, int)>();
        // Stands in for the physics query: it notes the line and the mask and reports no hit, so
        // the children stay where they are.
        bool Query(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask, QueryTriggers triggers)
        {
            asked.Add((start, end, layerMask));
            hit = default;
            return false;
        }
        _placer.mask = 1 << 4;
        _placer.Place(Query);
        Assert.Empty(asked);

        Child(new Vector3(1, 2, 3), Vector3.Zero);
        Child(new Vector3(0, 50, 0), Vector3.Zero);
        _placer.Place(Query);
        Assert.Equal([(new Vector3(1, 12, 3), new Vector3(1, -18, 3), 16), (new Vector3(0, 60, 0), new Vector3(0, 30, 0), 16)], asked);
    }
}
