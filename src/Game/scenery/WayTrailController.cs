using System.Numerics;
using Glidepath.Engine;

/// <summary>
/// Draws an arc from <see cref="Point1"/> to <see cref="Point3"/> through a raised control point, every frame, so
/// it follows end points that move.
/// </summary>
public class WayTrailController : Behaviour
{
    /// <summary>More points than any arc needs; a step count beyond it is a content error, not a hang.</summary>
    public const int MaxPoints = 4096;

    [Required] public Transform Point1 = null!;
    /// <summary>The control point; its position is overwritten every frame.</summary>
    [Required] public Transform Point2 = null!;
    [Required] public Transform Point3 = null!;
    [Required] public LineRenderer linerenderer = null!;
    /// <summary>Steps from start to end.</summary>
    [Range(0, MaxPoints, MinExclusive = true)] public float vertexCount = 12;
    /// <summary>World height of the control point.</summary>
    public float Point2Ypositio = 2;

    private Vector3[] _points = new Vector3[16];
    private bool _reported;

    protected override void Update()
    {
        var p1 = Point1.Position;
        var p3 = Point3.Position;
        // The x is the sum of the end points' x, not their mean; only z is the mean.
        Point2.Position = new Vector3(p1.X + p3.X, Point2Ypositio, (p1.Z + p3.Z) * 0.5f);
        var p2 = Point2.Position;

        if (!(vertexCount > 0 && vertexCount <= MaxPoints))
        {
            if (!_reported)
                Log.Error($"WayTrailController on '{GameObject.Path}': vertexCount is {vertexCount}; it lies above 0 and at most {MaxPoints}, so no arc is drawn");
            _reported = true;
            linerenderer.PositionCount = 0;
            return;
        }

        int count = 0;
        // t is summed in single precision, so the count depends on rounding: 12 steps give 13 points, 10 give 10.
        float step = 1f / vertexCount;
        for (float t = 0; t <= 1f; t += step)
        {
            if (count == _points.Length) Array.Resize(ref _points, _points.Length * 2);
            _points[count++] = Sample(p1, p2, p3, t);
        }
        linerenderer.SetPositions(_points.AsSpan(0, count));
    }

    /// <summary>The point of the quadratic curve at <paramref name="t"/> (clamped to 0..1), by nested interpolation.</summary>
    public static Vector3 Sample(Vector3 start, Vector3 control, Vector3 end, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var a = start + t * (control - start);
        var b = control + t * (end - control);
        return a + t * (b - a);
    }
}
