using Glidepath.Engine;

namespace Orvel;

/// <summary>Hands the configured object pools to the pool registry at start-up; the entry object clears them on restart.</summary>
public class PoolInstaller : Behaviour
{
    public bool usePooling;
    public PoolingConfig? config;

    public void Init()
    {
        if (!usePooling) return;
        if (config == null)
            throw new InvalidOperationException($"PoolInstaller on '{GameObject.Path}': usePooling is set but config names no PoolingConfig");
        PoolingSystem.Init(config.Pools, config.Capacity);
    }
}
