/*
 * Checks the cached world placement of transforms against a fresh computation, together with the
 * PoseStamp that marks changes. A chain of root, middle and leaf is placed, read once to fill the
 * cache, changed, and read again. The stamp moves only with the first change after a read, so each
 * test reads the matrix before noting the stamp.
 */
using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Core;

/// <summary>Cached placements: read again after any change up the chain, equal to a fresh computation, and stamped.</summary>
public class TransformCacheTests : IDisposable
{
    private readonly World _world = new(seed: 1) { RethrowExceptions = true };

    public void Dispose() => _world.Dispose();

    public enum Change { RootPosition, MiddleRotation, MiddleScale, LeafLocal, Reparent, WorldPositionOfMiddle }

    private static void Apply(Change change, Transform root, Transform middle, Transform leaf, Transform elsewhere)
    {
        switch (change)
        {
            case Change.RootPosition: root.Position += new Vector3(3, -1, 7); break;
            case Change.MiddleRotation: middle.Rotate(new Vector3(10, 40, -25)); break;
            case Change.MiddleScale: middle.LocalScale = new Vector3(2, 0.5f, 3); break;
            case Change.LeafLocal: leaf.LocalPosition += Vector3.UnitX; break;
            // The local values are kept, so moving under the differently placed "elsewhere" does
            // change the world placement.
            case Change.Reparent: middle.SetParent(elsewhere, worldPositionStays: false); break;
            case Change.WorldPositionOfMiddle: middle.Position = new Vector3(-4, 9, 2); break;
        }
    }

    [Theory]
    [InlineData(Change.RootPosition)]
    [InlineData(Change.MiddleRotation)]
    [InlineData(Change.MiddleScale)]
    [InlineData(Change.LeafLocal)]
    [InlineData(Change.Reparent)]
    [InlineData(Change.WorldPositionOfMiddle)]
    public void AChangeAnywhereUpTheChainIsSeenByTheNextReadAndStampsTheLeafOnce(Change change)
    {
        var root = new GameObject(_world, "Root").Transform;
        var middle = new GameObject(_world, "Middle").Transform;
        var leaf = new GameObject(_world, "Leaf").Transform;
        var elsewhere = new GameObject(_world, "Elsewhere").Transform;
        elsewhere.Position = new Vector3(50, 0, 0);
        elsewhere.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        middle.SetParent(root, false);
        leaf.SetParent(middle, false);
        root.Position = new Vector3(1, 2, 3);
        middle.LocalEulerAngles = new Vector3(0, 90, 0);
        leaf.LocalPosition = new Vector3(0, 0, 5);

        // Fills the cache. Without this read the leaf might already be marked as changed, and
        // later changes would not move the stamp.
        _ = leaf.LocalToWorldMatrix;
        uint stamp = leaf.PoseStamp;
        _ = leaf.Position;
        Assert.Equal(stamp, leaf.PoseStamp); // reading changes nothing

        Apply(change, root, middle, leaf, elsewhere);
        Apply(change == Change.LeafLocal ? Change.LeafLocal : Change.RootPosition, root, middle, leaf, elsewhere); // a second change before a read
        // Two changes without a read between them count as one. In the Reparent case the second
        // change moves a root that is no longer above the leaf, and the result is the same.
        Assert.Equal(stamp + 1, leaf.PoseStamp);

        // What a cache-free walk up the chain gives.
        var expected = leaf.LocalMatrix;
        // System.Numerics matrices act on row vectors, so the child's matrix stands left of its
        // parent's. For RootPosition, applied twice, the root ends at (7, 0, 17); the middle's
        // quarter turn sends the leaf's (0, 0, 5) to +X, giving (12, 0, 17).
        for (var t = leaf.Parent; t != null; t = t.Parent) expected *= t.LocalMatrix;
        var actual = leaf.LocalToWorldMatrix;
        Assert.True(Matrix4x4.Decompose(expected, out _, out var er, out var et));
        Assert.True(Matrix4x4.Decompose(actual, out _, out var ar, out var at));
        Assert.True(Vector3.Distance(et, at) < 1e-3f, $"{et} vs {at}");
        Assert.True(Vector3.Distance(et, leaf.Position) < 1e-3f);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(er, ar)) > 0.9999f);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.One, leaf.WorldToLocalMatrix), leaf.InverseTransformPoint(Vector3.One)) < 1e-4f);
        Assert.True(Vector3.Distance(leaf.InverseTransformPoint(leaf.TransformPoint(new Vector3(1, 2, 3))), new Vector3(1, 2, 3)) < 1e-3f);
    }

    [Fact]
    public void SettingTheValueAnObjectAlreadyHasLeavesItsCacheAndStampAlone()
    {
        var t = new GameObject(_world, "Still").Transform;
        t.Position = new Vector3(4, 5, 6);
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // The matrix is read first so that the cache is filled; otherwise an unchanged stamp would
        // prove nothing about the three assignments below.
        _ = t.LocalToWorldMatrix;
        uint stamp = t.PoseStamp;

        t.Position = new Vector3(4, 5, 6);
        t.Rotation = t.Rotation;
        // One is the scale a new transform already has.
        t.LocalScale = Vector3.One;
        Assert.Equal(stamp, t.PoseStamp);

        t.Position = new Vector3(4, 5, 7);
        Assert.Equal(stamp + 1, t.PoseStamp);
    }
}
