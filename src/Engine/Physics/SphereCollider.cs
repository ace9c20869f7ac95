namespace Glidepath.Engine;

/// <summary>A sphere about the centre; a non-uniform scale takes its largest component.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeEdited();
        }
    }

    internal override ColliderShape ComputeShape()
    {
        ReadPose(out var c, out _, out var s);
        return ColliderShape.Sphere(c, MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
