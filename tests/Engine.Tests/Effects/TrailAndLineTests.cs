/*
 * Checks which points a TrailRenderer records and drops, and how a LineRenderer resizes its points
 * and maps them to the world. The trail test moves an object one unit along z before each frame of
 * 0.1 s, so a point's z tells in which frame it was recorded.
 */
using System.Numerics;
using Glidepath.Engine;
using Glidepath.Engine.Tests.Core;

namespace Glidepath.Engine.Tests.Effects;

public class TrailAndLineTests : WorldTest
{
    [Fact]
    public void TrailRecordsPointsOnlyWhileEmittingAndForgetsOldOnes()
    {
        var go = new GameObject("wheel");
        var trail = go.AddComponent<TrailRenderer>();
        trail.emitting = false;
        trail.time = 0.5f;
        trail.maxPoints = 4;

        for (int i = 0; i < 3; i++)
        {
            go.Transform.Position += Vector3.UnitZ;
            Frame(0.1f);
        }
        Assert.Equal(0, trail.PositionCount);

        trail.Emitting = true;
        for (int i = 0; i < 3; i++)
        {
            go.Transform.Position += Vector3.UnitZ;
            Frame(0.1f);
        }
        Frame(0.1f); // standing still adds nothing
        Assert.Equal(3, trail.PositionCount);
        // The three silent frames ended at z = 3, so the first recorded point is at 4. Three
        // frames have passed since then, the still one included, which makes its age 0.3 s.
        Assert.Equal(new Vector3(0, 0, 4), trail.GetPosition(0));
        Assert.Equal(0.3f, trail.GetAge(0), 4);

        for (int i = 0; i < 3; i++)
        {
            go.Transform.Position += Vector3.UnitZ;
            Frame(0.1f);
        }
        // The capacity of 4 keeps the newest points; none is older than the trail's time.
        Assert.Equal(4, trail.PositionCount);
        // Points 4 to 9 were recorded in all, and the capacity leaves 6 to 9. The oldest is 0.4 s
        // old, still under the limit of 0.5 s.
        Assert.Equal(new Vector3(0, 0, 6), trail.GetPosition(0));
        Assert.Equal(new Vector3(0, 0, 9), trail.GetPosition(3));

        trail.Emitting = false;
        // Five frames take even the newest point to 0.5 s, so the trail empties by age alone.
        for (int i = 0; i < 5; i++) Frame(0.1f);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void LinePositionsResizeAndMapToTheWorld()
    {
        var go = new GameObject("way");
        go.Transform.Position = new Vector3(10, 0, 0);
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitZ });
        // Shrinking keeps the leading points and makes index 2 invalid, which the throw below
        // relies on.
        line.PositionCount = 2;
        Assert.Equal(Vector3.UnitY, line.GetPosition(1));
        line.useWorldSpace = false;
        Assert.Equal(new Vector3(10, 1, 0), line.GetWorldPosition(1));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));
        Assert.Contains("way", e.Message);
    }
}
