using System.Numerics;

namespace Glidepath.Engine;

internal enum Shape2DKind : byte
{
    Box,
    Circle,
}

/// <summary>A 2D collider's shape in world space: an oriented rectangle or a circle, with its bounds.</summary>
internal readonly struct Shape2D
{
    public readonly Shape2DKind Kind;
    public readonly Vector2 Center;
    /// <summary>The rectangle's local X and Y axes in the plane (unit length).</summary>
    public readonly Vector2 AxisX, AxisY;
    public readonly Vector2 HalfSize;
    public readonly float Radius;
    public readonly Vector2 Min, Max;

    private Shape2D(Shape2DKind kind, Vector2 center, Vector2 axisX, Vector2 halfSize, float radius)
    {
        Kind = kind;
        Center = center;
        AxisX = axisX;
        AxisY = new Vector2(-axisX.Y, axisX.X);
        HalfSize = halfSize;
        Radius = radius;
        var extent = kind == Shape2DKind.Circle
            ? new Vector2(radius)
            : Vector2.Abs(AxisX) * halfSize.X + Vector2.Abs(AxisY) * halfSize.Y;
        Min = center - extent;
        Max = center + extent;
    }

    public static Shape2D Box(Vector2 center, Vector2 axisX, Vector2 halfSize) => new(Shape2DKind.Box, center, axisX, halfSize, 0);

    public static Shape2D Circle(Vector2 center, float radius) => new(Shape2DKind.Circle, center, Vector2.UnitX, Vector2.Zero, radius);

    public bool BoundsOverlap(in Shape2D other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X && Min.Y <= other.Max.Y && other.Min.Y <= Max.Y;

    /// <summary>The point of the shape nearest to <paramref name="p"/> (p itself when inside).</summary>
    public Vector2 ClosestPoint(Vector2 p)
    {
        var d = p - Center;
        if (Kind == Shape2DKind.Circle)
        {
            float length = d.Length();
            return length <= Radius ? p : Center + d * (Radius / length);
        }
        float x = Math.Clamp(Vector2.Dot(d, AxisX), -HalfSize.X, HalfSize.X);
        float y = Math.Clamp(Vector2.Dot(d, AxisY), -HalfSize.Y, HalfSize.Y);
        return Center + AxisX * x + AxisY * y;
    }

    public bool Contains(Vector2 p) => Vector2.DistanceSquared(ClosestPoint(p), p) <= 1e-12f;

    /// <summary>
    /// Whether the shapes touch (touching edges count) and, if so, the normal from <paramref name="b"/> toward
    /// <paramref name="a"/>.
    /// </summary>
    public static bool Overlap(in Shape2D a, in Shape2D b, out Vector2 normal)
    {
        normal = default;
        if (!a.BoundsOverlap(b)) return false;
        if (a.Kind == Shape2DKind.Circle && b.Kind == Shape2DKind.Circle)
        {
            var d = a.Center - b.Center;
            float reach = a.Radius + b.Radius;
            if (d.LengthSquared() > reach * reach) return false;
            normal = Direction(d);
            return true;
        }
        if (a.Kind == Shape2DKind.Circle || b.Kind == Shape2DKind.Circle)
        {
            bool circleIsA = a.Kind == Shape2DKind.Circle;
            ref readonly var circle = ref circleIsA ? ref a : ref b;
            ref readonly var box = ref circleIsA ? ref b : ref a;
            var nearest = box.ClosestPoint(circle.Center);
            var d = circle.Center - nearest;
            if (d.LengthSquared() > circle.Radius * circle.Radius) return false;
            // Centre inside the box: push out through the nearest side.
            var fromBox = d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : box.NearestSideNormal(circle.Center);
            normal = circleIsA ? fromBox : -fromBox;
            return true;
        }
        float depth = float.MaxValue;
        if (!AxisOverlap(a, b, a.AxisX, ref depth, ref normal) || !AxisOverlap(a, b, a.AxisY, ref depth, ref normal) ||
            !AxisOverlap(a, b, b.AxisX, ref depth, ref normal) || !AxisOverlap(a, b, b.AxisY, ref depth, ref normal))
            return false;
        return true;
    }

    /// <summary>
    /// Separating-axis test of two rectangles on one axis: false when a gap shows on it. An overlap smaller than
    /// <paramref name="depth"/> makes the axis (turned toward a) the normal.
    /// </summary>
    private static bool AxisOverlap(in Shape2D a, in Shape2D b, Vector2 axis, ref float depth, ref Vector2 normal)
    {
        float distance = Vector2.Dot(a.Center - b.Center, axis);
        float overlap = a.Reach(axis) + b.Reach(axis) - MathF.Abs(distance);
        if (overlap < 0) return false;
        if (overlap < depth)
        {
            depth = overlap;
            normal = distance >= 0 ? axis : -axis;
        }
        return true;
    }

    /// <summary>Half the rectangle's width along a unit axis.</summary>
    private float Reach(Vector2 axis) =>
        MathF.Abs(Vector2.Dot(AxisX, axis)) * HalfSize.X + MathF.Abs(Vector2.Dot(AxisY, axis)) * HalfSize.Y;

    private Vector2 NearestSideNormal(Vector2 p)
    {
        var d = p - Center;
        float x = Vector2.Dot(d, AxisX), y = Vector2.Dot(d, AxisY);
        return HalfSize.X - MathF.Abs(x) <= HalfSize.Y - MathF.Abs(y)
            ? AxisX * (x >= 0 ? 1 : -1)
            : AxisY * (y >= 0 ? 1 : -1);
    }

    private static Vector2 Direction(Vector2 d) => d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.UnitY;
}
