using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// Sits on the real camera's object and takes the live virtual camera's pose, plus its noise, after every other
/// late update of the frame. It moves the object only: the lens stays as set on <see cref="Camera"/>.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    /// <summary>The virtual camera whose pose was taken this frame, if any.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; internal set; }

    protected override void OnEnable() => GameObject.World.Module<CameraRig>().Add(this);

    protected override void OnDisable()
    {
        GameObject.World.Module<CameraRig>().Remove(this);
        ActiveVirtualCamera = null;
    }

    internal void Apply(VirtualCamera? live)
    {
        ActiveVirtualCamera = live;
        if (live == null) return;
        var position = live.RigPosition;
        var rotation = live.RigRotation;
        var noise = live.Noise;
        if (noise != null && noise.IsActiveAndEnabled && noise.amplitudeGain != 0f)
        {
            noise.Evaluate(out var offset, out var turn);
            position += Vector3.Transform(offset, rotation);
            rotation = Quaternion.Normalize(rotation * turn);
        }
        Transform.SetPositionAndRotation(position, rotation);
    }
}
