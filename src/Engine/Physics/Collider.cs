using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// A volume on a game object that takes part in contacts and queries while it is enabled on an active object.
/// Its layer is the object's layer; its world shape follows the object's position, rotation and scale.
/// </summary>
public abstract class Collider : Behaviour, IPoseListener
{
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center;

    /// <summary>A trigger reports overlaps and never blocks a mover.</summary>
    public bool isTrigger;

    // The fields are what content sets; code that changes a shape at run time sets the properties, which wake a
    // resting collider so its kept shape is read again.
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeEdited();
        }
    }

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            ShapeEdited();
        }
    }

    public int Layer => GameObject.Layer;

    // State kept by the physics world between steps; never authored or written to content.
    [NonSerialized] internal ColliderShape Shape;
    [NonSerialized] internal ColliderShape PreviousShape;
    [NonSerialized] internal bool HasPrevious;
    [NonSerialized] internal bool Moved;
    [NonSerialized] internal bool Fresh;
    [NonSerialized] internal Vector3 SweptMin, SweptMax;
    [NonSerialized] internal bool Registered;
    [NonSerialized] internal PhysicsWorld? Owner;
    [NonSerialized] internal bool Resting;
    [NonSerialized] internal int StillSteps;
    /// <summary>Steps in which the shape changed, ever: a pair's moves since it came apart are counted on it.</summary>
    [NonSerialized] internal int Moves;
    /// <summary>Partings the world keeps that name this collider, so that taking it out looks for them only when there are some.</summary>
    [NonSerialized] internal int Partings;

    /// <summary>Wakes the collider, so its shape is read again at the next step.</summary>
    protected void ShapeEdited() => Owner?.Wake(this);

    void IPoseListener.PoseChanged() => Owner?.Wake(this);

    /// <summary>The shape in world space, read from the transform now.</summary>
    internal abstract ColliderShape ComputeShape();

    /// <summary>The point of the collider nearest to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => CurrentShape().ClosestPoint(point);

    /// <summary>
    /// The box around the collider in world space, from its pose now: the box the physics step tests with. Tools
    /// read a shape's extent here rather than probing it from afar.
    /// </summary>
    public Bounds Bounds
    {
        get
        {
            var shape = CurrentShape();
            return new Bounds(shape.Min, shape.Max);
        }
    }

    // A resting collider's kept shape is current: any move of its object wakes it.
    private ColliderShape CurrentShape() => Resting ? Shape : ComputeShape();

    protected override void OnEnable() => GameObject.World.Module<PhysicsWorld>().Register(this);

    protected override void OnDisable() => Owner?.Unregister(this);

    protected override void OnDestroy() => Owner?.Unregister(this);

    internal void ReadPose(out Vector3 worldCenter, out Quaternion rotation, out Vector3 scale)
    {
        var t = Transform;
        worldCenter = t.TransformPoint(center);
        rotation = t.Rotation;
        scale = Vector3.Abs(t.LossyScale);
    }
}
