namespace Glidepath.Engine;

/// <summary>A circle about the offset; a non-uniform scale takes the larger of X and Y.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set => radius = value;
    }

    internal override Shape2D ComputeShape()
    {
        ReadPose(out var c, out _, out var s);
        return Shape2D.Circle(c, MathF.Abs(radius) * MathF.Max(s.X, s.Y));
    }
}
