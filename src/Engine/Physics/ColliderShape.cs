using System.Numerics;

namespace Glidepath.Engine;

internal enum ShapeKind : byte { Sphere, Capsule, Box }

/// <summary>
/// A collider's shape in world space: a core (point, segment or box) inflated by a radius. Every test in the
/// physics step and the queries works on this, so the transform chain is walked once per collider.
/// </summary>
internal struct ColliderShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ; // box axes, unit length
    public Vector3 HalfExtents;         // box
    public Vector3 SegmentHalf;         // capsule: from the centre to one end of the core segment
    public float Radius;                // sphere and capsule
    public Vector3 Min, Max;            // bounding box

    public static ColliderShape Sphere(Vector3 center, float radius)
    {
        var s = new ColliderShape { Kind = ShapeKind.Sphere, Center = center, Radius = radius };
        s.ComputeBounds();
        return s;
    }

    public static ColliderShape Capsule(Vector3 center, Vector3 segmentHalf, float radius)
    {
        var s = new ColliderShape { Kind = ShapeKind.Capsule, Center = center, SegmentHalf = segmentHalf, Radius = radius };
        s.ComputeBounds();
        return s;
    }

    public static ColliderShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var s = new ColliderShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            HalfExtents = Vector3.Abs(halfExtents),
        };
        s.ComputeBounds();
        return s;
    }

    private void ComputeBounds()
    {
        Vector3 extent;
        switch (Kind)
        {
            case ShapeKind.Sphere:
                extent = new Vector3(Radius);
                break;
            case ShapeKind.Capsule:
                extent = Vector3.Abs(SegmentHalf) + new Vector3(Radius);
                break;
            default:
                extent = Vector3.Abs(AxisX) * HalfExtents.X + Vector3.Abs(AxisY) * HalfExtents.Y + Vector3.Abs(AxisZ) * HalfExtents.Z;
                break;
        }
        Min = Center - extent;
        Max = Center + extent;
    }

    public readonly bool SameAs(in ColliderShape o) =>
        Kind == o.Kind && Center == o.Center && Radius == o.Radius && SegmentHalf == o.SegmentHalf &&
        HalfExtents == o.HalfExtents && AxisX == o.AxisX && AxisY == o.AxisY;

    /// <summary>The farthest point of the shape along <paramref name="d"/>.</summary>
    public readonly Vector3 Support(Vector3 d)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                return Center + Radius * SafeNormalize(d);
            case ShapeKind.Capsule:
                return Center + (Vector3.Dot(d, SegmentHalf) >= 0 ? SegmentHalf : -SegmentHalf) + Radius * SafeNormalize(d);
            default:
                return Center
                    + (Vector3.Dot(d, AxisX) >= 0 ? AxisX : -AxisX) * HalfExtents.X
                    + (Vector3.Dot(d, AxisY) >= 0 ? AxisY : -AxisY) * HalfExtents.Y
                    + (Vector3.Dot(d, AxisZ) >= 0 ? AxisZ : -AxisZ) * HalfExtents.Z;
        }
    }

    public readonly Vector3 ToLocal(Vector3 p)
    {
        var r = p - Center;
        return new Vector3(Vector3.Dot(r, AxisX), Vector3.Dot(r, AxisY), Vector3.Dot(r, AxisZ));
    }

    public readonly Vector3 FromLocal(Vector3 l) => Center + AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;

    /// <summary>The point of the shape nearest to <paramref name="p"/> (p itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                {
                    var d = p - Center;
                    float len = d.Length();
                    return len <= Radius ? p : Center + d * (Radius / len);
                }
            case ShapeKind.Capsule:
                {
                    var c = Geometry.ClosestOnSegment(Center - SegmentHalf, Center + SegmentHalf, p);
                    var d = p - c;
                    float len = d.Length();
                    return len <= Radius ? p : c + d * (Radius / len);
                }
            default:
                {
                    var l = ToLocal(p);
                    l = Vector3.Clamp(l, -HalfExtents, HalfExtents);
                    return FromLocal(l);
                }
        }
    }

    /// <summary>The radius added around the core: 0 for a box.</summary>
    public readonly float CoreRadius => Kind == ShapeKind.Box ? 0f : Radius;

    /// <summary>The point of the core (centre, segment or box) nearest to <paramref name="p"/>.</summary>
    public readonly Vector3 CoreClosest(Vector3 p) => Kind switch
    {
        ShapeKind.Sphere => Center,
        ShapeKind.Capsule => Geometry.ClosestOnSegment(Center - SegmentHalf, Center + SegmentHalf, p),
        _ => FromLocal(Vector3.Clamp(ToLocal(p), -HalfExtents, HalfExtents)),
    };

    /// <summary>The outward normal of the box face nearest to a point inside it.</summary>
    public readonly Vector3 NearestFaceNormal(Vector3 p)
    {
        var l = ToLocal(p);
        float px = HalfExtents.X - MathF.Abs(l.X), py = HalfExtents.Y - MathF.Abs(l.Y), pz = HalfExtents.Z - MathF.Abs(l.Z);
        if (py <= px && py <= pz) return AxisY * (l.Y >= 0 ? 1 : -1);
        if (px <= pz) return AxisX * (l.X >= 0 ? 1 : -1);
        return AxisZ * (l.Z >= 0 ? 1 : -1);
    }

    /// <summary>
    /// Where a ray from outside first meets the shape. A ray that starts inside reports nothing, so a query
    /// from within a volume finds what lies beyond it.
    /// </summary>
    public readonly bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                return Geometry.RaySphere(origin, dir, Center, Radius, maxDistance, out distance, out normal);
            case ShapeKind.Capsule:
                return Geometry.RayCapsule(origin, dir, Center - SegmentHalf, Center + SegmentHalf, Radius, maxDistance, out distance, out normal);
            default:
                return RayBox(origin, dir, maxDistance, out distance, out normal);
        }
    }

    private readonly bool RayBox(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var o = ToLocal(origin);
        var d = new Vector3(Vector3.Dot(dir, AxisX), Vector3.Dot(dir, AxisY), Vector3.Dot(dir, AxisZ));
        var h = HalfExtents;
        if (MathF.Abs(o.X) < h.X && MathF.Abs(o.Y) < h.Y && MathF.Abs(o.Z) < h.Z) return false;
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        int axis = -1;
        float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(o, i), di = Get(d, i), hi = Get(h, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float s = -1;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1;
            }
            if (t1 > tNear)
            {
                tNear = t1;
                axis = i;
                sign = s;
            }
            if (t2 < tFar) tFar = t2;
            if (tNear > tFar) return false;
        }
        if (axis < 0 || tNear < 0 || tNear > maxDistance) return false;
        distance = tNear;
        normal = (axis == 0 ? AxisX : axis == 1 ? AxisY : AxisZ) * sign;
        return true;
    }

    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    public static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-12f ? v / len : Vector3.Zero;
    }
}
