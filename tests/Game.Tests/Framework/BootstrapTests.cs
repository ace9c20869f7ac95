/*
 * Pins down how Bootstrap starts up, changes between game states, ticks their systems and
 * restarts. A test describes a scene with Entry and State calls, steps a frame so that start-up
 * runs, and then compares the entries that the probe systems write to the shared
 * ProbeSystem.Journal. An entry names the state, the system and the event, so one list shows both
 * what ran and in which order. Tests that study a later step clear the journal after start-up, and
 * Bootstrap itself is reached through static members.
 */
using Glidepath.Engine;
using Orvel;

namespace Glidepath.Game.Tests.Framework;

public class BootstrapTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// These lists name the states that may follow the one they are given to; a change to any other
    /// target is refused.
    /// </summary>
    private static readonly EGamestate[] ToGame = [EGamestate.Game];
    private static readonly EGamestate[] ToMenu = [EGamestate.Menu];
    private static readonly EGamestate[] GameOutcomes = [EGamestate.Win, EGamestate.Lose];

    [Fact]
    public void StartUpInjectsBeforeTheFirstCallbackAndBringsUpEachStateOfTheOrder()
    {
        _f.Scene(() =>
        {
            _f.Entry(s =>
            {
                // With useArray set, start-up walks through gameStatesOrder and activates each
                // state in turn, ending on the last. Without it, a single first state is
                // activated.
                s.useArray = true;
                s.gameStatesOrder = [EGamestate.Loading, EGamestate.Menu];
            });
            _f.State(EGamestate.Loading, false, ToMenu, typeof(ProbeSystem));
            _f.State(EGamestate.Menu, false, ToGame, typeof(SecondProbeSystem));
        });
        _f.Frame();

        // Filtered to the init entries, because the frame also records ticks. The "set" marks show
        // that player and game data were already in place when init ran.
        Assert.Equal(["Loading.ProbeSystem.init(player=set,game=set)", "Menu.SecondProbeSystem.init(player=set,game=set)"],
            ProbeSystem.Journal.Where(e => e.Contains(".init")));
        Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate());
        Assert.True(_f.Log.Contains(LogLevel.Info, "State changed to Menu!"));
        // The start-up changes leave lastState alone.
        var menu = _f.System<SecondProbeSystem>(EGamestate.Menu);
        var loading = _f.System<ProbeSystem>(EGamestate.Loading);
        Assert.Same(_f.Config, menu.SeenConfig);
        // Both systems must hold the same instance, or a change made by one would be invisible to
        // the other.
        Assert.Same(menu.SeenGame, loading.SeenGame);
        Assert.Same(Bootstrap.PlayerData, menu.SeenPlayer);
    }

    [Fact]
    public void WithASingleEntryOnlyTheInitialStateIsActivated()
    {
        _f.Scene(() =>
        {
            _f.Entry();
            _f.State(EGamestate.Menu, false, ToGame, typeof(ProbeSystem));
            _f.State(EGamestate.Game, false, ToMenu, typeof(SecondProbeSystem));
        });
        _f.Frame();
        // Fixed ticks are left out because their number depends on the frame time. The Game
        // state's system appears nowhere, as its state was never activated.
        Assert.Equal(["Menu.ProbeSystem.init(player=set,game=set)", "Menu.ProbeSystem.update"],
            ProbeSystem.Journal.Where(e => !e.EndsWith(".fixed")));
    }

    [Fact]
    public void AStateChangeDuringTheTickGoesOnAtTheNextIndexOfTheNewStatesList()
    {
        _f.Scene(() =>
        {
            _f.Entry();
            _f.State(EGamestate.Menu, false, ToGame, typeof(ProbeSystem), typeof(SecondProbeSystem), typeof(ThirdProbeSystem));
            _f.State(EGamestate.Game, false, ToMenu, typeof(FourthProbeSystem), typeof(FifthProbeSystem), typeof(SixthProbeSystem));
        });
        // Frames of 0.001 s are far shorter than a physics step, so no fixed ticks mix into the
        // journal.
        _f.Frame(0.001f);
        ProbeSystem.Journal.Clear();
        _f.System<SecondProbeSystem>(EGamestate.Menu).OnUpdateAction = () =>
        {
            // The action removes itself first, so a later update of this system cannot ask for the
            // change again.
            _f.System<SecondProbeSystem>(EGamestate.Menu).OnUpdateAction = null;
            Bootstrap.ChangeGameState(EGamestate.Game, true);
        };
        _f.Frame(0.001f);
        // The change comes at index 1 of Menu's list, and the loop carries on at index 2 of Game's
        // list. So ThirdProbeSystem gets no update, all three Game systems are initialised, and of
        // those only SixthProbeSystem is updated in this frame.
        Assert.Equal([
            "Menu.ProbeSystem.update",
            "Menu.SecondProbeSystem.update",
            "Game.FourthProbeSystem.init(player=set,game=set)",
            "Game.FifthProbeSystem.init(player=set,game=set)",
            "Game.SixthProbeSystem.init(player=set,game=set)",
            "Game.SixthProbeSystem.update",
        ], ProbeSystem.Journal);
        Assert.Equal(EGamestate.Menu, Bootstrap.GetLastGamestate());
    }

    [Fact]
    public void TicksWaitUntilTheStateIsInitialisedAndFixedTicksFollowThePhysicsRate()
    {
        _f.Scene(() =>
        {
            _f.Entry();
            _f.State(EGamestate.Menu, false, ToGame, typeof(ProbeSystem));
        });
        _f.Frame(0.05f); // two fixed steps are due before start-up has run
        Assert.DoesNotContain("Menu.ProbeSystem.fixed", ProbeSystem.Journal);
        // The two steps that fell due before start-up are dropped, not made up for later;
        // otherwise the count would be 5 instead of 3.
        _f.Frame(0.05f);
        // 0.01 s were left over from the first frame: 0.06 s give three steps.
        Assert.Equal(3, ProbeSystem.Journal.Count(e => e == "Menu.ProbeSystem.fixed"));
    }

    [Theory]
    [InlineData(EGamestate.Menu, "Menu")]
    [InlineData((EGamestate)4, "4")] // a value that names no state is refused the same way
    public void ARefusedTransitionIsLoggedAndStillDeactivatesAndReactivatesTheCurrentState(EGamestate target, string name)
    {
        _f.Scene(() =>
        {
            _f.Entry(s => s.firstGameState = EGamestate.Game);
            // The restart flag is true so that the deactivation and reactivation leave dispose and
            // init entries in the journal.
            _f.State(EGamestate.Game, true, GameOutcomes, typeof(ProbeSystem));
            _f.State(EGamestate.Menu, false, ToGame, typeof(SecondProbeSystem));
        });
        _f.Frame(0.001f);
        ProbeSystem.Journal.Clear();

        Bootstrap.ChangeGameState(target, true);

        // An enum value without a name prints as its number, which is why the second case expects
        // "4" in the message.
        Assert.True(_f.Log.Contains(LogLevel.Error, $"Not allowed transition from Game to {name}!"));
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        // Even a refused change overwrites the last state, here with the current one.
        Assert.Equal(EGamestate.Game, Bootstrap.GetLastGamestate());
        // A restarting state is disposed and initialised again around the refusal.
        Assert.Equal(["Game.ProbeSystem.dispose", "Game.ProbeSystem.init(player=set,game=set)"], ProbeSystem.Journal);
    }

    [Fact]
    public void RestartingStatesInitialiseOnEveryActivationAndOthersOnlyOnce()
    {
        _f.Scene(() =>
        {
            _f.Entry();
            _f.State(EGamestate.Menu, false, ToGame, typeof(ProbeSystem));
            _f.State(EGamestate.Game, true, ToMenu, typeof(SecondProbeSystem));
        });
        _f.Frame(0.001f);
        // Game is activated twice and left once, which gives two inits and one dispose. Menu is
        // activated again by the second call, yet keeps the init it had from start-up.
        Bootstrap.ChangeGameState(EGamestate.Game, false);
        Bootstrap.ChangeGameState(EGamestate.Menu, false);
        Bootstrap.ChangeGameState(EGamestate.Game, false);

        Assert.Equal(1, ProbeSystem.Journal.Count(e => e.StartsWith("Menu.ProbeSystem.init")));
        Assert.Equal(2, ProbeSystem.Journal.Count(e => e.StartsWith("Game.SecondProbeSystem.init")));
        Assert.Equal(1, ProbeSystem.Journal.Count(e => e == "Game.SecondProbeSystem.dispose"));
        Assert.True(_f.Log.Contains(LogLevel.Info, "State changed to Game!"));
    }

    [Fact]
    public void RestartDisposesEverySystemSavesAndReloadsKeepingTheLastState()
    {
        int builds = 0;
        _f.World.Scenes.SetBuildList([
            new CodeScene("startup", _ => { }),
            new CodeScene("game", _ =>
            {
                // The scene is built anew at each load, so this counter tells whether the restart
                // really reloaded it.
                builds++;
                _f.Entry();
                _f.State(EGamestate.Menu, false, ToGame, typeof(ProbeSystem));
                _f.State(EGamestate.Game, true, ToMenu, typeof(SecondProbeSystem));
            }),
        ]);
        _f.World.Scenes.LoadSceneNow(1);
        _f.Frame(0.001f);
        Bootstrap.ChangeGameState(EGamestate.Game, false);
        // Changed only in memory, so finding 42 in the stored text below proves that the restart
        // itself saved it.
        Bootstrap.PlayerData.CoinsOverall = 42;
        ProbeSystem.Journal.Clear();

        // The argument is the build index of the scene to load, here the game scene. Disposal and
        // saving are checked before another frame runs, so both must be finished when the call
        // returns.
        Bootstrap.GameRestart(1);
        // Every disposing system, in registry order, whether its state is current or not.
        Assert.Equal(["Menu.ProbeSystem.dispose", "Game.SecondProbeSystem.dispose"], ProbeSystem.Journal);
        Assert.Contains("\"CoinsOverall\":42", Prefs.GetString(Bootstrap.saveKey));
        _f.Frame(0.001f);
        _f.Frame(0.001f);
        Assert.Equal(2, builds);
        Assert.Equal(42, Bootstrap.PlayerData.CoinsOverall);
        Assert.Equal(EGamestate.Menu, Bootstrap.GetLastGamestate());
    }

    [Fact]
    public void RestartDisposesASystemWhoseStateWasNeverActivated()
    {
        _f.Scene(() =>
        {
            _f.Entry();
            _f.State(EGamestate.Menu, false, ToGame);
            // Nothing leads to Lose in this scene and it is not the first state, so its system has
            // not been initialised when the restart disposes it.
            _f.State(EGamestate.Lose, true, [], typeof(ProbeSystem));
        });
        _f.Frame(0.001f);
        // Gives index 0 a scene without systems, so the restart has something to load and adds
        // nothing to the journal.
        _f.World.Scenes.SetBuildList([new CodeScene("empty", _ => { })]);
        Bootstrap.GameRestart(0);
        Assert.Equal(["Lose.ProbeSystem.dispose"], ProbeSystem.Journal);
    }

    [Fact]
    public void TwoSystemsOfOneTypeOrAMissingInstallerStopStartUp()
    {
        _f.Scene(() =>
        {
            _f.Entry();
            _f.State(EGamestate.Menu, false, ToGame, typeof(ProbeSystem));
            _f.State(EGamestate.Game, false, ToMenu, typeof(ProbeSystem));
        });
        // Systems are looked up by type, so a second ProbeSystem collides even though it belongs
        // to another state. The empty journal shows that start-up stopped before any system was
        // initialised.
        Assert.Throws<ArgumentException>(() => _f.Frame());
        Assert.Empty(ProbeSystem.Journal);

        // A second fixture gives the other failure a start-up of its own. It is disposed when the
        // method ends, ahead of the fixture held in the field.
        using var other = new GameFixture();
        other.Scene(() =>
        {
            other.Entry(withStateInstaller: false);
            other.State(EGamestate.Menu, false, ToGame, typeof(ProbeSystem));
        });
        var e = Assert.Throws<InvalidOperationException>(() => other.Frame());
        Assert.Contains("GameStateInstaller", e.Message);
    }

    [Fact]
    public void GetSystemMatchesTheExactTypeOnly()
    {
        _f.Scene(() =>
        {
            _f.Entry();
            _f.State(EGamestate.Menu, false, ToGame, typeof(SecondProbeSystem));
        });
        _f.Frame();
        Assert.Same(_f.System<SecondProbeSystem>(EGamestate.Menu), Bootstrap.GetSystem<SecondProbeSystem>());
        // Asking for ProbeSystem throws instead of returning null or the registered
        // SecondProbeSystem, so callers must name the very type that was registered.
        Assert.Throws<KeyNotFoundException>(() => Bootstrap.GetSystem<ProbeSystem>());
    }
}
