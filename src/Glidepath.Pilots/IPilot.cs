using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Pilots;

/// <summary>Decides where the stick should be for the coming frame, from what can be seen of the world now.</summary>
public interface IPilot
{
    /// <summary>The wanted deflection, each axis -1..1, right and up positive.</summary>
    Vector2 Steer(World world);
}
