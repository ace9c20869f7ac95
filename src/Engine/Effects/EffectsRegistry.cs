namespace Glidepath.Engine;

/// <summary>
/// The enabled particle systems, trails and lines on active objects, kept by their OnEnable and OnDisable so
/// the window draws them without searching the scene.
/// </summary>
public sealed class EffectsRegistry : WorldModule
{
    private readonly DeferredList<ParticleSystem> _particles = new(32);
    private readonly DeferredList<TrailRenderer> _trails = new(8);
    private readonly DeferredList<LineRenderer> _lines = new(8);

    public DeferredList<ParticleSystem> ParticleSystems => _particles;

    public DeferredList<TrailRenderer> Trails => _trails;

    public DeferredList<LineRenderer> Lines => _lines;

    internal void Add(ParticleSystem p) => _particles.Add(p);

    internal void Remove(ParticleSystem p) => _particles.Remove(p);

    internal void Add(TrailRenderer t) => _trails.Add(t);

    internal void Remove(TrailRenderer t) => _trails.Remove(t);

    internal void Add(LineRenderer l) => _lines.Add(l);

    internal void Remove(LineRenderer l) => _lines.Remove(l);
}
