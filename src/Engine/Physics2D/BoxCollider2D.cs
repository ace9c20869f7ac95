using System.Numerics;

namespace Glidepath.Engine;

/// <summary>A rectangle of <see cref="size"/> (local units) about the offset, turned with the object about Z.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set => size = value;
    }

    internal override Shape2D ComputeShape()
    {
        ReadPose(out var c, out var axis, out var s);
        return Shape2D.Box(c, axis, Vector2.Abs(size) * s * 0.5f);
    }
}
