/*
 * Checks Motion, the pitch-only rotation library that runs beside Tween on the same transforms.
 * Each test starts RotateX on a fresh object, moves time on with Frame, given in seconds, and
 * reads the angles back. The expected angles follow from even, linear progress. Ending is covered
 * three ways: by completion, by CancelAll and by destruction of the target, and only the first may
 * call the completion callback.
 */
using System.Numerics;
using Glidepath.Engine;
using Glidepath.Engine.Tests.Core;

namespace Glidepath.Engine.Tests.Tweening;

public class MotionTests : WorldTest
{
    [Fact]
    public void RotateXTurnsOnlyThePitchTheShortestWayAndCompletes()
    {
        var plane = new GameObject("plane").Transform;
        plane.LocalEulerAngles = new Vector3(350, 0, 0);
        int completed = 0;
        // From 350 to 10 the short way is +20 degrees, so each quarter second adds 5: -10, -5, 0,
        // 5, 10. The long way would pass through 180.
        Motion.RotateX(plane, 10, 1f).SetOnComplete(() => completed++);
        Assert.True(Motion.IsTweening(plane.GameObject));

        var pitches = new List<float>();
        for (int i = 1; i <= 4; i++)
        {
            // Steering sets heading and roll every frame; the motion must keep them.
            var e = plane.LocalEulerAngles;
            plane.LocalEulerAngles = new Vector3(e.X, 5 * i, 3 * i);
            Frame(0.25f);
            // Signed brings a reading such as 355 to -5, so the pitches can be compared across the
            // zero crossing.
            pitches.Add(Euler.Signed(plane.LocalEulerAngles.X));
            Assert.Equal(5f * i, plane.LocalEulerAngles.Y, 3);
            Assert.Equal(3f * i, plane.LocalEulerAngles.Z, 3);
        }

        Assert.Equal(new[] { -5f, 0f, 5f, 10f }, pitches.Select(p => MathF.Round(p, 3)));
        Assert.Equal(1, completed);
        // The target can be asked for as a transform or as its game object, and both must stop
        // reporting a motion once it has completed.
        Assert.False(Motion.IsTweening(plane));
        Assert.False(Motion.IsTweening(plane.GameObject));
    }

    [Fact]
    public void CancelAllStopsWhereItStandsWithoutCompletion()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        bool completed = false;
        Motion.RotateX(a, 40, 1f).SetOnComplete(() => completed = true);
        var handle = Motion.RotateX(b, 20, 1f);
        Frame(0.25f);

        Motion.CancelAll();
        Assert.False(Motion.IsTweening(a));
        Assert.False(handle.IsActive);
        // Runs well past both durations, so a motion that survived the cancel would show up as a
        // changed angle or a completion. The angles must stay at a quarter of the way: 10 of 40
        // and 5 of 20.
        Frame(1f);
        Assert.Equal(10f, a.LocalEulerAngles.X, 3);
        Assert.Equal(5f, b.LocalEulerAngles.X, 3);
        Assert.False(completed);
    }

    [Fact]
    public void RunsAfterTheFirstLibraryAndIgnoresItsKillAll()
    {
        var t = new GameObject("plane").Transform;
        Motion.RotateX(t, 30, 1f);
        // The first library also writes the rotation; the pitch motion ticks later in the frame and wins on x.
        t.TweenLocalRotation(new Vector3(0, 90, 0), 1f);
        Tween.KillAll();
        Assert.True(Motion.IsTweening(t));
        // With zero duration this tween reaches its end in the next frame and writes 90 on y and 0
        // on x. The motion then puts its own pitch over that 0: a quarter of 30 is 7.5.
        t.TweenLocalRotation(new Vector3(0, 90, 0), 0f);
        Frame(0.25f);
        Assert.Equal(new Vector3(7.5f, 90, 0), Round(t.LocalEulerAngles));
    }

    /// <summary>
    /// Rounds away float noise from the angle conversion, so that whole vectors can be compared
    /// with plain equality.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    [Fact]
    public void DestroyedTargetEndsQuietly()
    {
        var go = new GameObject("plane");
        bool completed = false;
        Motion.RotateX(go.Transform, 12, 1f).SetOnComplete(() => completed = true);
        EngineObject.Destroy(go);
        // Asked before any frame has run: destruction alone must end the tweening state, without
        // waiting for a tick.
        Assert.False(Motion.IsTweening(go));
        Frame(2f);
        Assert.False(completed);
    }
}
