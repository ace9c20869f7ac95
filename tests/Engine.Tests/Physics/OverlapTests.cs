/*
 * Checks the Gjk tests on pairs of shapes whose touching distance can be worked out by hand. Make
 * turns a short name into a ColliderShape at a place. One test overlaps still shapes in both
 * orders, the other sweeps a ball across a thin wall.
 */
using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Physics;

/// <summary>The exact overlap test behind every contact, on pairs just inside and just outside touching.</summary>
public class OverlapTests
{
    /// <summary>
    /// Boxes take half sizes and capsules half their inner segment, without the caps. "capsule y"
    /// thus reaches 1 + 0.5 up and "half cube" 0.5 down, so they touch at a distance of 2.
    /// </summary>
    private static ColliderShape Make(string kind, Vector3 at) => kind switch
    {
        "ball" => ColliderShape.Sphere(at, 1f),
        "small ball" => ColliderShape.Sphere(at, 0.5f),
        "cube" => ColliderShape.Box(at, Quaternion.Identity, Vector3.One),
        "half cube" => ColliderShape.Box(at, Quaternion.Identity, new Vector3(0.5f)),
        "cube turned 45" => ColliderShape.Box(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4), Vector3.One),
        "capsule x" => ColliderShape.Capsule(at, new Vector3(1, 0, 0), 0.5f),
        "capsule y" => ColliderShape.Capsule(at, new Vector3(0, 1, 0), 0.5f),
        "capsule z" => ColliderShape.Capsule(at, new Vector3(0, 0, 1), 0.5f),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// The rows lie just either side of touching. At 1.28 the ball is 0.28 from the corner on each
    /// axis, 0.485 in all and within its radius of 0.5; at 1.3 it is 0.52 away.
    /// </summary>
    [Theory]
    [InlineData("ball", "ball", 1.99f, 0, 0, true)]
    [InlineData("ball", "ball", 2.01f, 0, 0, false)]
    [InlineData("cube", "cube turned 45", 2.39f, 0, 0, true)]   // the turned cube reaches 1.414 along x
    [InlineData("cube", "cube turned 45", 2.44f, 0, 0, false)]
    [InlineData("capsule x", "capsule z", 0, 0.99f, 0, true)]
    [InlineData("capsule x", "capsule z", 0, 1.01f, 0, false)]
    [InlineData("capsule y", "half cube", 0, 1.99f, 0, true)]
    [InlineData("capsule y", "half cube", 0, 2.01f, 0, false)]
    [InlineData("cube", "small ball", 1.28f, 1.28f, 1.28f, true)] // near the corner: 0.485 from it
    [InlineData("cube", "small ball", 1.3f, 1.3f, 1.3f, false)]   // bounds overlap, shapes do not
    public void ShapesOverlapExactlyWhenTheyTouch(string a, string b, float x, float y, float z, bool expected)
    {
        var first = Make(a, Vector3.Zero);
        var second = Make(b, new Vector3(x, y, z));
        Assert.Equal(expected, Gjk.Overlap(first, second));
        Assert.Equal(expected, Gjk.Overlap(second, first));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.45f, true)]
    [InlineData(0.55f, false)]
    public void SweptShapeMeetsWhatItsPathCrossed(float height, bool expected)
    {
        // The wall is 0.1 thick and the ball starts and ends 5 away from its middle, so only the
        // path between can meet it.
        var wall = ColliderShape.Box(Vector3.Zero, Quaternion.Identity, new Vector3(0.05f, 0.5f, 5f));
        // Raising the centre by the radius makes height the ball's lowest point. The wall's top is
        // at 0.5, so 0.45 hits and 0.55 passes over.
        var from = ColliderShape.Sphere(new Vector3(-5, height + 0.1f, 0), 0.1f);
        var to = ColliderShape.Sphere(new Vector3(5, height + 0.1f, 0), 0.1f);
        Assert.Equal(expected, Gjk.Intersect(new Swept(from, to, Vector3.Zero), new Posed(wall)));
    }
}
