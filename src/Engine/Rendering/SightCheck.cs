using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// The render registry's test of what stands in the way of a <see cref="KeepInSight"/> box for one gather: the lines
/// from the eye to the box's middle and the middles of its faces, and the box itself stretched by its reach ahead.
/// A renderer is tested by its bounding sphere first and by its own box only when the sphere comes close; nothing is
/// allocated.
/// </summary>
internal sealed class SightCheck
{
    /// <summary>Things less tall than this (paint, fields, roads, the runway) lie on the ground: they never come in the way.</summary>
    public const float FlatHeight = 0.12f;

    private const int TargetCount = 7;
    private readonly Vector3[] _targets = new Vector3[TargetCount];
    private Vector3 _eye;
    private Transform? _keeper;
    private Box _touch;
    private float _touchRadius;
    private float _fadedAlpha, _fadeStep;

    /// <summary>Sets up the test for <paramref name="keeper"/> seen from <paramref name="eye"/>, after <paramref name="seconds"/> since the last gather.</summary>
    public void Begin(KeepInSight keeper, Vector3 eye, float seconds)
    {
        _keeper = keeper.Transform;
        _eye = eye;
        var k = _keeper.LocalToWorldMatrix;
        var half = keeper.size * 0.5f;
        var c = keeper.center;
        _targets[0] = Vector3.Transform(c, k);
        for (int axis = 0; axis < 3; axis++)
        {
            var offset = axis switch { 0 => new Vector3(half.X, 0, 0), 1 => new Vector3(0, half.Y, 0), _ => new Vector3(0, 0, half.Z) };
            _targets[1 + 2 * axis] = Vector3.Transform(c + offset, k);
            _targets[2 + 2 * axis] = Vector3.Transform(c - offset, k);
        }
        float reach = MathF.Max(0f, keeper.reachAhead);
        Axes(k, out var x, out var y, out var z, out var scale);
        _touch = new Box(Vector3.Transform(c + new Vector3(0, 0, reach * 0.5f), k), x, y, z, (half + new Vector3(0, 0, reach * 0.5f)) * scale);
        _touchRadius = _touch.Half.Length();
        _fadedAlpha = Math.Clamp(keeper.fadedAlpha, 0f, 1f);
        _fadeStep = keeper.fadeTime > 0f ? seconds / keeper.fadeTime : 1f;
    }

    /// <summary>Lets go of the keeper once the gather is over: kept, it would hold on to a scene that has gone.</summary>
    public void End() => _keeper = null;

    /// <summary>Moves the renderer's fade a step toward in the way or clear, and sets the opacity it is drawn with.</summary>
    public void Fade(MeshRenderer r)
    {
        float target = InTheWay(r) ? 1f : 0f;
        r.SightFade = r.SightFade < target ? MathF.Min(target, r.SightFade + _fadeStep) : MathF.Max(target, r.SightFade - _fadeStep);
        r.Opacity = 1f + (_fadedAlpha - 1f) * r.SightFade;
    }

    public bool InTheWay(MeshRenderer r)
    {
        var c = r.BoundsCentre;
        float radius = r.BoundsRadius;
        bool near = Vector3.Distance(c, _touch.Centre) <= radius + _touchRadius;
        for (int i = 0; i < TargetCount && !near; i++) near = SegmentDistanceSquared(c, _eye, _targets[i]) <= radius * radius;
        if (!near) return false;

        var w = r.World;
        Axes(w, out var ax, out var ay, out var az, out var scale);
        var half = new Vector3(0.5f, r.shape == PrimitiveShape.Capsule ? 1f : 0.5f, 0.5f);
        var worldHalf = half * scale;
        float height = 2f * (worldHalf.X * MathF.Abs(ax.Y) + worldHalf.Y * MathF.Abs(ay.Y) + worldHalf.Z * MathF.Abs(az.Y));
        if (height < FlatHeight || r.Transform.IsChildOf(_keeper!)) return false;
        var centre = new Vector3(w.M41, w.M42, w.M43);
        if (BoxesOverlap(new Box(centre, ax, ay, az, worldHalf), _touch)) return true;
        if (!Matrix4x4.Invert(w, out var inverse)) return false;
        var eye = Vector3.Transform(_eye, inverse);
        for (int i = 0; i < TargetCount; i++)
            if (SegmentHitsBox(eye, Vector3.Transform(_targets[i], inverse), half)) return true;
        return false;
    }

    private static void Axes(in Matrix4x4 m, out Vector3 x, out Vector3 y, out Vector3 z, out Vector3 scale)
    {
        x = new Vector3(m.M11, m.M12, m.M13);
        y = new Vector3(m.M21, m.M22, m.M23);
        z = new Vector3(m.M31, m.M32, m.M33);
        scale = new Vector3(x.Length(), y.Length(), z.Length());
        x = scale.X > 1e-6f ? x / scale.X : Vector3.UnitX;
        y = scale.Y > 1e-6f ? y / scale.Y : Vector3.UnitY;
        z = scale.Z > 1e-6f ? z / scale.Z : Vector3.UnitZ;
    }

    private static float SegmentDistanceSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector3.DistanceSquared(p, a + ab * t);
    }

    // Slabs in the box's own space; the segment's far end is the point to keep in sight, so meeting the box only there
    // (the box touching the point) is left to the overlap test.
    private static bool SegmentHitsBox(Vector3 from, Vector3 to, Vector3 half)
    {
        var d = to - from;
        float enter = 0f, leave = 0.999f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? from.X : axis == 1 ? from.Y : from.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float h = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            float t0 = (-h - o) / v, t1 = (h - o) / v;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        return true;
    }

    /// <summary>A box in world space: its centre, unit axes and half-lengths along them.</summary>
    private readonly record struct Box(Vector3 Centre, Vector3 X, Vector3 Y, Vector3 Z, Vector3 Half)
    {
        public float Extent(Vector3 l) =>
            Half.X * MathF.Abs(Vector3.Dot(X, l)) + Half.Y * MathF.Abs(Vector3.Dot(Y, l)) + Half.Z * MathF.Abs(Vector3.Dot(Z, l));

        public Vector3 Axis(int i) => i == 0 ? X : i == 1 ? Y : Z;
    }

    // The separating-axis test of two boxes: their six face normals and the nine crossings of their edges.
    private static bool BoxesOverlap(in Box a, in Box b)
    {
        var t = b.Centre - a.Centre;
        for (int i = 0; i < 3; i++)
        {
            if (Separates(a.Axis(i), t, a, b) || Separates(b.Axis(i), t, a, b)) return false;
            for (int j = 0; j < 3; j++)
                if (Separates(Vector3.Cross(a.Axis(i), b.Axis(j)), t, a, b)) return false;
        }
        return true;
    }

    private static bool Separates(Vector3 l, Vector3 t, in Box a, in Box b) =>
        l.LengthSquared() > 1e-10f && MathF.Abs(Vector3.Dot(t, l)) > a.Extent(l) + b.Extent(l);
}
