/*
 * Feeds pointer, key and gamepad input into a test world and checks what buttons and the joystick
 * make of it. A test builds its widgets, runs a frame so that they are in place, then sends input
 * and reads the result. Input comes in two ways: Press, Drag and Release act out a gesture step by
 * step, while the NotePointer calls report a press or release that began and ended between two
 * frames. The widgets must give the same clicks either way. The joystick tests share a half-scale
 * screen, so their expected values are in real pixels.
 */
using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.UI;

public sealed class PointerTests : UITest
{
    public enum Setup { None, Disabled, Hidden, NotInteractable, CoveredByImage, CoveredByLabel, CoveredByButton, ChildImage }

    /// <summary>
    /// Must land on the 400 by 200 buttons below, as Outside must miss them. A changed default
    /// screen or placement would break both.
    /// </summary>
    private static readonly Vector2 Inside = new(540, 960);
    private static readonly Vector2 Outside = new(10, 10);

    /// <summary>
    /// A click needs the press and the release on the button, and nothing in front that takes the
    /// pointer. An Image or another Button on top takes it, a Label lets it through, and an Image
    /// that is the button's own child still counts as the button.
    /// </summary>
    [Theory]
    [InlineData(Setup.None, true, true, 1)]
    [InlineData(Setup.None, true, false, 0)]
    [InlineData(Setup.None, false, true, 0)]
    [InlineData(Setup.Disabled, true, true, 0)]
    [InlineData(Setup.Hidden, true, true, 0)]
    [InlineData(Setup.NotInteractable, true, true, 0)]
    [InlineData(Setup.CoveredByImage, true, true, 0)]
    [InlineData(Setup.CoveredByLabel, true, true, 1)]
    [InlineData(Setup.CoveredByButton, true, true, 0)]
    [InlineData(Setup.ChildImage, true, true, 1)]
    public void A_button_clicks_once_for_a_press_and_release_on_it(Setup setup, bool pressInside, bool releaseInside, int expectedClicks)
    {
        var button = Widget<Button>("Start", place: l => l.sizeDelta = new Vector2(400, 200));
        button.GameObject.AddComponent<Image>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        switch (setup)
        {
            case Setup.Disabled: button.Enabled = false; break;
            case Setup.Hidden: button.GameObject.SetActive(false); break;
            case Setup.NotInteractable: button.Interactable = false; break;
            case Setup.CoveredByImage: Widget<Image>("Blocker", place: Stretch); break;
            case Setup.CoveredByLabel: Widget<Label>("Caption", place: Stretch); break;
            case Setup.CoveredByButton: Widget<Button>("Other", place: Stretch); break;
            case Setup.ChildImage: Widget<Image>("Icon", button.Transform); break;
        }
        Frame();

        Press(pressInside ? Inside : Outside);
        // Five pixels keep the pointer on the button, so a small slip during a press must not lose
        // the click.
        Drag(pressInside ? Inside + new Vector2(5, 5) : Outside);
        Frame();
        Release(releaseInside ? Inside : Outside);
        Frame();

        Assert.Equal(expectedClicks, clicks);
    }

    [Theory]
    // before the frame: held down, down now, press seen, release seen => pressed, released this frame
    [InlineData(false, true, false, false, true, false)]
    [InlineData(true, false, false, false, false, true)]
    [InlineData(true, true, false, false, false, false)]
    [InlineData(false, false, true, true, true, true)]   // pressed and let go between two frames
    [InlineData(false, false, true, false, true, true)]  // only the press told: it is up now, so it was let go
    [InlineData(true, true, true, true, true, true)]     // let go and pressed again between two frames
    [InlineData(true, true, false, true, true, true)]    // only the release told: it is down now, so pressed again
    [InlineData(false, true, true, false, true, false)]
    public void The_input_model_keeps_presses_and_releases_that_fall_between_two_frames(
        bool held, bool down, bool pressSeen, bool releaseSeen, bool pressed, bool released)
    {
        // Sets the state the previous frame ended with; the next frame's result depends on it
        // together with the notes.
        World.Input.SetPointerButton(PointerButton.Primary, held);
        Frame();
        // Comparing the two states is not enough. With held and down both true nothing seems to
        // change, yet a noted release must give released and, as the button is down now, pressed
        // as well.
        World.Input.SetPointerButton(PointerButton.Primary, down);
        if (pressSeen) World.Input.NotePointerPressed(PointerButton.Primary);
        if (releaseSeen) World.Input.NotePointerReleased(PointerButton.Primary);
        Frame();

        Assert.Equal((down, pressed, released), (World.Input.GetPointer(), World.Input.GetPointerDown(), World.Input.GetPointerUp()));
        Frame(); // what was seen belongs to one frame only
        Assert.Equal((down, false, false), (World.Input.GetPointer(), World.Input.GetPointerDown(), World.Input.GetPointerUp()));
        // Nothing touched the secondary button, so notes for the primary one must not show up on
        // it.
        Assert.False(World.Input.GetPointerDown(PointerButton.Secondary));
    }

    /// <summary>
    /// The button state is never set to down here: the two notes alone carry the click. The
    /// position is set first, so that both fall on the given point, and one frame handles them
    /// together.
    /// </summary>
    private void ShortClick(Vector2 at)
    {
        World.Input.SetPointerPosition(at);
        World.Input.NotePointerPressed(PointerButton.Primary);
        World.Input.NotePointerReleased(PointerButton.Primary);
        Frame();
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_press_and_release_between_two_frames_clicks_the_button_under_it_once(bool onIt, int expectedClicks)
    {
        var button = Widget<Button>("Start", place: l => l.sizeDelta = new Vector2(400, 200));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Frame();

        ShortClick(onIt ? Inside : Outside);
        Assert.Equal(expectedClicks, clicks);
        Assert.False(button.IsPressed);
        // The module must let go of the button in that same frame, or a later release could still
        // count for it.
        Assert.Null(World.Module<UIModule>().Pressed);
        // A second frame without input shows that the noted click is not played again.
        Frame();
        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void Let_go_and_pressed_again_between_two_frames_clicks_the_first_press_and_holds_the_second()
    {
        var button = Widget<Button>("Next", place: l => l.sizeDelta = new Vector2(400, 200));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Frame();

        Press(Inside);
        // The pointer stays down as far as the state goes; the notes alone tell that it was let go
        // in between. The release ends the first press with a click, and the second press then
        // needs its own release for click two.
        World.Input.NotePointerReleased(PointerButton.Primary);
        World.Input.NotePointerPressed(PointerButton.Primary);
        Frame();
        Assert.Equal(1, clicks);
        Assert.True(button.IsPressed);
        Release(Inside);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_short_click_on_the_joystick_leaves_it_at_rest()
    {
        var joystick = FullScreenJoystick(1f);
        ShortClick(new Vector2(300, 500));
        Assert.False(joystick.IsHeld);
        Assert.Equal(Vector2.Zero, joystick.Direction);
    }

    [Fact]
    public void A_button_looks_pressed_only_while_held_over_it_and_hiding_it_cancels_the_press()
    {
        var button = Widget<Button>("Restart", place: l => l.sizeDelta = new Vector2(400, 200));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Frame();

        Press(Inside);
        Assert.True(button.IsPressed);
        Assert.Equal(button.pressedColor, button.CurrentTint);
        // Leaving the button ends the pressed look but not the press itself, so coming back
        // restores it without a new press.
        Drag(Outside);
        Assert.False(button.IsPressed);
        Drag(Inside);
        Assert.True(button.IsPressed);

        button.GameObject.SetActive(false);
        // The button must be hidden for a whole frame for the press to be cancelled. It is shown
        // again before the release, so the missing click comes from the cancelled press and not
        // from a hidden button.
        Frame();
        button.GameObject.SetActive(true);
        Release(Inside);
        Assert.False(button.IsPressed);
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// Sets the screen size first and runs a frame last, so the joystick has its final size before
    /// a test presses on it. It fills the screen, so any start point inside the window hits it.
    /// </summary>
    private Joystick FullScreenJoystick(float handleRange)
    {
        Screen(540, 960); // scale 0.5: a radius of 150 reference units is 75 pixels
        var joystick = Widget<Joystick>("Joystick", place: Stretch);
        joystick.handleRange = handleRange;
        Frame();
        return joystick;
    }

    [Theory]
    // drag in pixels (y down), handle range => axes, knob offset in pixels
    [InlineData(37.5f, 0f, 1f, 0.5f, 0f, 37.5f, 0f)]
    [InlineData(0f, -75f, 1f, 0f, 1f, 0f, -75f)]
    [InlineData(0f, 30f, 1f, 0f, -0.4f, 0f, 30f)]
    [InlineData(150f, 0f, 1f, 1f, 0f, 75f, 0f)]
    [InlineData(-300f, 300f, 1f, -0.70710677f, -0.70710677f, -53.033009f, 53.033009f)]
    [InlineData(150f, 0f, 0.5f, 1f, 0f, 37.5f, 0f)]
    public void A_drag_deflects_the_joystick_and_clamps_at_its_radius(float dx, float dy, float handleRange, float h, float v, float knobX, float knobY)
    {
        var joystick = FullScreenJoystick(handleRange);
        var start = new Vector2(300, 500);

        Press(start);
        Assert.True(joystick.IsHeld);
        // The base moves to where the finger lands, so the drag is measured from there and not
        // from the widget's centre.
        Assert.Equal(start, joystick.BaseCenter);
        Drag(start + new Vector2(dx, dy));

        // A drag of 37.5 of the 75 pixels gives 0.5. The drag (-300, 300) is cut to length 1,
        // about 0.7071 on each axis, and y changes sign because pixels run down while the axis
        // runs up. The knob then sits 75 * 0.7071 = 53.033 pixels out on each axis.
        Assert.Equal(h, joystick.Horizontal, 4);
        Assert.Equal(v, joystick.Vertical, 4);
        Assert.Equal(knobX, joystick.KnobPosition.X - start.X, 3);
        Assert.Equal(knobY, joystick.KnobPosition.Y - start.Y, 3);
        // The handle range shortens the knob's travel, to 37.5 pixels at 0.5, but leaves this
        // radius and the full deflection of 1 as they are.
        Assert.Equal(75f, joystick.PixelRadius);

        Release(start + new Vector2(dx, dy));
        Assert.False(joystick.IsHeld);
        Assert.Equal(Vector2.Zero, joystick.Direction);
    }

    /// <summary>
    /// Opposite keys cancel to 0. A key overrides the stick on its own axis only: Left with a stick
    /// at (0.5, 0.3) gives (-1, 0.3). A stick value as small as 0.05 comes through unchanged, so
    /// there is no dead zone at this level.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Right }, 0f, 0f, 1f, 0f)]
    [InlineData(new[] { Key.D }, 0f, 0f, 1f, 0f)]
    [InlineData(new[] { Key.Left }, 0f, 0f, -1f, 0f)]
    [InlineData(new[] { Key.A }, 0f, 0f, -1f, 0f)]
    [InlineData(new[] { Key.Up }, 0f, 0f, 0f, 1f)]
    [InlineData(new[] { Key.W }, 0f, 0f, 0f, 1f)]
    [InlineData(new[] { Key.Down }, 0f, 0f, 0f, -1f)]
    [InlineData(new[] { Key.S }, 0f, 0f, 0f, -1f)]
    [InlineData(new[] { Key.Left, Key.Right }, 0f, 0f, 0f, 0f)]
    [InlineData(new Key[0], 0.05f, -0.6f, 0.05f, -0.6f)]
    [InlineData(new[] { Key.Left }, 0.5f, 0.3f, -1f, 0.3f)]
    public void Keys_give_full_deflection_and_the_left_stick_passes_through(Key[] keys, float padX, float padY, float h, float v)
    {
        var joystick = FullScreenJoystick(1f);
        foreach (var key in keys) World.Input.SetKey(key, true);
        World.Input.SetGamepadAxis(GamepadAxis.LeftX, padX);
        World.Input.SetGamepadAxis(GamepadAxis.LeftY, padY);
        Frame();

        Assert.Equal(h, joystick.Horizontal);
        Assert.Equal(v, joystick.Vertical);
        // Being held is about the pointer; keys and stick deflect the joystick without it.
        Assert.False(joystick.IsHeld);

        foreach (var key in keys) World.Input.SetKey(key, false);
        World.Input.SetGamepadAxis(GamepadAxis.LeftX, 0);
        World.Input.SetGamepadAxis(GamepadAxis.LeftY, 0);
        Frame();
        Assert.Equal(Vector2.Zero, joystick.Direction);
    }

    [ExecutionOrder(-5)]
    private sealed class Reader : Behaviour
    {
        /// <summary>
        /// Must be set before the first frame after the component is added, since Update reads it
        /// without a null check.
        /// </summary>
        public Joystick joystick = null!;
        public float seen;
        protected override void Update() => seen = joystick.Horizontal;
    }

    [Fact]
    public void The_game_reads_this_frames_joystick_in_its_update()
    {
        var joystick = FullScreenJoystick(1f);
        var reader = new GameObject(World, "Steering").AddComponent<Reader>();
        reader.joystick = joystick;
        // Lets the reader run once with no key down, so the 1 below can only come from the next
        // frame. A joystick updated after the behaviours would still show 0 there.
        Frame();

        World.Input.SetKey(Key.Right, true);
        Frame();
        Assert.Equal(1f, reader.seen);
    }
}
