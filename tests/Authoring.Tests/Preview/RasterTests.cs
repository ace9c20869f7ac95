/*
 * Draws single shapes in black on a small white Raster and checks how much ink lands there, so
 * smoothed edges are judged by area rather than against a stored picture. A last test checks the
 * convex hull that LevelSnapshot computes.
 */
using System.Numerics;
using Glidepath.Authoring;
using Glidepath.Engine;

namespace Glidepath.Authoring.Tests.Preview;

public class RasterTests
{
    /// <summary>How much black covers the picture, in pixels: each pixel counts as far as it is darkened from white.</summary>
    private static float Covered(Raster raster)
    {
        var pixels = raster.Pixels();
        float sum = 0;
        // Steps four bytes to a pixel and reads only the first channel, which is enough because
        // black on white gives equal channels. A byte of 0 adds 1, and 128 adds about 0.5.
        for (int i = 0; i < pixels.Length; i += 4) sum += 1f - pixels[i] / 255f;
        return sum;
    }

    /// <summary>
    /// Each row gives a name, a drawing, the expected area and the tolerance. The clip at x 9
    /// leaves 5 of the square's 10 columns, so 50. The line is 20 long and 2 wide, 40, plus two
    /// round ends that make one circle of radius 1, which adds pi.
    /// </summary>
    public static TheoryData<string, Action<Raster>, float, float> Shapes => new()
    {
        { "square on pixel edges", r => r.FillRect(4, 4, 10, 10, Color.Black), 100f, 0f },
        { "square between pixels", r => r.FillRect(4.5f, 4.25f, 10, 10, Color.Black), 100f, 0.6f },
        { "triangle", r => r.FillPolygon([new(2, 2), new(22, 2), new(2, 22)], Color.Black), 200f, 2f },
        { "circle", r => r.FillCircle(new Vector2(16, 16), 8, Color.Black), MathF.PI * 64, 2f },
        { "half-clear square", r => r.FillRect(4, 4, 10, 10, Color.Black with { A = 0.5f }), 50f, 0.5f },
        { "clipped square", r => { r.ClipTo(0, 0, 9, 32); r.FillRect(4, 4, 10, 10, Color.Black); }, 50f, 0f },
        { "line", r => r.Line(new Vector2(4, 10), new Vector2(24, 10), 2, Color.Black), 40 + MathF.PI, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesCoverTheirAreaWithSmoothedEdges(string name, Action<Raster> draw, float area, float tolerance)
    {
        var raster = new Raster(32, 32, Color.White);
        draw(raster);
        Assert.True(MathF.Abs(Covered(raster) - area) <= tolerance, $"{name}: covers {Covered(raster)}, not {area}");
    }

    [Fact]
    public void AnEdgeHalfwayThroughAPixelPaintsItHalf()
    {
        var raster = new Raster(4, 1, Color.White);
        raster.FillRect(0, 0, 1.5f, 1, Color.Black);
        var pixels = raster.Pixels();
        // Indices 0, 4 and 8 are the first channel of the first three pixels. The middle one is
        // half covered: 127.5, rounded up to 128.
        Assert.Equal([0, 128, 255], new[] { pixels[0], pixels[4], pixels[8] });
    }

    [Fact]
    public void TheHullOfPointsKeepsOnlyTheOutermostOnesOnce()
    {
        // Besides the corners there are two inner points, a repeat of (4, 0), and (2, 0), which
        // lies on an edge; all of these must go. The result is compared in order, starting at (0,
        // 0).
        List<Vector2> points = [new(0, 0), new(4, 0), new(4, 4), new(0, 4), new(2, 2), new(4, 0), new(2, 0), new(1, 3)];
        var hull = LevelSnapshot.ConvexHull(points);
        Assert.Equal([new(0, 0), new(4, 0), new(4, 4), new(0, 4)], hull);
    }
}
