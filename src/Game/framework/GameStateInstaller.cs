/*
 * Turns state setupers into one state machine keyed by enumeration names, and hands back the
 * start-up order as names. The first state only becomes current: no screen opens and no system is
 * initialised here.
 */
using Glidepath.Engine;

namespace Orvel;

/// <summary>Builds the state machine and the start-up order from the state setupers.</summary>
public class GameStateInstaller : Behaviour
{
    /// <summary>
    /// When on, firstGameState is ignored; when off, it is both the whole order and the initial
    /// state.
    /// </summary>
    public bool useArray;
    public bool getFromScene;
    public EGamestate[] gameStatesOrder = [];
    public EGamestate firstGameState;
    public GameStateSetuper[] gameStateSetupers = [];

    public void InstallGameStates(out FSMProcessor<GameState> fsm, out string[] order)
    {
        order = useArray ? NamesOf(gameStatesOrder) : [NameOf(firstGameState)];
        fsm = new FSMProcessor<GameState>();
        var setupers = getFromScene ? FindObjectsOfType<GameStateSetuper>() : new List<GameStateSetuper>(gameStateSetupers);
        foreach (var setuper in setupers)
        {
            // Systems are collected once, so a child inactive now stays out even if activated
            // later.
            var state = new GameState(
                setuper.Type,
                setuper.IsRestarting,
                setuper.OpenAdditionalScreens ? setuper.AdditionalScreens : [],
                setuper.CollectSystems());
            // A second setuper of the same type throws here, as names are dictionary keys.
            fsm.AddState(NameOf(setuper.Type), state, NamesOf(setuper.AllowedTransitions));
        }
        // An empty start-up order has no initial state: this fails here, as a configuration error.
        fsm.SetState(useArray ? NameOf(gameStatesOrder[0]) : NameOf(firstGameState));
    }

    /// <summary>
    /// An unset field holds 0, which has no name and so throws.
    /// </summary>
    private static string NameOf(EGamestate state) =>
        state.GetName() ?? throw new InvalidOperationException($"GameStateInstaller: {(int)state} is not a game state");

    private static string[] NamesOf(EGamestate[] states)
    {
        var names = new string[states.Length];
        for (int i = 0; i < states.Length; i++) names[i] = NameOf(states[i]);
        return names;
    }
}
