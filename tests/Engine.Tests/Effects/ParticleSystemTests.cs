/*
 * Steps a world in fixed frames to check how a ParticleSystem emits, moves, ages and draws random
 * numbers. Make builds a stopped, emptied system with no rate and lets the test fill in its
 * fields. The test then calls Play and steps frames with Run or Frame before it reads the counts
 * and particles. A burst at time 0 comes out of the first frame at age zero, so the expected ages
 * are one frame short of the time played.
 */
using System.Numerics;
using Glidepath.Engine;
using Glidepath.Engine.Tests.Core;

namespace Glidepath.Engine.Tests.Effects;

public class ParticleSystemTests : WorldTest
{
    private ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var go = new GameObject("confetti");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Stop(clear: true); // added outside a build, it woke with the default settings
        // Zeroed before setup runs, so a test that adds only a burst counts the burst's particles
        // and nothing else.
        ps.rateOverTime = 0;
        setup(ps);
        return ps;
    }

    /// <summary>
    /// Each frame is 0.1 s, so Run(5) plays half a second; the expected counts and ages below rest
    /// on that step.
    /// </summary>
    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Frame(0.1f);
    }

    [Theory]
    [InlineData(30, 0f, 100, false, 30)]
    [InlineData(30, 20f, 100, false, 40)] // the burst plus 0.5 s at 20 a second
    [InlineData(0, 20f, 100, false, 10)]
    [InlineData(50, 0f, 20, false, 20)] // the capacity caps a burst
    [InlineData(5, 0f, 100, true, 10)] // a looping cycle of 0.3 s bursts again
    public void BurstsAndRateFillUpToTheCapacity(int burst, float rate, int capacity, bool looping, int expected)
    {
        var ps = Make(p =>
        {
            p.bursts.Add(new ParticleBurst { time = 0, count = burst });
            p.rateOverTime = rate;
            p.maxParticles = capacity;
            p.looping = looping;
            // One cycle of 1 s outlasts the 0.5 s run, so the rate is not cut short. Cycles of 0.3
            // s start at 0 and 0.3 s within it, which gives 2 x 5 = 10 particles.
            p.duration = looping ? 0.3f : 1f;
            // Longer than the run, so no particle dies and the count is all that was emitted.
            p.startLifetime = 2f;
        });
        ps.Play();
        Run(5);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void ParticlesFlyFallFadeAndDieAfterTheirLifetime()
    {
        var ps = Make(p =>
        {
            p.bursts.Add(new ParticleBurst { time = 0, count = 12 });
            p.looping = false;
            p.duration = 0.5f;
            p.startLifetime = 1f;
            p.startSpeed = 10f;
            p.spreadAngle = 0f; // straight up
            p.gravity = new Vector3(0, -10, 0);
            p.startColor = Color.White;
            p.endColor = Color.Clear;
            p.worldSpace = true;
        });
        ps.Transform.Position = new Vector3(0, 5, 0);
        ps.Play();
        // The burst leaves from where the system stands in this frame, so the move to x = 100 has
        // to come after it.
        Frame(0.1f);
        Assert.Equal(12, ps.ParticleCount);
        ps.Transform.Position = new Vector3(100, 0, 0); // world-space particles stay behind
        Run(5);

        var p = ps.Particles[0];
        // Six frames have run but the first only emitted: 5 x 0.1 s = 0.5. That is half the
        // lifetime, so the alpha below is halfway from 1 to 0.
        Assert.Equal(0.5f, p.Age, 4);
        Assert.Equal(0f, p.Position.X, 4);
        // The sum starts at 0.9, not 1.0, because a step applies gravity to the velocity before
        // moving the particle; the height comes to 8.5.
        Assert.Equal(5f + 0.9f + 0.8f + 0.7f + 0.6f + 0.5f, p.Position.Y, 4); // rose, slowing down: 10 a second less 1 each step
        Assert.Equal(5f, p.Velocity.Y, 4);
        Assert.Equal(0.5f, p.Color.A, 4);
        Assert.False(ps.IsPlaying); // a cycle of 0.5 s without looping has ended
        // Emission is over, but the system counts as running until its last particle dies.
        Assert.True(ps.IsRunning);

        Run(5);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsRunning);
    }

    [Fact]
    public void StopKeepsTheLiveParticlesAndClearRemovesThem()
    {
        var ps = Make(p =>
        {
            p.rateOverTime = 100;
            // Far longer than the 0.4 s played, so a changed count could only mean that Stop let
            // emission go on or removed particles.
            p.startLifetime = 10;
        });
        ps.Play();
        Run(2);
        int count = ps.ParticleCount;
        ps.Stop();
        Run(2);
        Assert.Equal(count, ps.ParticleCount);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Theory]
    [InlineData(3f)] // smoke spreads out
    [InlineData(0.25f)] // sparks burn down
    [InlineData(1f)]
    public void AParticleGrowsOrShrinksToItsEndSizeOverItsLife(float endSizeScale)
    {
        var ps = Make(p =>
        {
            p.bursts.Add(new ParticleBurst { time = 0, count = 4 });
            p.looping = false;
            p.startLifetime = 1f;
            p.startSize = 2f;
            p.endSizeScale = endSizeScale;
        });
        ps.Play();
        Frame(0.1f);
        Run(4);
        Assert.Equal(0.4f, ps.Particles[0].Age, 4);
        // The size is linear in the share of life spent: at 0.4, an end scale of 3 gives 2 x (1 +
        // 2 x 0.4) = 3.6 and one of 0.25 gives 1.4.
        Assert.Equal(2f * (1f + (endSizeScale - 1f) * 0.4f), ps.Particles[0].Size, 4);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.6f, false)]
    [InlineData(1f, true)]
    public void TheSpeedSpreadKeepsEachStartSpeedBetweenItsShareAndTheFullSpeed(float spread, bool chunks)
    {
        var ps = Make(p =>
        {
            p.bursts.Add(new ParticleBurst { time = 0, count = 200 });
            p.maxParticles = 200;
            p.looping = false;
            p.startLifetime = 10f;
            p.startSpeed = 10f;
            p.speedSpread = spread;
            p.chunks = chunks;
        });
        ps.Play();
        Frame(0.01f);
        // With no particles at all, slowest would stay at MaxValue and fail the range check below.
        float slowest = float.MaxValue, fastest = 0f;
        foreach (var particle in ps.Particles)
        {
            float speed = particle.Velocity.Length();
            slowest = MathF.Min(slowest, speed);
            fastest = MathF.Max(fastest, speed);
            Assert.InRange(particle.Spin, 0f, chunks ? 1f : 0f);
        }
        // A spread of 0.6 allows speeds from 4 to 10 and a spread of 0 only 10; the 1e-3 absorbs
        // rounding in the length.
        Assert.InRange(slowest, 10f * (1f - spread) - 1e-3f, 10f);
        Assert.InRange(fastest, slowest, 10f + 1e-3f);
        // Spread out, the speeds do differ: over 200 particles nearly the whole range is used.
        if (spread > 0f) Assert.True(fastest - slowest > 0.8f * 10f * spread, $"speeds from {slowest} to {fastest}");
    }

    [Fact]
    public void AnEffectWithoutSpreadOrChunksTakesAsManyOfTheGamesRandomNumbersAsBefore()
    {
        // Recorded runs replay from the game's seed: a plain effect must leave the sequence where it always did,
        // two numbers a particle (the cone's angle and the turn around it).
        var ps = Make(p =>
        {
            p.bursts.Add(new ParticleBurst { time = 0, count = 7 });
            p.looping = false;
        });
        // Seeded after Make, so numbers drawn during the setup do not count and both generators
        // start level at Play.
        World.Random.SetSeed(42);
        var reference = new RandomGenerator(42);
        ps.Play();
        Frame(0.01f);
        Assert.Equal(7, ps.ParticleCount);
        // Skips 7 particles x 2 numbers = 14; the fifteenth must then agree, so a single draw more
        // or fewer shows up.
        for (int i = 0; i < 14; i++) reference.NextUInt();
        Assert.Equal(reference.NextUInt(), World.Random.NextUInt());
    }
}
