using System.Numerics;

namespace Glidepath.Engine;

/// <summary>One live particle. Position and velocity are in world space or the system's local space, as it simulates.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
    /// <summary>A number from 0 to 1 of its own, which sets how a chunk tumbles.</summary>
    public float Spin;
}
