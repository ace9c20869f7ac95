using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Pilots;

/// <summary>Holds the stick at one deflection for the whole flight (scripted losses, tests).</summary>
public sealed class HeldStick(Vector2 deflection) : IPilot
{
    public Vector2 Deflection { get; } = deflection;

    public Vector2 Steer(World world) => Deflection;
}
