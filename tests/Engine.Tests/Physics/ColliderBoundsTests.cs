/*
 * Compares the world boxes that colliders report with corners worked out by hand, for single
 * shapes and for a collider at rest. The theory builds one shape per case and reads its Bounds
 * without a physics step in between. The second test lets a crate come to rest first, then changes
 * its parent and its size and expects Bounds to answer at once.
 */
using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Physics;

/// <summary>A collider's world box: its shape's extent as placed, turned and scaled by its object and their parents.</summary>
public class ColliderBoundsTests : PhysicsTest
{
    public enum Case { TurnedBoxWithACentre, SphereOnAnUnevenScale, CapsuleAlongZ, CapsuleUnderAScaledParent }

    [Theory]
    // Turned a quarter about Y, the box's length (local Z) lies along X; its centre turns with it.
    [InlineData(Case.TurnedBoxWithACentre, 9f, -1f, -1f, 13f, 1f, 1f)]
    // The largest scale component sizes a sphere.
    [InlineData(Case.SphereOnAnUnevenScale, -1.5f, 3.5f, -1.5f, 1.5f, 6.5f, 1.5f)]
    // The height is the whole length, caps included.
    [InlineData(Case.CapsuleAlongZ, -0.5f, -0.5f, -2f, 0.5f, 0.5f, 2f)]
    [InlineData(Case.CapsuleUnderAScaledParent, -1f, 0f, -1f, 1f, 4f, 1f)]
    public void TheBoxHoldsTheWholeShapeAndNoMore(Case shape, float minX, float minY, float minZ, float maxX, float maxY, float maxZ)
    {
        var go = new GameObject(World, "shape");
        Collider collider;
        switch (shape)
        {
            case Case.TurnedBoxWithACentre:
                go.Transform.Position = new Vector3(10, 0, 0);
                go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
                var box = go.AddComponent<BoxCollider>();
                box.size = new Vector3(2, 2, 4);
                // The quarter turn carries this offset to +X, so the centre is at x = 11, and half
                // the length of 4 on each side gives 9 to 13.
                box.center = new Vector3(0, 0, 1);
                collider = box;
                break;
            case Case.SphereOnAnUnevenScale:
                go.Transform.Position = new Vector3(0, 5, 0);
                go.Transform.LocalScale = new Vector3(1, 3, 2);
                // The radius keeps its default: 0.5 x 3 = 1.5 on all three axes, although x is
                // scaled by only 1 and z by 2.
                collider = go.AddComponent<SphereCollider>();
                break;
            case Case.CapsuleAlongZ:
                var alongZ = go.AddComponent<CapsuleCollider>();
                // Direction 2 is the Z axis. Half the height of 4 gives -2 to 2 with no radius
                // added, and the default radius gives 0.5 across.
                alongZ.direction = 2;
                alongZ.height = 4;
                collider = alongZ;
                break;
            default:
                var parent = new GameObject(World, "parent");
                parent.Transform.LocalScale = new Vector3(2);
                go.Transform.SetParent(parent.Transform, false);
                go.Transform.LocalPosition = new Vector3(0, 1, 0);
                // The parent's scale doubles the local offset, the default height of 2 and the
                // radius of 0.5: centre at y = 2, height 4, radius 1, so y runs from 0 to 4.
                collider = go.AddComponent<CapsuleCollider>();
                break;
        }
        var bounds = collider.Bounds;
        AssertNear(new Vector3(minX, minY, minZ), bounds.Min);
        AssertNear(new Vector3(maxX, maxY, maxZ), bounds.Max);
    }

    [Fact]
    public void ARestingCollidersBoxFollowsItsParentAndItsSizeBeforeTheNextStep()
    {
        var parent = new GameObject(World, "parent");
        var crate = Box("crate", Vector3.Zero, Vector3.One);
        crate.Transform.SetParent(parent.Transform, true);
        var box = crate.GetComponent<BoxCollider>()!;
        for (int i = 0; i < PhysicsWorld.RestAfterSteps + 2; i++) PhysicsStep();
        // Proves the crate is at rest; otherwise the checks below could pass on a collider that is
        // still being updated every step.
        Assert.Equal(1, World.Module<PhysicsWorld>().RestingCount);

        parent.Transform.Position = new Vector3(0, 0, 50);
        // No step runs between the move and this read, so a box remembered from before the rest
        // would still lie around z = 0.
        Assert.Equal(new Bounds(new Vector3(-0.5f, -0.5f, 49.5f), new Vector3(0.5f, 0.5f, 50.5f)), box.Bounds);

        box.Size = new Vector3(3, 1, 1);
        // The new size must show without a step too, and must leave the centre where the parent's
        // move put it.
        Assert.Equal(new Vector3(3, 1, 1), box.Bounds.Size);
        Assert.Equal(new Vector3(0, 0, 50), box.Bounds.Center);
    }

    /// <summary>
    /// A small tolerance is needed because the sine and cosine of a quarter turn are not exact in
    /// floats.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
