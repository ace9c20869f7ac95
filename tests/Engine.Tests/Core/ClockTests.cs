/*
 * Runs a world frame by frame with chosen lengths and checks what its clock makes of them: fixed
 * steps, scaled and real time, waits in routines and timers. Small behaviours count their
 * callbacks, and need a first frame of length zero to start them without using up time. The second
 * class checks the random generator by itself, with fixed seeds so that a result repeats.
 */
using System.Collections;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Core;

public class ClockTests : WorldTest
{
    private sealed class FixedCounter : Behaviour
    {
        public int Count;
        public float SeenDelta;
        protected override void FixedUpdate()
        {
            Count++;
            // Keeps the delta as seen from inside a fixed step, which differs from the delta of
            // the frame around it.
            SeenDelta = Time.DeltaTime;
        }
    }

    /// <summary>
    /// A step is 0.02 s. A frame of 1/3 s holds 16 whole steps (0.32 s), and the 0.013 s left over
    /// is carried on, which is how three such frames reach 50 steps and not 48.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1, 1)]
    [InlineData(0.019f, 1, 0)]
    [InlineData(0.05f, 1, 2)]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(1f / 3f, 1, 16)]
    [InlineData(1f, 1, 16)] // clamped to 1/3 s: a hitch never runs dozens of steps
    [InlineData(10f, 3, 50)] // 3 clamped frames of 1/3 s = 1 s
    public void FixedStepsFollowTheAccumulatorAndTheClamp(float delta, int frames, int expectedSteps)
    {
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        Frame(0); // let it start
        for (int i = 0; i < frames; i++) Frame(delta);
        Assert.Equal(expectedSteps, counter.Count);
        // Without a step SeenDelta was never set, so there is nothing to compare.
        if (expectedSteps > 0) Assert.Equal(Clock.FixedStep, counter.SeenDelta);
    }

    [Fact]
    public void ClampedFrameStillReportsTheRealDelta()
    {
        Frame(2f);
        // The clamp applies to the scaled delta alone; unscaled and real time keep the full two
        // seconds.
        Assert.Equal(1f / 3f, World.Clock.DeltaTime, 1e-6f);
        Assert.Equal(2f, World.Clock.UnscaledDeltaTime);
        Assert.Equal(2.0, World.Clock.RealTimeSinceStartup, 6);
        Assert.Equal(1, World.Clock.FrameCount);
    }

    private sealed class Waiter : Behaviour
    {
        public bool Scaled, Real;
        /// <summary>
        /// Both waits begin in the same frame, so a difference between them comes from the time
        /// they follow.
        /// </summary>
        protected override void Start()
        {
            StartRoutine(WaitScaled());
            StartRoutine(WaitReal());
        }
        private IEnumerator WaitScaled() { yield return new WaitForSeconds(1f); Scaled = true; }
        private IEnumerator WaitReal() { yield return new WaitForSecondsRealtime(1f); Real = true; }
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledWaitsAndFixedStepsWhileRealWaitsGoOn()
    {
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        var waiter = counter.GameObject.AddComponent<Waiter>();
        Frame(0);
        World.Clock.TimeScale = 0;
        // Two seconds of real time, twice what the real wait needs.
        for (int i = 0; i < 120; i++) Frame(1f / 60f);
        Assert.Equal(0, counter.Count);
        Assert.Equal(0f, World.Clock.DeltaTime);
        Assert.False(waiter.Scaled);
        Assert.True(waiter.Real);

        World.Clock.TimeScale = 1;
        // The extra frame leaves room for float rounding in the one-second wait. 61/60 s is 50.8
        // steps, so the count is still 50.
        for (int i = 0; i < 61; i++) Frame(1f / 60f);
        Assert.True(waiter.Scaled);
        Assert.Equal(50, counter.Count);
    }

    [Fact]
    public void TimeScaleStretchesScaledTime()
    {
        World.Clock.TimeScale = 0.5f;
        Frame(0.1f);
        Assert.Equal(0.05f, World.Clock.DeltaTime, 1e-6f);
        Assert.Throws<ArgumentOutOfRangeException>(() => World.Clock.TimeScale = -1);
    }

    [Fact]
    public void RealTimeTimersFireOnTheMainLoopWhenDue()
    {
        int fired = 0;
        World.Clock.TimeScale = 0;
        World.After(0.5, () => fired++);
        // 29 frames come to 0.483 s, just short of the delay. The two after them pass it, and the
        // count of 1 also shows that the timer does not repeat.
        for (int i = 0; i < 29; i++) Frame(1f / 60f);
        Assert.Equal(0, fired);
        Frame(1f / 60f);
        Frame(1f / 60f);
        Assert.Equal(1, fired);
        // With no delay the action runs inside the call itself, before another frame.
        World.After(0, () => fired++);
        Assert.Equal(2, fired);
    }
}

public class RandomTests
{
    [Fact]
    public void IntegerRangeExcludesTheUpperBoundAndFloatRangeIncludesBoth()
    {
        var r = new RandomGenerator(3);
        // With 5000 draws over three values, a value that can occur is practically certain to turn
        // up.
        var ints = Enumerable.Range(0, 5000).Select(_ => r.Range(2, 5)).ToHashSet();
        Assert.Equal([2, 3, 4], ints.Order());
        // Equal bounds give that bound back, although the upper one is otherwise excluded.
        Assert.Equal(7, r.Range(7, 7));
        for (int i = 0; i < 5000; i++) Assert.InRange(r.Range(-1f, 1f), -1f, 1f);
        Assert.Equal(1f, r.Range(1f, 1f));
    }

    [Fact]
    public void TheSameSeedGivesTheSameSequence()
    {
        var a = new RandomGenerator(42);
        var b = new RandomGenerator(42);
        var c = new RandomGenerator(43);
        // Stored as an array because the query is lazy: going through it a second time would draw
        // further numbers from the generator.
        var sa = Enumerable.Range(0, 10).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 10).Select(_ => b.Range(0, 1000)));
        Assert.NotEqual(sa, Enumerable.Range(0, 10).Select(_ => c.Range(0, 1000)));
    }
}
