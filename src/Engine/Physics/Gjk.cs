using System.Numerics;

namespace Glidepath.Engine;

internal interface ISupport
{
    Vector3 Center { get; }
    Vector3 Support(Vector3 d);
}

/// <summary>A shape at one pose.</summary>
internal readonly struct Posed : ISupport
{
    private readonly ColliderShape _shape;
    public Posed(in ColliderShape shape) => _shape = shape;
    public Vector3 Center => _shape.Center;
    public Vector3 Support(Vector3 d) => _shape.Support(d);
}

/// <summary>
/// The hull of a shape at its previous and its current pose: the volume it swept during one step when it
/// moved in a straight line. The previous pose may be shifted to make the motion relative to the other shape.
/// </summary>
internal readonly struct Swept : ISupport
{
    private readonly ColliderShape _from, _to;
    private readonly Vector3 _shift;

    public Swept(in ColliderShape from, in ColliderShape to, Vector3 shift)
    {
        _from = from;
        _to = to;
        _shift = shift;
    }

    public Vector3 Center => (_from.Center + _shift + _to.Center) * 0.5f;

    public Vector3 Support(Vector3 d)
    {
        var a = _from.Support(d) + _shift;
        var b = _to.Support(d);
        return Vector3.Dot(a, d) >= Vector3.Dot(b, d) ? a : b;
    }
}

/// <summary>Overlap of two convex shapes given by their support functions (boolean GJK).</summary>
internal static class Gjk
{
    private const int MaxIterations = 48;

    public static bool Overlap(in ColliderShape a, in ColliderShape b) => Intersect(new Posed(a), new Posed(b));

    public static bool Intersect<TA, TB>(in TA a, in TB b) where TA : struct, ISupport where TB : struct, ISupport
    {
        var d = a.Center - b.Center;
        if (d.LengthSquared() < 1e-12f) d = Vector3.UnitX;
        Vector3 s0 = Minkowski(a, b, d), s1 = default, s2 = default, s3 = default;
        int n = 1;
        d = -s0;
        for (int iteration = 0; iteration < MaxIterations; iteration++)
        {
            if (d.LengthSquared() < 1e-14f) return true; // the origin lies on the simplex
            var p = Minkowski(a, b, d);
            if (Vector3.Dot(p, d) < 0) return false;
            // Newest point first.
            s3 = s2;
            s2 = s1;
            s1 = s0;
            s0 = p;
            n++;
            if (Next(ref s0, ref s1, ref s2, ref s3, ref n, ref d)) return true;
        }
        return true; // still creeping toward the origin: the shapes touch within rounding
    }

    private static Vector3 Minkowski<TA, TB>(in TA a, in TB b, Vector3 d) where TA : struct, ISupport where TB : struct, ISupport
        => a.Support(d) - b.Support(-d);

    private static Vector3 Triple(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(Vector3.Cross(a, b), c);

    /// <summary>Reduces the simplex to the feature nearest the origin and picks the next search direction.</summary>
    private static bool Next(ref Vector3 a, ref Vector3 b, ref Vector3 c, ref Vector3 d, ref int n, ref Vector3 dir)
    {
        switch (n)
        {
            case 2:
                return Line(ref a, ref b, ref n, ref dir);
            case 3:
                return Triangle(ref a, ref b, ref c, ref n, ref dir);
            default:
                return Tetrahedron(ref a, ref b, ref c, ref d, ref n, ref dir);
        }
    }

    private static bool Line(ref Vector3 a, ref Vector3 b, ref int n, ref Vector3 dir)
    {
        var ab = b - a;
        var ao = -a;
        if (Vector3.Dot(ab, ao) > 0)
        {
            dir = Triple(ab, ao, ab);
            n = 2;
            if (dir.LengthSquared() < 1e-14f) return true; // origin on the segment
        }
        else
        {
            n = 1;
            dir = ao;
        }
        return false;
    }

    private static bool Triangle(ref Vector3 a, ref Vector3 b, ref Vector3 c, ref int n, ref Vector3 dir)
    {
        var ab = b - a;
        var ac = c - a;
        var ao = -a;
        var abc = Vector3.Cross(ab, ac);
        if (Vector3.Dot(Vector3.Cross(abc, ac), ao) > 0)
        {
            if (Vector3.Dot(ac, ao) > 0)
            {
                b = c;
                n = 2;
                dir = Triple(ac, ao, ac);
                return dir.LengthSquared() < 1e-14f;
            }
            n = 2;
            return Line(ref a, ref b, ref n, ref dir);
        }
        if (Vector3.Dot(Vector3.Cross(ab, abc), ao) > 0)
        {
            n = 2;
            return Line(ref a, ref b, ref n, ref dir);
        }
        float side = Vector3.Dot(abc, ao);
        n = 3;
        if (MathF.Abs(side) < 1e-12f * MathF.Max(1f, abc.LengthSquared())) return true; // origin in the triangle
        if (side > 0)
        {
            dir = abc;
        }
        else
        {
            (b, c) = (c, b);
            dir = -abc;
        }
        return false;
    }

    private static bool Tetrahedron(ref Vector3 a, ref Vector3 b, ref Vector3 c, ref Vector3 d, ref int n, ref Vector3 dir)
    {
        var ao = -a;
        float volume = Vector3.Dot(Vector3.Cross(b - a, c - a), d - a);
        if (MathF.Abs(volume) < 1e-12f)
        {
            // Flat: the newest point added nothing in depth; carry on with the newest triangle.
            n = 3;
            return Triangle(ref a, ref b, ref c, ref n, ref dir);
        }
        if (FacesOrigin(a, b, c, d, ao))
        {
            n = 3;
            return Triangle(ref a, ref b, ref c, ref n, ref dir);
        }
        if (FacesOrigin(a, c, d, b, ao))
        {
            b = c;
            c = d;
            n = 3;
            return Triangle(ref a, ref b, ref c, ref n, ref dir);
        }
        if (FacesOrigin(a, d, b, c, ao))
        {
            c = b;
            b = d;
            n = 3;
            return Triangle(ref a, ref b, ref c, ref n, ref dir);
        }
        return true;
    }

    /// <summary>True when the origin lies beyond face a-b-c, on the side away from the fourth point.</summary>
    private static bool FacesOrigin(Vector3 a, Vector3 b, Vector3 c, Vector3 away, Vector3 ao)
    {
        var normal = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(normal, away - a) > 0) normal = -normal;
        return Vector3.Dot(normal, ao) > 0;
    }
}
