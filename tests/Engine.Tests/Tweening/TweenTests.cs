/*
 * Checks the Tween library: timing, easing, callbacks, killing, and the shortcuts for rotation,
 * height and fill. Tests start tweens, advance time with Frame in seconds, and compare values or a
 * log of callbacks. The _value field is what most plain tweens drive, and _events collects what
 * ValueTween's callbacks report; xUnit builds a new instance for each test, so both start out
 * empty. Several expected numbers depend on tweens ticking in the order they were started, so
 * reordering the starts changes the results.
 */
using System.Numerics;
using Glidepath.Engine;
using Glidepath.Engine.Tests.Core;

namespace Glidepath.Engine.Tests.Tweening;

public class TweenTests : WorldTest
{
    /// <summary>
    /// The smallest target for a fill tween. It does no clamping itself, so limits seen in the
    /// tests come from the tween.
    /// </summary>
    private sealed class Gauge : IFillable
    {
        public float FillAmount { get; set; }
    }

    private float _value;
    private readonly List<string> _events = new();

    /// <summary>
    /// Each callback logs its name with the value at that moment, so one list comparison checks the
    /// order of the calls, their number and the values they saw.
    /// </summary>
    private TweenHandle ValueTween(float end, float duration) =>
        Tween.To(() => _value, v => _value = v, end, duration)
            .OnStart(() => _events.Add($"start {_value}"))
            .OnUpdate(() => _events.Add($"update {_value}"))
            .OnComplete(() => _events.Add($"complete {_value}"));

    [Fact]
    public void DelayThenStartReadsTheValueThenUpdatesThenCompletes()
    {
        _value = 2;
        var handle = ValueTween(10, 1f).SetDelay(0.5f).SetEase(Ease.Linear);

        Frame(0.25f);
        _value = 6; // changed during the delay: the tween starts from here
        Frame(0.125f);
        Assert.Empty(_events);
        Assert.True(handle.IsActive);
        // A waiting tween is active, as it can still be killed or changed, but it is not yet
        // playing.
        Assert.False(handle.IsPlaying);

        // The delay has used 0.375 s so far; this frame brings 0.625 s, leaving 0.125 s of play: 6
        // + 4 * 0.125 = 6.5. Later frames add 1 each, and the last passes the duration and is held
        // at 10.
        Frame(0.25f); // 0.125 s past the delay: the overshoot counts as play time
        for (int i = 0; i < 4; i++) Frame(0.25f);

        Assert.Equal(new[] { "start 6", "update 6.5", "update 7.5", "update 8.5", "update 9.5", "update 10", "complete 10" }, _events);
        Assert.False(handle.IsActive);
    }

    /// <summary>
    /// Halfway through, out-quad gives 1 - 0.5 * 0.5 = 0.75, linear 0.5 and in-quad 0.5 * 0.5 =
    /// 0.25.
    /// </summary>
    [Theory]
    [InlineData(null, 0.75f)] // out-quad unless told otherwise
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    public void EasingFollowsTheDefaultOrTheSetting(Ease? ease, float expectedAtHalf)
    {
        var handle = Tween.To(() => _value, v => _value = v, 1, 0.5f);
        if (ease.HasValue) handle.SetEase(ease.Value);
        Frame(0.25f);
        Assert.Equal(expectedAtHalf, _value, 5);
    }

    [Fact]
    public void ChangedDefaultEaseAppliesToLaterTweens()
    {
        // Set before the tween is created, which then takes the new default without a SetEase
        // call.
        Tween.DefaultEase = Ease.Linear;
        Tween.To(() => _value, v => _value = v, 1, 0.5f);
        Frame(0.25f);
        Assert.Equal(0.5f, _value, 5);
    }

    /// <summary>
    /// A quarter of 12 is the 3 logged before the kill. Completing jumps to the end value with one
    /// update and one complete; if the delay was still running, start is logged first, so callers
    /// see the full sequence.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, new[] { "start 0", "update 3" })]
    [InlineData(true, 0f, new[] { "start 0", "update 3", "update 12", "complete 12" })]
    [InlineData(false, 5f, new string[0])] // killed during the delay: nothing at all
    [InlineData(true, 5f, new[] { "start 0", "update 12", "complete 12" })]
    public void KillStopsWithoutCallbacksUnlessAskedToComplete(bool complete, float delay, string[] expected)
    {
        var handle = ValueTween(12, 1f).SetEase(Ease.Linear).SetDelay(delay);
        Frame(0.25f);
        handle.Kill(complete);
        // Two more frames show that a killed tween stays silent and that a forced completion is
        // not reported twice.
        Frame(1f);
        Frame(1f);
        Assert.Equal(expected, _events);
        Assert.False(handle.IsActive);
    }

    [Fact]
    public void KillAllFromACallbackStopsTheRestOfTheTickAndKeepsTweensStartedAfterIt()
    {
        float a = 0, b = 0, c = 0;
        bool bCompleted = false;
        Tween.To(() => a, v => a = v, 1, 0.25f).OnComplete(() =>
        {
            // The count shows that a tween is already out of the active set when its own
            // completion callback runs.
            Assert.Equal(2, Tween.KillAll()); // itself has already ended; the other two have not
            Tween.To(() => c, v => c = v, 1, 0.5f).SetEase(Ease.Linear);
        });
        // Must be started after the first tween: it is then due later in the same tick, which is
        // the case under test. Its time is also up in that frame, yet it may neither write nor
        // complete.
        var bHandle = Tween.To(() => b, v => b = v, 1, 0.25f).OnComplete(() => bCompleted = true);
        var other = Tween.To(() => 0f, _ => { }, 1, 10f);

        Frame(0.25f);
        Assert.Equal(1f, a);
        Assert.Equal(0f, b); // later in the same tick, but already killed
        Assert.Equal(0f, c); // starts with the next tick
        Assert.False(bHandle.IsActive);
        Assert.False(other.IsActive);

        Frame(0.25f);
        // The tween started in the callback gets only this frame: 0.25 s of 0.5 s gives 0.5. Had
        // it also ticked in the frame of its creation, it would be at 1.
        Assert.Equal(0.5f, c, 5);
        Assert.False(bCompleted);
    }

    /// <summary>
    /// The middle is half of the shorter turn: 350 to 10 is +20 and passes 0, 10 to 350 is -20 and
    /// passes 0, and 30 to 200 is +170 and passes 115.
    /// </summary>
    [Theory]
    [InlineData(0, 350f, 10f, 0f)]
    [InlineData(1, 350f, 10f, 0f)]
    [InlineData(2, 350f, 10f, 0f)]
    [InlineData(1, 10f, 350f, 0f)]
    [InlineData(1, 0f, 270f, 315f)] // -90 is shorter than +270
    [InlineData(1, 30f, 200f, 115f)]
    public void RotationTweensTurnEachAxisTheShortestWay(int axis, float from, float to, float middle)
    {
        static Vector3 On(int axis, float angle) => axis switch { 0 => new(angle, 0, 0), 1 => new(0, angle, 0), _ => new(0, 0, angle) };
        var parent = new GameObject("parent");
        // The parent is turned so that local and world rotation differ; a local tween that mixed
        // up the two would miss its angles.
        parent.Transform.Rotation = Euler.ToQuaternion(0, 90, 0);
        var world = new GameObject("world");
        var local = new GameObject("local");
        local.Transform.SetParent(parent.Transform, false);
        world.Transform.EulerAngles = On(axis, from);
        local.Transform.LocalEulerAngles = On(axis, from);

        world.Transform.TweenRotation(On(axis, to), 0.5f).SetEase(Ease.Linear);
        local.Transform.TweenLocalRotation(On(axis, to), 0.5f).SetEase(Ease.Linear);
        Frame(0.25f);
        AssertRotation(Euler.ToQuaternion(On(axis, middle)), world.Transform.Rotation);
        AssertRotation(Euler.ToQuaternion(On(axis, middle)), local.Transform.LocalRotation);

        Frame(0.25f);
        AssertRotation(Euler.ToQuaternion(On(axis, to)), world.Transform.Rotation);
        AssertRotation(Euler.ToQuaternion(On(axis, to)), local.Transform.LocalRotation);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The dot
    /// product is the cosine of half the angle between them, so the limit allows about half a
    /// degree.
    /// </summary>
    private static void AssertRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {Euler.FromQuaternion(expected)}, got {Euler.FromQuaternion(actual)}");

    [Fact]
    public void PositionYTweenLeavesXAndZToOthers()
    {
        var go = new GameObject("plane");
        go.Transform.Position = new Vector3(1, 10, 2);
        bool done = false;
        go.Transform.TweenPositionY(0, 1f).SetEase(Ease.Linear).OnComplete(() => done = true);
        Assert.True(Tween.IsTweening(go.Transform));
        for (int i = 1; i <= 4; i++)
        {
            go.Transform.Position += new Vector3(0, 0, 5); // the forward flight goes on meanwhile
            Frame(0.25f);
        }
        // Four steps of 5 take z from 2 to 22 while y falls to 0. A tween that wrote back a whole
        // stored position would undo the steps on z.
        Assert.Equal(new Vector3(1, 0, 22), go.Transform.Position);
        Assert.True(done);
        Assert.False(Tween.IsTweening(go.Transform));
    }

    [Fact]
    public void FillTweenStartedEveryFrameFollowsTheLatestTargetClampedToTheRange()
    {
        var gauge = new Gauge { FillAmount = 0.5f };
        Tween.DefaultEase = Ease.Linear;
        // The target is clamped before the tween runs: halfway from 0.5 to 0 is 0.25, whereas a
        // run towards -3 would already be below zero.
        gauge.TweenFillAmount(-3f, 0.5f);
        Frame(0.25f);
        Assert.Equal(0.25f, gauge.FillAmount, 5);
        Frame(0.25f);
        Assert.Equal(0f, gauge.FillAmount); // clamped to 0, not -3

        for (int i = 0; i < 3; i++)
        {
            gauge.TweenFillAmount(7f, 1f); // clamped to 1; the earlier tweens are not cancelled
            Frame(0.25f);
        }
        // The older tweens write first, the newest starts from what they left and writes last.
        Assert.Equal(0.8125f, gauge.FillAmount, 4);

        // Started last, so it writes last and its 0 stands. The second and third fill tweens have
        // time left, which is why the gauge still counts as tweening.
        gauge.TweenFillAmount(0f, 0.25f);
        Frame(0.25f);
        Assert.Equal(0f, gauge.FillAmount);
        Assert.True(Tween.IsTweening(gauge));
    }

    [Fact]
    public void StaleHandleNeverReachesTheTweenThatReusedItsObject()
    {
        var old = ValueTween(1, 0.1f);
        // Ends the first tween, so that its handle is stale before the next one is created.
        Frame(0.1f);
        Assert.False(old.IsActive);

        bool completed = false;
        var fresh = Tween.To(() => _value, v => _value = v, 5, 0.25f).OnComplete(() => completed = true);
        old.Kill();
        // Chaining on a stale handle must be accepted and do nothing. If the delay reached the new
        // tween, it could not complete in the 0.25 s below.
        old.OnComplete(() => _events.Add("stale callback")).SetDelay(100f);
        Assert.False(old.IsActive);
        Assert.True(fresh.IsActive);
        Assert.NotEqual(old, fresh);

        Frame(0.25f);
        Assert.True(completed);
        Assert.Equal(5f, _value);
        Assert.DoesNotContain("stale callback", _events);
        default(TweenHandle).Kill(); // the "no tween" handle is harmless too
    }

    [Fact]
    public void DestroyedTargetEndsQuietly()
    {
        var go = new GameObject("enemy");
        var calls = new List<string>();
        go.Transform.TweenRotation(new Vector3(0, 90, 0), 1f).OnUpdate(() => calls.Add("rotation"));
        // A tween over plain delegates has no object of its own; SetTarget ties it to the game
        // object so that it ends with it.
        Tween.To(() => 0f, _ => calls.Add("float"), 1, 1f).SetTarget(go).OnComplete(() => calls.Add("float complete"));
        Frame(0.25f);
        // Drops the calls of the normal frame, so what is in the list later came after the
        // destruction.
        calls.Clear();

        EngineObject.Destroy(go);
        Assert.False(Tween.IsTweening(go.Transform));
        Frame(1f);
        Frame(1f);
        Assert.Empty(calls);
        // Silence is not enough: the ended tweens must also have left the module's active set.
        Assert.Equal(0, World.Module<TweenModule>().ActiveCount);
    }

    [Fact]
    public void KillByTargetLeavesOtherTargetsRunning()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        // Two tweens of different kinds and lengths on one target; Kill must find both and return
        // 2, while the same kind of tween on b goes on.
        a.TweenPositionY(5, 1f);
        a.TweenLocalRotation(new Vector3(0, 0, 180), 3f);
        b.TweenPositionY(5, 1f);
        Assert.Equal(2, Tween.Kill(a));
        Assert.False(Tween.IsTweening(a));
        Assert.True(Tween.IsTweening(b));
    }
}
