/*
 * Plays the game through clicks, map tiles and a simulated stick, then checks what the flight left
 * in the saved record, ProgressStore and GhostStore. A test usually saves a PlayerData first and
 * then loads, so that the game starts from that record. FlyFromTheMap starts a chosen level,
 * FlyToTheEnd steps until the result screen has finished, and the asserts compare the screens with
 * the stores. The stores and Bootstrap are static, so they are read directly, while screens are
 * looked up in the world.
 */
using System.Numerics;
using Glidepath.Engine;
using Glidepath.Game.Tests.Desktop;
using Glidepath.Pilots;
using Glidepath.Play;
using Orvel;

namespace Glidepath.Game.Tests.Keep;

/// <summary>The shipped game flown from its menu, map and hangar: what a flight leaves in the record, the bests and the ghosts.</summary>
public sealed class KeptFlightTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a case starts with its own
    /// game and Dispose ends it.
    /// </summary>
    private readonly ShippedGame _g = new();

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// Looked up on each access instead of being held, so a test that loads or returns to the menu
    /// doesn't keep an old reference. Inactive objects are included because a screen may be hidden
    /// when it is asked for.
    /// </summary>
    private MenuUIScreen Menu => _g.World.FindObjectOfType<MenuUIScreen>(includeInactive: true)!;
    private LevelsMapPanel Map => _g.World.FindObjectOfType<LevelsMapPanel>(includeInactive: true)!;
    private HangarPanel HangarScreen => _g.World.FindObjectOfType<HangarPanel>(includeInactive: true)!;

    /// <summary>
    /// Reads the stored record back through SaveExtension instead of using Bootstrap.PlayerData, so
    /// an assert on it shows that the change was saved and not merely held in memory.
    /// </summary>
    private static PlayerData Record() => SaveExtension.Load(Bootstrap.saveKey, new PlayerData());

    /// <summary>Flies on with <paramref name="pilot"/> until the win or lose screen has counted; the state it ended in.</summary>
    private EGamestate FlyToTheEnd(IPilot pilot)
    {
        var hand = new JoystickHand(pilot);
        // The limit is 60 × 90 = 5400 steps, which is 90 s at 60 steps a second; a flight that
        // hangs ends in the exception below instead of looping on.
        for (int frame = 0; frame < 60 * 90; frame++)
        {
            // The stick is fed during the Game state alone, but the world is stepped either way,
            // because the result screen needs further frames after the flight to finish its
            // counting.
            if (Bootstrap.GetCurrentGamestate() == EGamestate.Game) hand.BeforeFrame(_g.World);
            _g.Step();
            if (ResultTapper.Finished(_g.World)) return Bootstrap.GetCurrentGamestate();
        }
        throw new Xunit.Sdk.XunitException("the flight did not end in 90 s");
    }

    /// <summary>Opens the map from the menu and flies <paramref name="template"/> from it: a tap picks its tile, FLY flies.</summary>
    private void FlyFromTheMap(int template)
    {
        _g.Click(Menu.LevelsButton!);
        Assert.True(Map.IsOpen);
        // Single throws if no tile or more than one has this template, so a wrongly built map
        // fails here and not later in the flight.
        var tile = Map.Tiles.Single(t => t.Template == template);
        Assert.True(tile.Button.Interactable, $"level {template} is locked on the map");
        _g.Click(tile.Button);
        Assert.Same(tile, Map.Selected);
        _g.Click(Map.FlyButton);
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        Assert.Equal(template, LevelChoice.Flown);
    }

    /// <summary>
    /// The columns are the record's next level, its score, the pattern pair x and y, and the level
    /// flown. The flown level must be one already reached and must differ from the next one, since
    /// the test expects no progress under the next level.
    /// </summary>
    public static TheoryData<int, int, int, int, int> RecordsAndMapFlights() => new()
    {
        // In the authored levels: the third is next, the first is flown again.
        { 3, 2, 0, 0, 1 },
        // In the patterns: template 6 is next at pattern 1, entry 2; the second level is flown again.
        { 6, 14, 1, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(RecordsAndMapFlights))]
    public void AMapFlightPaysAndCountsItsBestsButLeavesTheLevelOrderWhereItWas(int next, int score, int x, int y, int flown)
    {
        SaveExtension.Save(new PlayerData { LevelNumberToLoad = next, LevelScore = score, CurrenLevelRandomPatternAndLevel = new Vector2Int(x, y), CoinsOverall = 100 }, Bootstrap.saveKey);
        _g.Load();
        FlyFromTheMap(flown);
        // The badge names the level flown, not the order's.
        Assert.Equal(flown.ToString(System.Globalization.CultureInfo.InvariantCulture), _g.World.FindObjectOfType<LevelDisplaySystem>(includeInactive: true)!.LevelValueText.Text);

        Assert.Equal(EGamestate.Win, FlyToTheEnd(new Autopilot()));
        var saved = Record();
        Assert.Equal((next, score, new Vector2Int(x, y)), (saved.LevelNumberToLoad, saved.LevelScore, saved.CurrenLevelRandomPatternAndLevel));
        // The reward is read from the win screen, not worked out here, so the next asserts tie the
        // amount shown to the amount saved: a reward of 250 would need 350 coins in the record
        // after the starting 100.
        int reward = _g.World.FindObjectOfType<WinCoinsDisplaySystem>()!.Reward!.Value;
        Assert.True(reward > 0);
        Assert.Equal(100 + reward, saved.CoinsOverall);
        var best = ProgressStore.Current.Of(flown)!;
        Assert.Equal((1, 1), (best.Tries, best.Wins));
        // Progress is filed under the level flown: that level has one try and one win, and the
        // level waiting in the order has no entry at all.
        Assert.Null(ProgressStore.Current.Of(next));

        // NEXT goes back to the order: the menu's next run is the record's level again.
        _g.Click(_g.World.FindObjectOfType<WinUIScreen>()!.NextLevelButton!);
        _g.Step(3);
        Assert.False(LevelChoice.IsMapFlight);
        Assert.Equal(next, LevelChoice.TemplateFor(Bootstrap.PlayerData));
        Assert.Equal(next, Record().LevelNumberToLoad);
    }

    [Fact]
    public void ALevelNotReachedYetCannotBeFlownFromTheMap()
    {
        SaveExtension.Save(new PlayerData { LevelNumberToLoad = 2, LevelScore = 1 }, Bootstrap.saveKey);
        _g.Load();
        _g.Click(Menu.LevelsButton!);
        var locked = Map.Tiles.Single(t => t.Template == 5);
        Assert.False(locked.Button.Interactable);
        Assert.Equal("LOCKED", locked.Bests.Text);
        // Calls the panel directly, past the disabled button, to show that Fly itself refuses a
        // locked level: the state stays Menu and no map flight is noted.
        Map.Fly(5);
        Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate());
        Assert.False(LevelChoice.IsMapFlight);
    }

    [Fact]
    public void TheWinScreenShowsTheStarsTheBreakdownAndNewBestOnlyWhenABestFalls()
    {
        // With no record saved first, this flies level 1 in the normal order, so its win moves the
        // order on to level 2. The asserts at the end of the test rely on that.
        _g.Fly();
        Assert.Equal(EGamestate.Win, FlyToTheEnd(new Autopilot()));
        var bests = _g.World.FindObjectOfType<WinBestsSystem>()!;
        var paid = _g.World.FindObjectOfType<WinCoinsDisplaySystem>()!;
        Assert.Equal(5, paid.PaidMultiplier);
        Assert.Equal(3, bests.StarsEarned);
        Assert.Equal(NewBests.Multiplier | NewBests.Coins | NewBests.Time, bests.Beaten);
        Assert.True(bests.KeptAsGhost);
        var newBest = FindLabel("NEW BEST");
        Assert.NotNull(newBest);
        Assert.True(newBest!.ActiveInHierarchy);
        // Ties the breakdown's text to the numbers behind it: the coins picked, times the plate's
        // 5, must read as the reward paid. Hidden labels are left out, since the line has to be
        // visible.
        Assert.Contains(Labels(includeInactive: false), l => l.IsActiveAndEnabled && l.Text == $"{paid.PickedCoins} COINS × 5 = {paid.Reward}");

        // The same level again, from the map, with the stick let go: a crash beats nothing and keeps the ghost.
        _g.Click(_g.World.FindObjectOfType<WinUIScreen>()!.NextLevelButton!);
        _g.Step(3);
        FlyFromTheMap(1);
        // A stick held at full right on X takes no account of the course, which makes the loss
        // repeatable.
        Assert.Equal(EGamestate.Lose, FlyToTheEnd(new HeldStick(new Vector2(1f, 0f))));
        var lost = _g.World.FindObjectOfType<LoseBestsSystem>()!;
        Assert.Equal((0, NewBests.None, false), (lost.StarsEarned, lost.Beaten, lost.KeptAsGhost));
        var best = ProgressStore.Current.Of(1)!;
        // Two tries are the win and this crash, with one win between them; multiplier 5 and three
        // stars still come from the win.
        Assert.Equal((2, 1, 5, 3), (best.Tries, best.Wins, best.Multiplier, best.Stars));
        Assert.Equal(paid.Reward, GhostStore.Best(1)!.Score.Reward);

        // RETRY and the start button fly the map's level again, and the order still waits at level 2.
        var tap = new PointerTap();
        // The button is chosen again on each pass, as the state goes from Lose to the menu and on
        // to Game. A screen that isn't found gives a null button for that frame, and 600 passes
        // bound the wait.
        for (int i = 0; i < 600 && Bootstrap.GetCurrentGamestate() != EGamestate.Game; i++)
        {
            tap.BeforeFrame(_g.World, Bootstrap.GetCurrentGamestate() == EGamestate.Lose
                ? _g.World.FindObjectOfType<LoseUIScreen>()?.RestartButton
                : _g.World.FindObjectOfType<MenuUIScreen>()?.TapToStartButton);
            _g.Step();
        }
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        Assert.Equal(1, LevelChoice.Flown);
        // Level 2 with score 1 is what the first win left; neither the lost map flight nor its
        // retry has moved it.
        Assert.Equal((2, 1), (Record().LevelNumberToLoad, Record().LevelScore));
    }

    private List<Label> Labels(bool includeInactive)
    {
        var labels = new List<Label>();
        _g.World.FindObjectsOfType(labels, includeInactive);
        return labels;
    }

    /// <summary>
    /// Searches hidden labels too and matches the start of the text by ordinal comparison. A result
    /// therefore doesn't prove that the label is on screen, which is why the caller also checks
    /// ActiveInHierarchy; null means no label matched.
    /// </summary>
    private GameObject? FindLabel(string start) =>
        Labels(includeInactive: true).FirstOrDefault(l => l.Text.StartsWith(start, StringComparison.Ordinal))?.GameObject;

    [Fact]
    public void TheNextFlightOfAWonLevelHasItsGhostAndTheSettingsSwitchItOff()
    {
        _g.Fly();
        var ghosts = _g.World.FindObjectOfType<GhostSystem>()!;
        Assert.Null(ghosts.Ghost); // no win yet
        Assert.Equal(EGamestate.Win, FlyToTheEnd(new Autopilot()));
        var kept = GhostStore.Best(1)!;
        _g.Click(_g.World.FindObjectOfType<WinUIScreen>()!.NextLevelButton!);
        _g.Step(3);
        FlyFromTheMap(1);

        var ghost = _g.World.FindObjectOfType<GhostSystem>()!.Ghost;
        Assert.NotNull(ghost);
        Assert.True(ghost!.ActiveInHierarchy);
        // Only seen: it picks no coin and hits nothing.
        Assert.Empty(ghost.GetComponentsInChildren<Collider>(includeInactive: true));
        var hand = new JoystickHand(new Autopilot());
        // 120 steps at 60 a second make the 2 s passed to PoseAt below, so the two numbers must
        // change together.
        for (int i = 0; i < 120; i++)
        {
            hand.BeforeFrame(_g.World);
            _g.Step();
        }
        // Two seconds in, it stands where the best flight was two seconds in.
        kept.PoseAt(2f, out var then, out _);
        Assert.InRange(Vector3.Distance(then, ghost.Transform.Position), 0f, 0.5f);
        Assert.All(ghost.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Color.A < 0.6f, r.GameObject.Path));

        // The switch is read while the world steps, so one step is needed before each check. The
        // same ghost object is hidden and shown again, not removed and rebuilt.
        SettingsStore.Current.ghost = false;
        _g.Step();
        Assert.False(ghost.ActiveSelf);
        SettingsStore.Current.ghost = true;
        _g.Step();
        Assert.True(ghost.ActiveSelf);
    }

    [Fact]
    public void ALiveryBoughtInTheHangarIsWornOnTheMenuAndInFlightAndItsPriceLeavesTheCoinsOnce()
    {
        SaveExtension.Save(new PlayerData { CoinsOverall = 1000 }, Bootstrap.saveKey);
        _g.Load();
        _g.Click(Menu.HangarButton!);
        Assert.True(HangarScreen.IsOpen);
        // Priced above the 1000 coins saved, this livery can be picked but not bought, so the
        // action button must be disabled for it.
        var tooDear = HangarScreen.Tiles.First(t => t.Livery!.price > 1000);
        _g.Click(tooDear.Button);
        Assert.False(HangarScreen.ActionButton.Interactable);
        var meadow = HangarScreen.Tiles.Single(t => t.Livery!.id == "meadow");
        _g.Click(meadow.Button);
        Assert.True(HangarScreen.ActionButton.Interactable);
        _g.Click(HangarScreen.ActionButton);
        _g.Click(HangarScreen.ActionButton); // now FLYING: a second press takes nothing
        Assert.Equal(Purchase.Bought, HangarScreen.LastPurchase);
        Assert.Same(meadow, HangarScreen.Selected); // the pick stays on what was bought
        // The price must have left both the live data and the stored record, and once only in
        // spite of the two presses: at a price of 400, both would hold 600.
        Assert.Equal(1000 - meadow.Livery!.price, Bootstrap.PlayerData.CoinsOverall);
        Assert.Equal(1000 - meadow.Livery.price, Record().CoinsOverall);
        _g.Click(HangarScreen.BackButton);
        Assert.False(HangarScreen.IsOpen);
        Assert.Same(meadow.Livery, _g.World.FindObjectOfType<MenuShowcaseSystem>()!.Worn);
        Assert.Equal((1000 - meadow.Livery.price).ToString(System.Globalization.CultureInfo.InvariantCulture), Menu.CoinsLabel!.Text);

        _g.Click(Menu.TapToStartButton!);
        _g.Step();
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        // The painter is looked for below the flying airplane, so this checks the livery on the
        // run's own model and not on the menu's showcase.
        var painter = Bootstrap.RunData!.PlayerAirplane!.GameObject.GetComponentInChildren<LiveryPainter>();
        Assert.NotNull(painter);
        Assert.Same(meadow.Livery, painter!.Worn);
    }
}
