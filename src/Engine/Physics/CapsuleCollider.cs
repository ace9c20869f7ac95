/*
 * Builds a capsule shape from a radius, a height and an axis index; the property setters store a
 * value and then call ShapeEdited, which a direct write to a public field does not do.
 */
using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// A capsule along a local axis (<see cref="direction"/> 0 = X, 1 = Y, 2 = Z); <see cref="height"/> is the whole
/// length, caps included. The radius scales with the larger of the two other axes.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeEdited();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            ShapeEdited();
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            // Checked before storing, so a rejected value leaves the old direction in place.
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: a capsule's direction is 0 (X), 1 (Y) or 2 (Z)");
            direction = value;
            ShapeEdited();
        }
    }

    internal override ColliderShape ComputeShape()
    {
        ReadPose(out var c, out var q, out var s);
        Vector3 axis;
        float along, across;
        switch (direction)
        {
            case 0:
                axis = Vector3.UnitX;
                along = s.X;
                across = MathF.Max(s.Y, s.Z);
                break;
            case 2:
                axis = Vector3.UnitZ;
                along = s.Z;
                across = MathF.Max(s.X, s.Y);
                break;
            case 1:
                axis = Vector3.UnitY;
                along = s.Y;
                across = MathF.Max(s.X, s.Z);
                break;
            default:
                // Reached when the public field was written directly, past the setter's check.
                throw new InvalidOperationException($"{this}: CapsuleCollider.direction is {direction}; it must be 0 (X), 1 (Y) or 2 (Z)");
        }
        float r = MathF.Abs(radius) * across;
        // Half the core segment between the cap centres: at scale 1, height 2 and radius 0.5 give
        // 1 - 0.5 = 0.5. A height under twice the radius clamps to 0, leaving a sphere of radius
        // r.
        float half = MathF.Max(0f, MathF.Abs(height) * along * 0.5f - r);
        return ColliderShape.Capsule(c, Vector3.Transform(axis, q) * half, r);
    }
}
