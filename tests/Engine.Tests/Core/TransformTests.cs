/*
 * Checks the conventions of Transform: the sign and order of Euler angles, conversion between
 * world and local space, reparenting, child order, layers and LookAt. Near and SameRotation
 * compare results within a tolerance, because float rounding rules out exact equality. Objects are
 * made without naming a world, so the world in the field has to exist first and be the current
 * one. xUnit creates the class anew for each test, so every test case gets its own world and
 * disposes it afterwards.
 */
using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Core;

public class TransformTests : IDisposable
{
    private readonly World _world = new(seed: 1) { RethrowExceptions = true };

    public void Dispose() => _world.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The absolute value accepts a quaternion and its negative as the same rotation. The dot
    /// product is the cosine of half the angle between them, so a tolerance of 1e-4 lets through
    /// about 1.6 degrees.
    /// </summary>
    private static void SameRotation(Quaternion a, Quaternion b, float tolerance = 1e-4f)
    {
        Assert.True(MathF.Abs(Quaternion.Dot(a, b)) >= 1 - tolerance, $"rotations differ: {a} vs {b}");
    }

    [Fact]
    public void PositiveRotationsLowerTheNoseTurnRightAndLiftTheRightWing()
    {
        var t = new GameObject("plane").Transform;

        // The sine of 30 degrees is 0.5, so the limit of 0.49 checks sign and size with room for
        // rounding. Each assignment replaces the whole rotation, so the three cases do not add up.
        t.EulerAngles = new Vector3(30, 0, 0);
        Assert.True(t.Forward.Y < -0.49f, "positive X lowers the nose");

        t.EulerAngles = new Vector3(0, 30, 0);
        Assert.True(t.Forward.X > 0.49f, "positive Y turns the nose right");

        t.EulerAngles = new Vector3(0, 0, 30);
        Assert.True(t.Right.Y > 0.49f, "positive Z lifts the right wing");
        Assert.True(t.Up.X < -0.49f);
    }

    [Fact]
    public void EulerAnglesComposeZThenXThenY()
    {
        var t = new GameObject("plane").Transform;
        t.EulerAngles = new Vector3(20, 40, 60);
        // In a System.Numerics quaternion product the right factor acts first, so this reads as Z,
        // then X, then Y.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40 * Euler.Deg2Rad)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20 * Euler.Deg2Rad)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 60 * Euler.Deg2Rad);
        SameRotation(expected, t.Rotation);
    }

    /// <summary>
    /// Angles come back wrapped, -10 as 350 and 720 as 0. The same orientation can be written in
    /// two ways, such as (60, 330, 180) and (120, 150, 0); the rows expect the one whose pitch lies
    /// within 90 degrees of level.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-10, -20, -30, 350, 340, 330)]
    [InlineData(359.9f, 0.1f, 359.5f, 359.9f, 0.1f, 359.5f)]
    [InlineData(0.01f, 359.99f, 0.02f, 0.01f, 359.99f, 0.02f)]
    [InlineData(360, 720, -360, 0, 0, 0)]
    [InlineData(89.5f, 45, 10, 89.5f, 45, 10)]
    [InlineData(-89.5f, 45, 10, 270.5f, 45, 10)]
    [InlineData(60, 330, 180, 60, 330, 180)]
    [InlineData(12, 0, 0, 12, 0, 0)]
    public void EulerAnglesReadBackInZeroTo360(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = new GameObject("plane").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 359.99999f);
        Assert.Equal(ex, back.X, 0.01f);
        Assert.Equal(ey, back.Y, 0.01f);
        Assert.Equal(ez, back.Z, 0.01f);
    }

    [Theory]
    [InlineData(90, 30, 10)]
    [InlineData(-90, 30, 10)]
    [InlineData(90, 0, 0)]
    public void PitchOfNinetyDegreesKeepsTheSameRotation(float x, float y, float z)
    {
        // Heading and roll merge at the pole; the read-back angles must still describe the same orientation.
        var t = new GameObject("plane").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        // Only the pitch is compared as a number, with -90 read back as 270. At a pitch of 90,
        // heading 30 with roll 10 equals heading 20 with roll 0, so the other two are checked
        // through the rotation they form.
        Assert.Equal(Euler.Wrap360(x), back.X, 0.01f);
        SameRotation(Euler.ToQuaternion(x, y, z), Euler.ToQuaternion(back));
    }

    [Fact]
    public void ExactZeroPitchReadsBackAsZeroNotAlmost360()
    {
        var t = new GameObject("plane").Transform;
        t.LocalEulerAngles = new Vector3(0, 17, 0);
        // A pitch a hair below zero would wrap to almost 360 and come out of Signed as negative,
        // so zero has to survive the round trip exactly.
        Assert.True(Euler.Signed(t.LocalEulerAngles.X) >= 0);
        Assert.Equal(0f, Euler.Signed(t.LocalEulerAngles.X));
    }

    [Fact]
    public void WorldAndLocalConvertUnderARotatedScaledParent()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0); // its forward is world +X
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(0, 1, 3);

        // The local (0, 1, 3) is scaled by 2 to (0, 2, 6), turned by 90 degrees to (6, 2, 0), and
        // moved by 10 along X.
        Near(new Vector3(16, 2, 0), child.Position);
        Near(new Vector3(0, 1, 3), parent.InverseTransformPoint(child.Position));

        child.Position = new Vector3(10, 0, -4); // two parent units to the parent's right (world -Z)
        Near(new Vector3(2, 0, 0), child.LocalPosition);

        child.LocalEulerAngles = new Vector3(0, 10, 0);
        // The headings add up to 90 + 10 = 100, and the child's own scale of 1 leaves the parent's
        // 2.
        Assert.Equal(100f, child.EulerAngles.Y, 0.01f);
        Near(new Vector3(2, 2, 2), child.LossyScale);
    }

    [Fact]
    public void ReparentingKeepsOrDropsTheWorldPlacement()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(5, 5, 5);
        parent.EulerAngles = new Vector3(0, 0, 45);
        parent.LocalScale = new Vector3(2, 1, 1);

        var kept = new GameObject("kept").Transform;
        kept.Position = new Vector3(1, 2, 3);
        kept.EulerAngles = new Vector3(10, 20, 0);
        kept.SetParent(parent, true);
        Near(new Vector3(1, 2, 3), kept.Position);
        SameRotation(Euler.ToQuaternion(10, 20, 0), kept.Rotation);

        var dropped = new GameObject("dropped").Transform;
        dropped.Position = new Vector3(1, 2, 3);
        dropped.SetParent(parent, false);
        // Without keeping the world placement the old numbers become local ones. The parent then
        // scales (1, 2, 3) to (2, 2, 3), turns it by 45 degrees to about (0, 2.83, 3) and moves it
        // to (5, 7.83, 8).
        Near(new Vector3(1, 2, 3), dropped.LocalPosition);
        Assert.NotEqual(new Vector3(1, 2, 3), dropped.Position);

        kept.SetParent(null, true);
        Near(new Vector3(1, 2, 3), kept.Position);
        Assert.Null(kept.Parent);
    }

    [Fact]
    public void ChildrenKeepTheirOrderAndCyclesAreRefused()
    {
        var root = new GameObject("root").Transform;
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var c = new GameObject("c").Transform;
        a.SetParent(root); b.SetParent(root); c.SetParent(root);
        Assert.Equal(["a", "b", "c"], Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).Name));

        // Moving c to the front shifts a and b back by one and keeps their order.
        c.SetSiblingIndex(0);
        Assert.Equal(["c", "a", "b"], Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).Name));
        Assert.Same(b, root.Find("b"));

        // Here a is already a child of root, so the call would close a loop, and walks up the
        // parent chain would never end.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(a));
    }

    [Fact]
    public void LayersAreLimitedToThirtyTwo()
    {
        var go = new GameObject("plate") { Layer = 17 };
        // A mask holds one bit per layer, and 131072 is 1 shifted left by 17. Layers therefore run
        // from 0 to 31, and 32 is refused on assignment.
        Assert.True(new LayerMask(131072).Contains(go.Layer));
        Assert.Equal(131072, LayerMask.Of(17).Value);
        Assert.Throws<ArgumentOutOfRangeException>(() => go.Layer = 32);
    }

    [Fact]
    public void LookAtTurnsForwardTowardThePoint()
    {
        var t = new GameObject("enemy").Transform;
        t.Position = new Vector3(0, 0, 10);
        t.LookAt(new Vector3(0, 10, 0));
        // From (0, 0, 10) to (0, 10, 0) the direction is (0, 10, -10), a climb of 45 degrees. A
        // level right axis shows that no roll was added.
        Near(Vector3.Normalize(new Vector3(0, 10, -10)), t.Forward);
        Assert.Equal(0f, t.Right.Y, 1e-4f);
    }
}
