/*
 * Pins down how FSMProcessor changes state, how EGamestate values turn into names, and how a
 * GameState is built from a scene's setuper and then started. xUnit makes a new instance for every
 * test case, so each case has its own GameFixture, which Dispose releases afterwards. The fixture
 * supplies the captured log, the clock and the frame stepping that the tests read or drive.
 */
using Glidepath.Engine;
using Orvel;

namespace Glidepath.Game.Tests.Framework;

public class StateMachineTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Menu leads to Game, and Game to Win or Lose. Lose is listed as a target but never added, and
    /// Win lists no targets, so no change out of it is allowed.
    /// </summary>
    private static FSMProcessor<string> Machine()
    {
        var fsm = new FSMProcessor<string>();
        fsm.AddState("Menu", "menu", ["Game"]);
        fsm.AddState("Game", "game", ["Win", "Lose"]);
        fsm.AddState("Win", "win", []);
        fsm.SetState("Menu");
        return fsm;
    }

    [Fact]
    public void AllowedAndRefusedChangesWithTheirExactMessages()
    {
        var fsm = Machine();
        fsm.SetState("Game"); // a state is current already: no effect
        Assert.Equal("menu", fsm.State);

        fsm.ChangeState("Game");
        Assert.Equal("game", fsm.State);
        fsm.ChangeState("Menu");
        Assert.Equal("game", fsm.State);
        Assert.Equal("Game", fsm.CurrentStateName);
        Assert.Equal(["State changed to Game!"], _f.Log.Messages(LogLevel.Info));
        Assert.Equal(["Not allowed transition from Game to Menu!"], _f.Log.Messages(LogLevel.Error));

        fsm.ChangeState("Win");
        fsm.ChangeState("Win"); // a state that does not list itself cannot be re-entered
        Assert.Equal("Not allowed transition from Win to Win!", _f.Log.Messages(LogLevel.Error).Last());
    }

    [Fact]
    public void AnAllowedChangeToAMissingStateLogsFirstThenFailsAndKeepsTheState()
    {
        var fsm = new FSMProcessor<string>();
        fsm.AddState("Menu", "menu", ["Nowhere"]);
        fsm.SetState("Menu");
        // Nowhere is in Menu's list, so the change is permitted and its info line written before
        // the lookup throws. The current state is not replaced until the lookup succeeds, which is
        // why Menu survives.
        Assert.Throws<KeyNotFoundException>(() => fsm.ChangeState("Nowhere"));
        Assert.Equal("menu", fsm.State);
        Assert.Equal("Menu", fsm.CurrentStateName);
        Assert.Equal(["State changed to Nowhere!"], _f.Log.Messages(LogLevel.Info));
        Assert.Throws<ArgumentException>(() => fsm.AddState("Menu", "again", []));
    }

    [Fact]
    public void ADelayedChangeWaitsOnTheRealClockEvenWhileTheGameIsPaused()
    {
        var fsm = Machine();
        _f.World.Clock.TimeScale = 0;
        fsm.ChangeState("Game", 0.5f);
        Assert.Equal("menu", fsm.State);
        // Twenty frames of 0.02 s make 0.4 s, short of the 0.5 s delay; six more make 0.52 s and
        // let the change through. With TimeScale at 0, scaled time would never get there.
        for (int i = 0; i < 20; i++) _f.Frame(0.02f);
        Assert.Equal("menu", fsm.State);
        for (int i = 0; i < 6; i++) _f.Frame(0.02f);
        Assert.Equal("game", fsm.State);

        fsm.ChangeState("Win", 0);
        Assert.Equal("win", fsm.State);
    }

    /// <summary>
    /// The values 0 and 4 have no named member and give null, and GetNames keeps that null as an
    /// entry instead of dropping it.
    /// </summary>
    [Theory]
    [InlineData(EGamestate.Game, "Game")]
    [InlineData(EGamestate.Lose, "Lose")]
    [InlineData((EGamestate)0, null)]
    [InlineData((EGamestate)4, null)]
    public void StateNamesComeFromTheEnumeration(EGamestate value, string? name)
    {
        Assert.Equal(name, value.GetName());
        Assert.Equal(name, Assert.Single(new[] { value }.GetNames()));
    }

    [Fact]
    public void PerformActionReachesOnlyInitialisationAndDisposal()
    {
        var probe = new GameObject("probe").AddComponent<ProbeSystem>();
        FramerokExtensions.PerformAction<IIniting>(null);
        FramerokExtensions.PerformAction<IUpdating>(probe);
        FramerokExtensions.PerformAction<IFixedUpdating>(probe);
        Assert.Empty(ProbeSystem.Journal);
        FramerokExtensions.PerformAction<IIniting>(probe);
        FramerokExtensions.PerformAction<IDisposing>(probe);
        Assert.Equal(2, ProbeSystem.Journal.Count);
    }

    [Fact]
    public void AStateBuiltFromASetuperSkipsSwitchedOffChildrenAndKeepsEmptyEntries()
    {
        GameStateSetuper setuper = null!;
        _f.Scene(() =>
        {
            setuper = _f.State(EGamestate.Game, true, [], typeof(ProbeSystem), typeof(SecondProbeSystem), typeof(ThirdProbeSystem));
            setuper.Transform.GetChild(1).GameObject.SetActive(false);
            new GameObject("plain").Transform.SetParent(setuper.Transform, false);
            setuper.openAdditionalScreens = false;
            setuper.additionalScreens = [EGamestate.Win];
        });
        var state = new GameState(setuper.Type, setuper.IsRestarting, setuper.OpenAdditionalScreens ? setuper.AdditionalScreens : [], setuper.CollectSystems());
        // Child 1 is switched off and left out. The two remaining probes and the plain object,
        // which carries no system, make three entries with a null at the end; UpdateSystems leaves
        // the null out and holds two.
        Assert.Equal(3, state.Systems.Length);
        Assert.Null(state.Systems[2]);
        Assert.Equal(2, state.UpdateSystems.Length);
        Assert.Empty(state.AdditionalScreens);

        state.Deactivate(); // never activated: nothing to dispose
        Assert.Empty(ProbeSystem.Journal);
        state.Activate(false); // no screens, still initialises
        Assert.True(state.IsInited);
        Assert.Equal(2, ProbeSystem.Journal.Count);
    }
}
