using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// A flat shape in the world's XY plane that takes part in 2D contacts while it is enabled on an active object.
/// Its pose is the object's position and scale in X and Y and its rotation about Z; Z is ignored.
/// </summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>Centre of the shape in the object's local X and Y.</summary>
    public Vector2 offset;

    /// <summary>A trigger reports overlaps; a pair of solid colliders reports collisions.</summary>
    public bool isTrigger;

    public Vector2 Offset
    {
        get => offset;
        set => offset = value;
    }

    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    // State kept by the 2D physics between steps; never authored or written to content.
    [NonSerialized] internal Shape2D Shape;
    [NonSerialized] internal bool Registered;
    [NonSerialized] internal Physics2DWorld? Owner;

    /// <summary>The shape in world space, read from the transform now.</summary>
    internal abstract Shape2D ComputeShape();

    /// <summary>Whether a world point (X and Y) lies inside or on the shape.</summary>
    public bool OverlapPoint(Vector2 point) => ComputeShape().Contains(point);

    protected override void OnEnable() => GameObject.World.Module<Physics2DWorld>().Register(this);

    protected override void OnDisable() => Owner?.Unregister(this);

    protected override void OnDestroy() => Owner?.Unregister(this);

    /// <summary>The world centre of the shape, its X axis in the plane and the absolute scale in X and Y.</summary>
    internal void ReadPose(out Vector2 center, out Vector2 axisX, out Vector2 scale)
    {
        var t = Transform;
        var world = t.TransformPoint(new Vector3(offset, 0));
        center = new Vector2(world.X, world.Y);
        var x = t.TransformDirection(Vector3.UnitX);
        var flat = new Vector2(x.X, x.Y);
        float length = flat.Length();
        // An object turned edge-on to the plane keeps an unrotated shape rather than a degenerate one.
        axisX = length > 1e-6f ? flat / length : Vector2.UnitX;
        var s = Vector3.Abs(t.LossyScale);
        scale = new Vector2(s.X, s.Y);
    }
}
