using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// Walks an upright capsule through the solid colliders: it slides along what it meets, stands on floors no
/// steeper than <see cref="slopeLimit"/> and, in <see cref="SimpleMove"/>, falls under gravity. Triggers and the
/// colliders of its own object and subtree do not stop it.
/// </summary>
public sealed class CharacterMover : Behaviour
{
    public float radius = 0.5f;
    public float height = 2f;
    public Vector3 center = Vector3.Zero;

    /// <summary>Steepest floor, in degrees, that counts as ground.</summary>
    public float slopeLimit = 45f;

    /// <summary>Downward acceleration of <see cref="SimpleMove"/>, units per second squared.</summary>
    public float gravity = 9.81f;

    private const int ResolvePasses = 4;
    private const int MaxSubsteps = 256;
    [NonSerialized] private readonly List<ColliderShape> _nearby = new(16);
    [NonSerialized] private float _fallSpeed;

    public float Radius
    {
        get => radius;
        set => radius = value;
    }

    public float Height
    {
        get => height;
        set => height = value;
    }

    public Vector3 Center
    {
        get => center;
        set => center = value;
    }

    /// <summary>Whether the last move ended standing on ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The displacement of the last move divided by the frame time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>
    /// Moves with the horizontal part of <paramref name="velocity"/> for this frame's time, plus the fall speed
    /// gathered while in the air (reset on landing). Returns whether it stands on ground afterwards.
    /// </summary>
    public bool SimpleMove(Vector3 velocity)
    {
        float dt = Time.DeltaTime;
        _fallSpeed += gravity * dt;
        var motion = new Vector3(velocity.X * dt, -_fallSpeed * dt, velocity.Z * dt);
        Move(motion);
        if (IsGrounded) _fallSpeed = 0;
        return IsGrounded;
    }

    /// <summary>Moves by <paramref name="motion"/>, stopped and deflected by solid colliders.</summary>
    public void Move(Vector3 motion)
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        float r = MathF.Abs(radius) * MathF.Max(scale.X, scale.Z);
        float half = MathF.Max(0f, MathF.Abs(height) * scale.Y * 0.5f - r);
        var start = t.TransformPoint(center);
        var segment = new Vector3(0, half, 0);
        float groundCos = MathF.Cos(slopeLimit * Euler.Deg2Rad);

        var reach = Vector3.Abs(motion) + new Vector3(r + 0.01f) + Vector3.Abs(segment);
        _nearby.Clear();
        GameObject.World.Module<PhysicsWorld>().GatherSolids(Vector3.Min(start, start + motion) - reach, Vector3.Max(start, start + motion) + reach, t, _nearby);

        // Steps no longer than half the radius, so nothing thinner than the capsule is stepped over.
        float length = motion.Length();
        int steps = r > 0 ? Math.Clamp((int)MathF.Ceiling(length / (r * 0.5f)), 1, MaxSubsteps) : 1;
        var step = motion / steps;
        var p = start;
        bool grounded = false;
        for (int s = 0; s < steps; s++)
        {
            p += step;
            grounded = false;
            for (int pass = 0; pass < ResolvePasses; pass++)
            {
                bool pushed = false;
                for (int i = 0; i < _nearby.Count; i++)
                {
                    if (!Penetration(p - segment, p + segment, r, _nearby[i], out var normal, out float depth)) continue;
                    p += normal * depth;
                    pushed = true;
                    if (normal.Y >= groundCos) grounded = true;
                }
                if (!pushed) break;
            }
        }
        IsGrounded = grounded;
        var moved = p - start;
        t.Position += moved;
        float dt = Time.DeltaTime;
        Velocity = dt > 0 ? moved / dt : Vector3.Zero;
    }

    /// <summary>How far, and along which direction, the capsule a-b of radius r must go to leave the shape.</summary>
    private static bool Penetration(Vector3 a, Vector3 b, float r, in ColliderShape shape, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0;
        Vector3 onSegment, onShape;
        float reach = r;
        switch (shape.Kind)
        {
            case ShapeKind.Sphere:
                onShape = shape.Center;
                onSegment = Geometry.ClosestOnSegment(a, b, onShape);
                reach += shape.Radius;
                break;
            case ShapeKind.Capsule:
                Geometry.ClosestSegmentSegment(a, b, shape.Center - shape.SegmentHalf, shape.Center + shape.SegmentHalf, out onSegment, out onShape);
                reach += shape.Radius;
                break;
            default:
                // Alternate projections between the segment and the box; both are convex, so this settles fast.
                onSegment = (a + b) * 0.5f;
                onShape = shape.ClosestPoint(onSegment);
                for (int i = 0; i < 4; i++)
                {
                    onSegment = Geometry.ClosestOnSegment(a, b, onShape);
                    onShape = shape.ClosestPoint(onSegment);
                }
                break;
        }
        var d = onSegment - onShape;
        float dist = d.Length();
        if (dist >= reach) return false;
        if (dist > 1e-6f)
        {
            normal = d / dist;
            depth = reach - dist + 1e-4f;
            return true;
        }
        if (shape.Kind != ShapeKind.Box)
        {
            normal = Vector3.UnitY;
            depth = reach + 1e-4f;
            return true;
        }
        // The core is inside the box: leave through the nearest face.
        var local = shape.ToLocal(onSegment);
        var h = shape.HalfExtents;
        float px = h.X - MathF.Abs(local.X), py = h.Y - MathF.Abs(local.Y), pz = h.Z - MathF.Abs(local.Z);
        if (py <= px && py <= pz)
        {
            normal = shape.AxisY * (local.Y >= 0 ? 1 : -1);
            depth = py + r + 1e-4f;
        }
        else if (px <= pz)
        {
            normal = shape.AxisX * (local.X >= 0 ? 1 : -1);
            depth = px + r + 1e-4f;
        }
        else
        {
            normal = shape.AxisZ * (local.Z >= 0 ? 1 : -1);
            depth = pz + r + 1e-4f;
        }
        return true;
    }
}
