/*
 * Checks the curve that WayTrailController lays through a LineRenderer between two end points,
 * with a control point it places itself. Trail builds the object with its three points and runs
 * one frame, after which the tests read the line's points. They cover the number of points, the
 * control point's position and step counts that give no curve.
 */
using System.Numerics;
using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;

namespace Glidepath.Game.Tests.Scenery;

public class WayTrailTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    private WayTrailController Trail(Vector3 start, Vector3 end, float vertexCount, float height = 2)
    {
        WayTrailController trail = null!;
        _f.Scene(() =>
        {
            var go = new GameObject("Trail");
            trail = go.AddComponent<WayTrailController>();
            trail.linerenderer = go.AddComponent<LineRenderer>();
            trail.Point1 = new GameObject("P1").Transform;
            trail.Point2 = new GameObject("P2").Transform;
            trail.Point3 = new GameObject("P3").Transform;
            trail.Point1.Position = start;
            trail.Point3.Position = end;
            trail.vertexCount = vertexCount;
            trail.Point2Ypositio = height;
        });
        // The points are read after a frame because the controller computes the curve while frames
        // run.
        _f.Frame();
        return trail;
    }

    [Theory]
    [InlineData(12, 13, true)]  // single-precision steps land exactly on 1
    [InlineData(10, 10, false)] // ten steps of 0.1 overshoot 1 by a hair: the end is never reached
    public void TheNumberOfPointsFollowsSinglePrecisionStepping(float vertexCount, int points, bool endsAtPoint3)
    {
        var end = new Vector3(4, 0, 10);
        var line = Trail(new Vector3(2, 0, 0), end, vertexCount).linerenderer;
        // 12 steps give 13 points, since the start counts too. With 10 the last step passes 1 and
        // is dropped, so the line ends one step short at t = 0.9.
        Assert.Equal(points, line.PositionCount);
        Assert.Equal(new Vector3(2, 0, 0), line.GetPosition(0));
        Assert.Equal(endsAtPoint3, Vector3.Distance(line.GetPosition(points - 1), end) < 1e-5f);
    }

    [Fact]
    public void TheControlPointTakesTheSumOfXTheHeightAndTheMeanOfZAndFollowsMovingEnds()
    {
        var trail = Trail(new Vector3(2, 0, 0), new Vector3(4, 0, 10), 12, height: 3);
        // x = 2 + 4 = 6, y = the height 3, z = (0 + 10) / 2 = 5. The curve's middle is then x =
        // 0.5 + 3 + 1 = 4.5, y = 3 / 2 = 1.5 and z = 0 + 2.5 + 2.5 = 5.
        Assert.Equal(new Vector3(6, 3, 5), trail.Point2.Position);
        // The middle of the curve: a quarter of each end and half the control point.
        Assert.Equal(new Vector3(4.5f, 1.5f, 5), trail.linerenderer.GetPosition(6));

        trail.Point3.Position = new Vector3(0, 0, 20);
        _f.Frame();
        // Worked out again from the moved end: x = 2 + 0 = 2 and z = (0 + 20) / 2 = 10.
        Assert.Equal(new Vector3(2, 3, 10), trail.Point2.Position);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 20), trail.linerenderer.GetPosition(12)) < 1e-5f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    [InlineData(1e9f)]
    public void AStepCountThatCannotMakeAnArcDrawsNothingAndIsReportedOnce(float vertexCount)
    {
        var trail = Trail(Vector3.Zero, Vector3.One, vertexCount);
        // Trail has already run one frame, so this second one would bring a second error if the
        // report were repeated.
        _f.Frame();
        Assert.Equal(0, trail.linerenderer.PositionCount);
        Assert.Single(_f.Log.Messages(LogLevel.Error), m => m.Contains("'Trail'") && m.Contains("vertexCount"));
    }
}
