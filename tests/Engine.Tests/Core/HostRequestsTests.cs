/*
 * Exercises the small state objects through which game code and host exchange requests, and the
 * keyboard side of the joystick. Rumble and full screen requests are held until a Take call
 * collects them, which also clears them. Key tests go through World.Step, because a key set on the
 * input counts as pressed or held in the frame that follows.
 */
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Core;

/// <summary>What game code asks of the host through the world: rumble, full screen, closing; and the chosen steering keys.</summary>
public class HostRequestsTests
{
    [Fact]
    public void RumbleRequestsOfAFrameBecomeTheLongestAndAreTakenOnce()
    {
        var input = new InputState();
        Assert.False(input.TakeRumble(out _));
        input.RequestRumble(0.05f);
        input.RequestRumble(0.3f);
        input.RequestRumble(0.1f);
        // Of 0.05, 0.3 and 0.1 the largest wins, neither the last request nor the sum of 0.45.
        Assert.True(input.TakeRumble(out float seconds));
        Assert.Equal(0.3f, seconds);
        Assert.False(input.TakeRumble(out _));
    }

    [Fact]
    public void FullScreenIsAskedForOnceAndChangesAreToldOnlyWhenTheyHappen()
    {
        var screen = new ScreenState();
        var told = new List<bool>();
        screen.FullscreenChanged += told.Add;
        screen.RequestFullscreen(true);
        Assert.True(screen.TakeFullscreenRequest(out bool full) && full);
        Assert.False(screen.TakeFullscreenRequest(out _));
        // The screen starts out windowed, so setting false is no change. Of the three calls only
        // the first true raises the event, which leaves a single entry in the list.
        screen.SetFullscreen(false);
        screen.SetFullscreen(true);
        screen.SetFullscreen(true);
        Assert.Equal([true], told);
        Assert.False(screen.CloseRequested);
        screen.RequestClose();
        Assert.True(screen.CloseRequested);
    }

    [Fact]
    public void TheFirstKeyPressedIsFoundOnTheFrameItGoesDown()
    {
        using var world = new World();
        world.Input.SetKey(Key.J, true);
        world.Input.SetKey(Key.Space, true);
        world.Step(0.016f);
        Assert.Equal(Key.J, world.Input.FirstKeyDown());
        // J is still held here, but it went down a frame earlier, so it no longer counts as a
        // first press.
        world.Step(0.016f);
        Assert.Equal(Key.None, world.Input.FirstKeyDown());
    }

    /// <summary>
    /// A and D steer beside the chosen keys, while the arrows count only when chosen: with J and L,
    /// Left gives 0. Where a chosen key clashes with A or D the choice wins, so D as the left key
    /// gives -1.
    /// </summary>
    [Theory]
    [InlineData(Key.Left, Key.Right, Key.Left, -1f)]
    [InlineData(Key.Left, Key.Right, Key.A, -1f)]
    [InlineData(Key.Left, Key.Right, Key.D, 1f)]
    [InlineData(Key.J, Key.L, Key.J, -1f)]
    [InlineData(Key.J, Key.L, Key.L, 1f)]
    [InlineData(Key.J, Key.L, Key.Left, 0f)]
    [InlineData(Key.D, Key.A, Key.D, -1f)]
    [InlineData(Key.D, Key.A, Key.A, 1f)]
    public void TheStickFollowsTheChosenSteeringKeysWithAAndDBesideThem(Key left, Key right, Key held, float x)
    {
        using var world = new World();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var stick = new GameObject("Stick").AddComponent<Joystick>();
        stick.Transform.SetParent(canvas.Transform, false);
        stick.leftKey = left;
        stick.rightKey = right;
        world.Input.SetKey(held, true);
        world.Step(0.016f);
        Assert.Equal(x, stick.Horizontal);
    }
}
