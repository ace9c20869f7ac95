using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// A particle effect, simulated headless on scaled time: bursts and a steady rate per cycle, particles that fly
/// out in a cone around the object's up axis, fall with gravity and fade from the start to the end colour.
/// The particles live in one array of fixed capacity; the desktop backend draws <see cref="Particles"/>.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>More particles than any effect shows: the capacity, and a burst, are at most this.</summary>
    public const int MaxParticlesLimit = 10_000;

    public bool playOnAwake = true;
    public bool looping = true;
    /// <summary>Seconds of one emission cycle.</summary>
    [Range(0, 1e6)] public float duration = 5f;
    /// <summary>The capacity: emission stops while this many particles live.</summary>
    [Range(0, MaxParticlesLimit)] public int maxParticles = 1000;
    [Range(0, 1e6)] public float startLifetime = 5f;
    [Range(-1e6, 1e6)] public float startSpeed = 5f;
    [Range(0, 1e6)] public float startSize = 1f;
    /// <summary>The size at the end of a particle's life, as a share of its start size (smoke grows, sparks shrink).</summary>
    [Range(0, 1e3)] public float endSizeScale = 1f;
    /// <summary>How much the start speed varies from particle to particle: 0 all alike, 1 anywhere from still to full.</summary>
    [Range(0, 1)] public float speedSpread;
    /// <summary>Drawn as small tumbling blocks (the pieces of a wreck) instead of soft dots.</summary>
    public bool chunks;
    /// <summary>Adds its light to what lies behind it instead of covering it: fire, sparks, fireworks.</summary>
    public bool glow;
    public Color startColor = Color.White;
    /// <summary>The colour at the end of a particle's life; it blends there from the start colour.</summary>
    public Color endColor = Color.White;
    /// <summary>Acceleration in units per second squared, in world space.</summary>
    public Vector3 gravity;
    /// <summary>Particles emitted per second while playing.</summary>
    [Range(0, 1e6)] public float rateOverTime = 10f;
    [Required, MaxCount(64)] public List<ParticleBurst> bursts = new();
    /// <summary>Half-angle in degrees of the emission cone around the object's up axis; 180 for every way.</summary>
    public float spreadAngle = 25f;
    /// <summary>Whether particles stay where they were emitted when the object moves (else they move with it).</summary>
    public bool worldSpace;

    private Particle[] _particles = [];
    private bool[] _burstFired = [];
    private int _count;
    private bool _emitting;
    private float _time;
    private float _rateCarry;

    /// <summary>Emitting: from <see cref="Play"/> until <see cref="Stop"/> or the end of a cycle that does not loop.</summary>
    public bool IsPlaying => _emitting;

    /// <summary>Emitting or still showing particles.</summary>
    public bool IsRunning => _emitting || _count > 0;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _time;

    // Every time it is switched on it starts afresh, so a pooled or reused effect plays again. Its particles are made
    // room for here, so the first burst in the middle of play allocates nothing.
    protected override void OnEnable()
    {
        GameObject.World.Module<EffectsRegistry>().Add(this);
        _emitting = false;
        Clear();
        EnsureCapacity();
        if (_burstFired.Length != bursts.Count) _burstFired = new bool[bursts.Count];
        if (playOnAwake) Play();
    }

    protected override void OnDisable() => GameObject.World.Module<EffectsRegistry>().Remove(this);

    public void Play()
    {
        if (_emitting) return;
        _emitting = true;
        StartCycle();
        _time = 0;
        _rateCarry = 0;
    }

    /// <summary>Stops emitting; the particles already out live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, as far as the capacity allows.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        var t = Transform;
        var origin = worldSpace ? t.Position : Vector3.Zero;
        var rotation = worldSpace ? t.Rotation : Quaternion.Identity;
        var random = GameObject.World.Random;
        float cosSpread = MathF.Cos(Math.Clamp(spreadAngle, 0f, 180f) * Euler.Deg2Rad);
        for (int n = 0; n < count && _count < _particles.Length; n++)
        {
            // Uniform over the spherical cap around up.
            float cos = random.Range(cosSpread, 1f);
            float sin = MathF.Sqrt(Math.Max(0f, 1f - cos * cos));
            float around = random.Range(0f, 2f * MathF.PI);
            var direction = Vector3.Transform(new Vector3(sin * MathF.Cos(around), cos, sin * MathF.Sin(around)), rotation);
            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = direction * (speedSpread > 0f ? startSpeed * (1f - Math.Min(speedSpread, 1f) * random.Range(0f, 1f)) : startSpeed),
                Lifetime = startLifetime,
                Size = startSize,
                Color = startColor,
                // Drawn only for the effects that use it, so the others leave the game's sequence as it was.
                Spin = chunks ? random.Range(0f, 1f) : 0f,
            };
        }
    }

    /// <summary>Where a particle is in the world, whichever space the system simulates in.</summary>
    public Vector3 WorldPosition(in Particle particle) => worldSpace ? particle.Position : Transform.TransformPoint(particle.Position);

    protected override void Update() => Simulate(GameObject.World.Clock.DeltaTime);

    private void Simulate(float dt)
    {
        if (dt <= 0) return;
        // Gravity is a world acceleration; bring it into the system's space when simulating locally.
        var g = worldSpace ? gravity : Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i--] = _particles[--_count];
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            float life = p.Age / p.Lifetime;
            p.Color = Color.Lerp(startColor, endColor, life);
            p.Size = startSize * (1f + (endSizeScale - 1f) * life);
        }
        if (_emitting) AdvanceEmission(dt);
    }

    private void AdvanceEmission(float dt)
    {
        _time += dt;
        _rateCarry += Math.Max(0f, rateOverTime) * dt;
        int steady = (int)_rateCarry;
        _rateCarry -= steady;
        if (_time < duration)
        {
            FireBursts(_time);
            Emit(steady);
            return;
        }
        FireBursts(duration);
        Emit(steady);
        if (!looping)
        {
            _emitting = false;
            return;
        }
        _time = duration > 0 ? _time % duration : 0;
        StartCycle();
        FireBursts(_time);
    }

    private void StartCycle()
    {
        if (_burstFired.Length != bursts.Count) _burstFired = new bool[bursts.Count];
        else Array.Clear(_burstFired);
    }

    private void FireBursts(float upTo)
    {
        for (int i = 0; i < bursts.Count && i < _burstFired.Length; i++)
        {
            var b = bursts[i];
            if (_burstFired[i] || b.time > upTo) continue;
            _burstFired[i] = true;
            Emit(b.count);
        }
    }

    private void EnsureCapacity()
    {
        int capacity = Math.Max(0, maxParticles);
        if (_particles.Length == capacity) return;
        // Only when the setting changed, which content does once.
        var resized = new Particle[capacity];
        _count = Math.Min(_count, capacity);
        Array.Copy(_particles, resized, _count);
        _particles = resized;
    }
}
