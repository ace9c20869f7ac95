namespace Glidepath.Engine;

/// <summary>A number of particles emitted at once, at a time within each cycle of the system.</summary>
public sealed class ParticleBurst
{
    [Range(0, 1e6)] public float time;
    [Range(0, ParticleSystem.MaxParticlesLimit)] public int count = 10;
}
