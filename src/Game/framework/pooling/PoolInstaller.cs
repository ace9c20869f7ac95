using Glidepath.Engine;

namespace Orvel;

/// <summary>
/// Hands the configured object pools to the pool registry at start-up; the entry object clears them on restart.
/// </summary>
public class PoolInstaller : Behaviour
{
    public bool usePooling;

    public void Init()
    {
        // The game lends nothing from pools; until the pool registry is part of the build, switching pooling on is
        // a configuration error rather than a silent no-op.
        if (usePooling)
            throw new NotSupportedException($"PoolInstaller on '{GameObject.Path}': object pooling is not part of this build; set usePooling to false");
    }

    /// <summary>Clears the pool registry before a scene reload (nothing is pooled in this build).</summary>
    public static void ClearPools() { }
}
