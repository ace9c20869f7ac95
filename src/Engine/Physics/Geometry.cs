/*
 * Supplies the segment and ray arithmetic that ColliderShape uses for its spheres and capsules.
 * ClosestOnSegment finds the core point from which a capsule's surface is measured, and RayCapsule
 * uses it again to reject rays starting inside. RayCapsule treats a capsule as two RaySphere caps
 * joined by a cylinder and keeps the earliest entry. Ray distances come out in world units only
 * when the direction has unit length. The class holds no state.
 */
using System.Numerics;

namespace Glidepath.Engine;

/// <summary>Closest points and ray tests of points, segments and spheres.</summary>
internal static class Geometry
{
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment shorter than about 1e-6 counts as a point, which avoids dividing by a
        // near-zero squared length.
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>The closest pair of points of segments p1-q1 and p2-q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= eps)
        {
            s = 0;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Closest approach of the two infinite lines, clamped to the first segment. For
                // parallel segments denom is near zero, so s starts at 0 and t below is fitted to
                // it.
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the second point to an end of its segment, so s must be solved
                // again for that end or the pair would no longer be closest.
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <param name="dir">Unit direction.</param>
    public static bool RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var m = origin - center;
        float c = m.LengthSquared() - radius * radius;
        if (c < 0) return false; // starts inside
        float b = Vector3.Dot(m, dir);
        // The origin is outside or on the surface here, so a ray heading away from the centre
        // cannot enter.
        if (b > 0) return false;
        float disc = b * b - c;
        if (disc < 0) return false;
        // The smaller root is the entry. From (-5,0,0) along +X to a sphere of radius 2 at zero: b
        // = -5, c = 21, disc = 4, t = 3.
        float t = -b - MathF.Sqrt(disc);
        if (t < 0) t = 0;
        if (t > maxDistance) return false;
        distance = t;
        normal = ColliderShape.SafeNormalize(origin + dir * t - center);
        return true;
    }

    public static bool RayCapsule(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        if (Vector3.DistanceSquared(ClosestOnSegment(a, b, origin), origin) < radius * radius) return false;
        float best = float.PositiveInfinity;
        if (RaySphere(origin, dir, a, radius, maxDistance, out float t, out var n) && t < best) { best = t; normal = n; }
        if (RaySphere(origin, dir, b, radius, maxDistance, out t, out n) && t < best) { best = t; normal = n; }

        // The cylinder between the caps: solve |(o + t d - a) x axis| = r.
        var ab = b - a;
        float len = ab.Length();
        if (len > 1e-6f)
        {
            var axis = ab / len;
            var m = origin - a;
            var dPerp = dir - axis * Vector3.Dot(dir, axis);
            var mPerp = m - axis * Vector3.Dot(m, axis);
            // Near zero when the ray runs along the axis; it can then enter only through a cap,
            // already tested above.
            float qa = dPerp.LengthSquared();
            if (qa > 1e-12f)
            {
                float qb = Vector3.Dot(mPerp, dPerp);
                float qc = mPerp.LengthSquared() - radius * radius;
                float disc = qb * qb - qa * qc;
                if (disc >= 0)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / qa;
                    if (tc >= 0 && tc <= maxDistance && tc < best)
                    {
                        var p = origin + dir * tc;
                        float along = Vector3.Dot(p - a, axis);
                        // The quadratic describes an endless cylinder, so a hit counts only
                        // between the two cap centres.
                        if (along >= 0 && along <= len)
                        {
                            best = tc;
                            normal = ColliderShape.SafeNormalize(p - (a + axis * along));
                        }
                    }
                }
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        return true;
    }
}
