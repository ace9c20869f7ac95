/*
 * Checks that switching a pooled effect off and on resets what it shows, and that the world's
 * EffectsRegistry lists it only while it is on. Each test runs an effect through frames of 0.1 s
 * with the inherited Frame, toggles the object or just the component, then compares the registry
 * and the particle or point counts.
 */
using System.Numerics;
using Glidepath.Engine;
using Glidepath.Engine.Tests.Core;

namespace Glidepath.Engine.Tests.Effects;

/// <summary>Pooled effects are switched off and on again rather than made anew: each time on, they start afresh.</summary>
public class EffectReuseTests : WorldTest
{
    /// <summary>
    /// The settings go in within World.Build, so the component wakes with them rather than with the
    /// defaults. The test never calls Play: the effect starts by itself.
    /// </summary>
    private ParticleSystem Explosion() => World.Build(() =>
    {
        var ps = new GameObject("explosion").AddComponent<ParticleSystem>();
        ps.looping = false;
        ps.duration = 0.5f;
        ps.rateOverTime = 0;
        ps.startLifetime = 0.3f;
        ps.bursts.Add(new ParticleBurst { time = 0, count = 12 });
        return ps;
    });

    [Fact]
    public void AnExplosionSwitchedOffAndOnBurstsAgainAndIsDrawnOnlyWhileOn()
    {
        var ps = Explosion();
        var effects = World.Module<EffectsRegistry>();
        Frame(0.1f);
        Assert.Equal(12, ps.ParticleCount);
        // Nine frames make 0.9 s, past both the 0.5 s cycle and the 0.3 s life of the particles,
        // so nothing is left to run.
        for (int i = 0; i < 8; i++) Frame(0.1f);
        Assert.False(ps.IsRunning);

        ps.GameObject.SetActive(false);
        Assert.DoesNotContain(ps, effects.ParticleSystems);
        ps.GameObject.SetActive(true);
        Assert.Contains(ps, effects.ParticleSystems);
        Assert.True(ps.IsPlaying);
        Frame(0.1f);
        Assert.Equal(12, ps.ParticleCount);

        // Switched off mid-flight: the next time on shows only the fresh burst, not the old particles.
        ps.GameObject.SetActive(false);
        ps.GameObject.SetActive(true);
        // Coming on clears the old particles at once, but the new burst waits for the next frame,
        // hence 0 here and 12 after it.
        Assert.Equal(0, ps.ParticleCount);
        Frame(0.1f);
        Assert.Equal(12, ps.ParticleCount);

        // Without playing on start it stays quiet until asked.
        ps.playOnAwake = false;
        ps.Enabled = false;
        ps.Enabled = true;
        Frame(0.1f);
        Assert.False(ps.IsRunning);
    }

    [Fact]
    public void ATrailSwitchedOffAndOnStartsWhereTheObjectIsNow()
    {
        var go = new GameObject("wheel");
        var trail = go.AddComponent<TrailRenderer>();
        for (int i = 0; i < 3; i++)
        {
            go.Transform.Position += Vector3.UnitZ;
            Frame(0.1f);
        }
        Assert.Equal(3, trail.PositionCount);

        trail.Enabled = false;
        Assert.DoesNotContain(trail, World.Module<EffectsRegistry>().Trails);
        // The jump happens while the trail is off. A kept point would make the count more than 1
        // and draw a streak to the new place.
        go.Transform.Position = new Vector3(50, 0, 0);
        trail.Enabled = true;
        Frame(0.1f);
        Assert.Equal(1, trail.PositionCount);
        Assert.Equal(new Vector3(50, 0, 0), trail.GetPosition(0));
    }
}
