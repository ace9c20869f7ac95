using System.Numerics;

namespace Glidepath.Engine;

/// <summary>An oriented box of <see cref="size"/> (local units) about the centre.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeEdited();
        }
    }

    internal override ColliderShape ComputeShape()
    {
        ReadPose(out var c, out var q, out var s);
        return ColliderShape.Box(c, q, size * s * 0.5f);
    }
}
