/*
 * Checks how routines are started, resumed, nested and stopped. Host supplies the iterators and
 * records their progress in its own Steps list, which stays readable after its object is
 * destroyed. A routine runs up to its first yield inside StartRoutine, and each Frame then moves
 * it on, so an expected list holds one entry from the start call plus one per frame stepped.
 */
using System.Collections;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Core;

public class RoutineTests : WorldTest
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> Steps = new();

        /// <summary>
        /// Never ends by itself, so the count in the last entry tells how many times the routine
        /// was resumed before something stopped it.
        /// </summary>
        public IEnumerator Counting(string name)
        {
            for (int i = 0; ; i++)
            {
                Steps.Add($"{name}{i}");
                yield return null;
            }
        }

        public IEnumerator Outer()
        {
            Steps.Add("outer-start");
            yield return Inner();
            Steps.Add("outer-end");
        }

        private IEnumerator Inner()
        {
            Steps.Add("inner");
            yield return null;
            Steps.Add("inner-end");
        }
    }

    private Host NewHost() => new GameObject("host").AddComponent<Host>();

    [Fact]
    public void FirstStepRunsInsideTheStartCallAndYieldNullResumesNextFrame()
    {
        var host = NewHost();
        host.StartRoutine(host.Counting("a"));
        Assert.Equal(["a0"], host.Steps);
        Frame();
        Frame();
        Assert.Equal(["a0", "a1", "a2"], host.Steps);
    }

    [Fact]
    public void NestedRoutineRunsToItsEndBeforeTheOuterGoesOn()
    {
        var host = NewHost();
        host.StartRoutine(host.Outer());
        Assert.Equal(["outer-start", "inner"], host.Steps);
        Frame();
        // One frame finishes Inner and carries on with Outer in the same resume; the end of the
        // nested routine costs no extra frame.
        Assert.Equal(["outer-start", "inner", "inner-end", "outer-end"], host.Steps);
    }

    [Fact]
    public void StoppingOneOrAllRoutinesOfTheOwner()
    {
        var host = NewHost();
        var a = host.StartRoutine(host.Counting("a"));
        host.StartRoutine(host.Counting("b"));
        // Stopped after its first step, so "a" leaves only a0, while "b" still reaches b1 in the
        // next frame.
        host.StopRoutine(a);
        Frame();
        Assert.Equal(["a0", "b0", "b1"], host.Steps);
        Assert.False(a.IsRunning);

        host.StopAllRoutines();
        Frame();
        Assert.Equal(["a0", "b0", "b1"], host.Steps);
    }

    [Fact]
    public void RoutinesOfADeactivatedOrDestroyedOwnerStop()
    {
        var host = NewHost();
        var r = host.StartRoutine(host.Counting("a"));
        host.GameObject.SetActive(false);
        Frame();
        // Deactivation ends the routine for good: switching the object on again does not take it
        // up where it stopped, so a1 never appears.
        host.GameObject.SetActive(true);
        Frame();
        Assert.Equal(["a0"], host.Steps);
        Assert.False(r.IsRunning);

        var other = NewHost();
        var r2 = other.StartRoutine(other.Counting("b"));
        EngineObject.Destroy(other.GameObject);
        Frame();
        Frame();
        Assert.Equal(["b0"], other.Steps);
        Assert.False(r2.IsRunning);
    }

    [Fact]
    public void ScaledWaitCanBeReusedAndResumesOnTime()
    {
        var host = NewHost();
        var wait = new WaitForSeconds(0.1f);
        int resumed = 0;
        IEnumerator Body()
        {
            while (true)
            {
                yield return wait;
                resumed++;
            }
        }
        host.StartRoutine(Body());
        // Five frames of 1/60 make about 0.083 seconds, short of 0.1. The sixth reaches 0.1 only
        // up to rounding, so two more frames are stepped before the check. The same wait object
        // must count afresh for the second pass, which leaves the total at 1.
        for (int i = 0; i < 5; i++) Frame(1f / 60f);
        Assert.Equal(0, resumed);
        Frame(1f / 60f);
        Frame(1f / 60f);
        Assert.Equal(1, resumed);
    }
}
