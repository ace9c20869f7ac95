using Glidepath.Engine;

namespace Orvel;

/// <summary>The game's object pools and the size of a pool that gives none of its own.</summary>
public class PoolingConfig : ConfigAsset
{
    public int defaultCapacity;
    public Pool[] pools = [];

    public int Capacity => defaultCapacity;

    public Pool[] Pools => pools;
}
