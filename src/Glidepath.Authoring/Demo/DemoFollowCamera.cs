using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Authoring.Demo;

/// <summary>Keeps the camera behind and above the target along its heading, without rolling, so a bank shows.</summary>
public sealed class DemoFollowCamera : Behaviour
{
    public Transform? target;
    public float distance = 15f;
    public float height = 9f;
    public float lookAhead = 2f;
    /// <summary>Aim below the target so its shadow on the ground stays in view.</summary>
    public float lookBelow = 4f;

    protected override void LateUpdate()
    {
        if (target == null || !IsAlive(target)) return;
        var heading = target.Forward;
        heading.Y = 0;
        heading = heading.LengthSquared() > 1e-6f ? Vector3.Normalize(heading) : Vector3.UnitZ;
        var focus = target.Position;
        Transform.Position = focus - heading * distance + Vector3.UnitY * height;
        Transform.LookAt(focus + heading * lookAhead - Vector3.UnitY * lookBelow);
    }
}
