using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// A camera placement the rig can switch to: it follows a target at an offset in the target's own space and
/// looks at another. It has no lens; the real <see cref="Camera"/> keeps its own field of view.
/// The live one is the enabled virtual camera of the highest priority (ties: the one enabled last).
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    /// <summary>The target whose position and rotation carry <see cref="followOffset"/>; none keeps the authored position.</summary>
    public Transform? follow;
    /// <summary>The target the camera points at; none keeps the authored rotation.</summary>
    public Transform? lookAt;
    /// <summary>Where the camera sits, in the follow target's axes (its scale is ignored).</summary>
    public Vector3 followOffset = new(0f, 0f, -10f);
    public int priority = 10;
    /// <summary>Seconds the position takes to close about two thirds of the way to its goal; 0 follows rigidly.</summary>
    public float positionDamping;

    [NonSerialized] private bool _placed;

    public Transform? Follow { get => follow; set => follow = value; }
    public Transform? LookAt { get => lookAt; set => lookAt = value; }
    public Vector3 FollowOffset { get => followOffset; set => followOffset = value; }
    public int Priority { get => priority; set => priority = value; }
    public float PositionDamping { get => positionDamping; set => positionDamping = value; }

    /// <summary>Raised each time it is enabled, so the most recently enabled one wins a priority tie.</summary>
    internal long EnabledStamp { get; private set; }

    /// <summary>The noise on the same object, if any.</summary>
    public CameraNoise? Noise { get; internal set; }

    /// <summary>The rig pose of this frame (the object's own world pose after <see cref="UpdateRig"/>).</summary>
    public Vector3 RigPosition => Transform.Position;
    public Quaternion RigRotation => Transform.Rotation;

    protected override void OnEnable()
    {
        var rig = GameObject.World.Module<CameraRig>();
        EnabledStamp = rig.NextStamp();
        Noise = GetComponent<CameraNoise>();
        _placed = false;
        rig.Add(this);
    }

    protected override void OnDisable() => GameObject.World.Module<CameraRig>().Remove(this);

    /// <summary>Moves this object to its rig pose for the frame; a camera just enabled lands without damping.</summary>
    internal void UpdateRig(float deltaTime)
    {
        var t = Transform;
        if (EngineObject.IsAlive(follow))
        {
            var goal = follow!.Position + Vector3.Transform(followOffset, follow.Rotation);
            if (_placed && positionDamping > 0f)
            {
                float k = 1f - MathF.Exp(-Math.Max(deltaTime, 0f) / positionDamping);
                goal = Vector3.Lerp(t.Position, goal, k);
            }
            t.Position = goal;
        }
        if (EngineObject.IsAlive(lookAt))
        {
            var forward = lookAt!.Position - t.Position;
            if (forward.LengthSquared() > 1e-12f) t.Rotation = Transform.LookRotation(forward, Vector3.UnitY);
        }
        _placed = true;
    }
}
