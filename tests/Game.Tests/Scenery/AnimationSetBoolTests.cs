/*
 * Checks that an AnimationSetBool on an animator state clears its named bool whenever that state
 * is entered, both as the entry state and after coming back. One animator goes from Rest to Walk
 * by a trigger and returns by exit time, with the bool set again in between.
 */
using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;

namespace Glidepath.Game.Tests.Scenery;

public class AnimationSetBoolTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void EnteringTheStateClearsTheNamedBoolEveryTime()
    {
        var controller = new AnimatorController
        {
            entryState = "Rest",
            parameters = { new() { name = "Graze", kind = AnimatorParameterKind.Bool }, new() { name = "Go", kind = AnimatorParameterKind.Trigger } },
            states =
            {
                new() { name = "Rest", behaviours = { new AnimationSetBool { m_boolName = "Graze" } },
                        transitions = { new() { to = "Walk", conditions = { new() { parameter = "Go" } } } } },
                new() { name = "Walk", transitions = { new() { to = "Rest", exitTime = 0.05f } } },
            },
        };
        Animator animator = null!;
        _f.Scene(() => animator = new GameObject("Sheep").AddComponent<Animator>());
        animator.controller = controller;
        // Set before the first frame, so that entering Rest has something to clear.
        animator.SetBool("Graze", true);
        _f.Frame();
        Assert.Equal("Rest", animator.CurrentStateName);
        Assert.False(animator.GetBool("Graze"));

        // Set after Rest was entered: the clearing happens on entry, so the value survives until
        // Rest is entered again.
        animator.SetBool("Graze", true);
        animator.SetTrigger("Go");
        _f.Frame();
        Assert.True(animator.GetBool("Graze")); // set while in another state
        // Walk goes back to Rest without a condition, once its exitTime of 0.05 has passed; six
        // frames are enough for that.
        for (int i = 0; i < 6; i++) _f.Frame();
        Assert.Equal("Rest", animator.CurrentStateName);
        Assert.False(animator.GetBool("Graze"));
    }
}
