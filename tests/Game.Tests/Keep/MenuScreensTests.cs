/*
 * Drives the menu, map, hangar, settings and finale mostly by key and gamepad presses, checking
 * which button has focus and what a press does. FocusNavigator's top group stands for the screen
 * in front, and closing a panel hands focus back to the menu button that opened it. Several tests
 * put a record or bests into the stores before loading, because the screens are built from them.
 * Relaunch is used where a value has to outlive the running game.
 */
using Glidepath.Engine;
using Glidepath.Game.Tests.Desktop;
using Glidepath.Pilots;
using Glidepath.Play;
using Orvel;

namespace Glidepath.Game.Tests.Keep;

/// <summary>The menu's buttons, the map and the hangar reached with the keyboard and the gamepad alone, and the finale.</summary>
public sealed class MenuScreensTests : IDisposable
{
    private readonly ShippedGame _g = new();

    public void Dispose() => _g.Dispose();

    private MenuUIScreen Menu => _g.World.FindObjectOfType<MenuUIScreen>(includeInactive: true)!;
    private FocusNavigator Navigator => _g.World.FindObjectOfType<FocusNavigator>(includeInactive: true)!;
    /// <summary>
    /// Null when no group is open or the top one has nothing focused, so an Assert.Same against a
    /// button fails plainly instead of throwing.
    /// </summary>
    private Button? Focused => Navigator.Top?.Focused;

    /// <summary>Every button of the group on top that can be pressed is reached from its first focus by the arrows alone.</summary>
    private void EveryButtonIsReachedByTheArrows(string screen)
    {
        var group = Navigator.Top!;
        var start = group.Focused!;
        var reached = new HashSet<Button> { start };
        // A breadth-first search over the buttons: Nearest is asked for the neighbour in four
        // directions from each button taken off the queue. The real focus isn't moved, so the test
        // can go on from where it was. Add returns false for a button already reached, which keeps
        // it from being queued twice and lets the loop end.
        var queue = new Queue<Button>([start]);
        System.Numerics.Vector2[] ways = [new(-1, 0), new(1, 0), new(0, 1), new(0, -1)];
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var way in ways)
                if (FocusNavigator.Nearest(group, from, way) is { } next && reached.Add(next)) queue.Enqueue(next);
        }
        var pressable = group.Buttons.Where(FocusGroup.CanFocus).ToList();
        // Guards the check below, which would pass on an empty list: at least three buttons must
        // be focusable.
        Assert.True(pressable.Count > 2, screen);
        Assert.All(pressable, b => Assert.True(reached.Contains(b), $"{screen}: {b.GameObject.Path} is never reached by the arrows"));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(360, 640)]
    [InlineData(2560, 1440)]
    public void TheArrowsReachEveryButtonOfTheMenuTheMapAndTheHangarAtEveryWindowShape(int width, int height)
    {
        SaveExtension.Save(new PlayerData { LevelNumberToLoad = 5, LevelScore = 4, CoinsOverall = 900 }, Bootstrap.saveKey);
        // Set before the load, so the screens come up at this window size and the neighbours are
        // tested for its layout.
        _g.World.Screen.Width = width;
        _g.World.Screen.Height = height;
        _g.Load();
        _g.Step(2);
        Assert.Same(Menu.TapToStartButton, Focused);
        EveryButtonIsReachedByTheArrows("the menu");

        _g.Press(Key.Left);
        Assert.Same(Menu.LevelsButton, Focused);
        _g.Press(Key.Enter);
        var map = _g.World.FindObjectOfType<LevelsMapPanel>(includeInactive: true)!;
        Assert.True(map.IsOpen);
        _g.Step();
        Assert.Equal(5, map.Tiles.Single(t => t.Button == Focused).Template); // the order's next
        EveryButtonIsReachedByTheArrows("the map");
        _g.Press(Key.Escape);
        Assert.False(map.IsOpen);

        // Focus is back on the levels button after the map closes. The row runs levels, start,
        // hangar, so two presses to the right reach the hangar.
        _g.Press(Key.Right);
        _g.Press(Key.Right);
        Assert.Same(Menu.HangarButton, Focused);
        _g.Press(Key.Space);
        var hangar = _g.World.FindObjectOfType<HangarPanel>(includeInactive: true)!;
        Assert.True(hangar.IsOpen);
        _g.Step();
        EveryButtonIsReachedByTheArrows("the hangar");
        _g.Press(Key.Escape);
        Assert.False(hangar.IsOpen);
        Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate());
    }

    [Fact]
    public void TheFocusPicksWhatItLandsOnTheHangarTriesTheLiveryOnAndEnterOnAMapTileFliesIt()
    {
        SaveExtension.Save(new PlayerData { LevelNumberToLoad = 4, LevelScore = 3, CoinsOverall = 500 }, Bootstrap.saveKey);
        // The arguments are level, multiplier, coins, seconds and stars. This win supplies the
        // text expected on the map below: 31.25 s is shown as 31.3, and the win itself counts as
        // the one try.
        ProgressStore.Current.RecordWin(2, 4, 60, 31.25f, 2);
        ProgressStore.Save();
        _g.Load();
        _g.Step(2);
        var showcase = _g.World.FindObjectOfType<MenuShowcaseSystem>()!;
        var hangar = _g.World.FindObjectOfType<HangarPanel>(includeInactive: true)!;
        _g.Press(Key.Right);
        _g.Press(Key.Enter);
        Assert.True(hangar.IsOpen);
        _g.Press(Key.Right);
        _g.Step();
        Assert.Equal("meadow", hangar.Selected!.Livery!.id);
        Assert.Same(hangar.Selected.Livery, showcase.Worn);
        Assert.True(hangar.ActionButton.Interactable); // 400 of 500 coins
        _g.Press(Key.Right);
        _g.Step();
        Assert.Equal("midnight", hangar.Selected!.Livery!.id);
        // The shortfall is the price less the coins held: 800 − 500 = 300.
        Assert.Equal("300 MORE COINS NEEDED", hangar.StatusLabel!.Text);
        Assert.False(hangar.ActionButton.Interactable);
        _g.Press(Key.Escape);
        Assert.Equal("classic", showcase.Worn!.id); // only tried on
        Assert.Equal(500, Bootstrap.PlayerData.CoinsOverall);

        var map = _g.World.FindObjectOfType<LevelsMapPanel>(includeInactive: true)!;
        _g.Press(Key.Left);
        _g.Press(Key.Left);
        _g.Press(Key.Enter);
        Assert.True(map.IsOpen);
        // The map opens focused on level 4, the next in order, so two presses to the left pass 3
        // and land on 2. Focus alone selects the tile.
        _g.Press(Key.Left);
        _g.Press(Key.Left);
        _g.Step();
        Assert.Equal(2, map.Selected!.Template);
        Assert.Contains(Labels(), l => l.IsActiveAndEnabled && l.Text == "BEST x4 · 60 COINS · 31.3 S · 1 TRY");
        // Enter flies the focused tile straight away, whereas a pointer click on a tile selects it
        // and leaves the start to FLY.
        _g.Press(Key.Enter);
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        Assert.Equal(2, LevelChoice.Flown);
    }

    private List<Label> Labels()
    {
        var labels = new List<Label>();
        _g.World.FindObjectsOfType(labels, includeInactive: false);
        return labels;
    }

    [Fact]
    public void TheGamepadsStickMovesTheFocusOncePerPushAndAPressesIt()
    {
        _g.Load();
        _g.Step(2);
        // Pushed right and held: one step, however long it is held.
        _g.Input.SetGamepadAxis(GamepadAxis.LeftX, 0.9f);
        _g.Step(20);
        Assert.Same(Menu.HangarButton, Focused);
        // Back past the rest point and pushed left twice: two steps.
        for (int push = 0; push < 2; push++)
        {
            // 0.1 is near enough to the centre to count as let go, and −0.8 counts as a new push.
            // Each needs its own step to be noticed; the two pushes go from hangar to start and
            // from start to levels.
            _g.Input.SetGamepadAxis(GamepadAxis.LeftX, 0.1f);
            _g.Step();
            _g.Input.SetGamepadAxis(GamepadAxis.LeftX, -0.8f);
            _g.Step();
        }
        // Centred before the button presses, so that the stick plays no part in the focus moves
        // that follow.
        _g.Input.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        _g.Step();
        Assert.Same(Menu.LevelsButton, Focused);
        _g.PressPad(GamepadButton.South);
        Assert.True(_g.World.FindObjectOfType<LevelsMapPanel>(includeInactive: true)!.IsOpen);
        _g.PressPad(GamepadButton.East);
        Assert.False(_g.World.FindObjectOfType<LevelsMapPanel>(includeInactive: true)!.IsOpen);
        // The d-pad goes down to the row below, and A on QUIT asks the window to close.
        _g.PressPad(GamepadButton.DpadRight);
        _g.PressPad(GamepadButton.DpadDown);
        _g.PressPad(GamepadButton.DpadRight);
        Assert.Same(Menu.QuitButton, Focused);
        Assert.False(_g.World.Screen.CloseRequested);
        _g.PressPad(GamepadButton.South);
        Assert.True(_g.World.Screen.CloseRequested);
    }

    [Fact]
    public void SettingsOnTheMenuOpenThePausesPanelAndItsGhostSwitchIsKept()
    {
        _g.Load();
        _g.Click(Menu.SettingsButton!);
        Assert.True(_g.Settings.IsOpen);
        Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate());
        Assert.True(SettingsStore.Current.ghost);
        _g.Click(_g.Settings.GhostButton);
        Assert.False(SettingsStore.Current.ghost);
        // Relaunching makes the store read its saved settings again, so the second check proves
        // that the switch was written and not just changed in memory.
        _g.F.Relaunch();
        Assert.False(SettingsStore.Current.ghost);
    }

    [Fact]
    public void TheWinOfTheLastAuthoredLevelInOrderOpensTheFinaleOnceAndThenTheMixesOfLevelsGoOn()
    {
        SaveExtension.Save(new PlayerData { LevelNumberToLoad = 12, LevelScore = 11, CoinsOverall = 5000 }, Bootstrap.saveKey);
        // Gives levels 1 to 11 two stars each, leaving level 12 as the one still to be won.
        for (int t = 1; t <= 11; t++) ProgressStore.Current.RecordWin(t, 4, 10, 30f, 2);
        ProgressStore.Save();
        _g.Fly();
        var hand = new JoystickHand(new Autopilot());
        for (int frame = 0; frame < 60 * 90 && !ResultTapper.Finished(_g.World); frame++)
        {
            hand.BeforeFrame(_g.World);
            _g.Step();
        }
        Assert.Equal(EGamestate.Win, Bootstrap.GetCurrentGamestate());
        // The win itself marks the finale as due, before NEXT is pressed. Opening the panel then
        // swaps the two flags, as the check after the click shows.
        Assert.True(ProgressStore.Current.FinaleDue);

        var finale = _g.World.FindObjectOfType<FinalePanel>(includeInactive: true)!;
        _g.Click(_g.World.FindObjectOfType<WinUIScreen>()!.NextLevelButton!);
        Assert.True(finale.IsOpen);
        Assert.Equal(Bootstrap.PlayerData.CoinsOverall.ToString(System.Globalization.CultureInfo.InvariantCulture), finale.CoinsLabel!.Text);
        // Eleven levels at two stars plus three for this win make 25, out of 12 × 3 = 36.
        Assert.Equal($"{11 * 2 + 3} / 36", finale.StarsLabel!.Text);
        Assert.Equal((false, true), (ProgressStore.Current.FinaleDue, ProgressStore.Current.FinaleShown));
        _g.Click(finale.ContinueButton);
        _g.Step(3);
        Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate());
        Assert.False(_g.World.FindObjectOfType<FinalePanel>(includeInactive: true)!.IsOpen);
        Assert.NotEqual(12, Bootstrap.PlayerData.LevelNumberToLoad); // the patterns begin
        Assert.NotEqual(0, Bootstrap.PlayerData.CurrenLevelRandomPatternAndLevel.x);

        // Never again, not even after a restart of the game.
        _g.F.Relaunch();
        Assert.True(ProgressStore.Current.FinaleShown);
        Assert.False(ProgressStore.Current.FinaleDue);
    }

    [Fact]
    public void AFinaleLeftUnseenOnTheWinScreenComesUpOnTheNextMenu()
    {
        // Saved as due without any flight, which is the state left behind when the game is closed
        // on the win screen. Loading the menu must then open the panel by itself.
        ProgressStore.Current.FinaleDue = true;
        ProgressStore.Save();
        _g.Load();
        var finale = _g.World.FindObjectOfType<FinalePanel>(includeInactive: true)!;
        Assert.True(finale.IsOpen);
        _g.Click(finale.ContinueButton);
        Assert.False(finale.IsOpen);
        Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate());
        Assert.True(ProgressStore.Current.FinaleShown);
    }
}
