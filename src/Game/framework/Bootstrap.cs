using Glidepath.Engine;

namespace Orvel;

/// <summary>
/// The entry object of the game scene. It starts after every ordinary component, runs the start-up sequence,
/// relays the frame and physics ticks to the current state's systems and offers the game-wide operations. Those
/// operations and their maps are class-wide to callers, and belong to the world that runs the game.
/// </summary>
[ExecutionOrder(500)]
public class Bootstrap : Behaviour
{
    public const string saveKey = "saveKey";

    /// <summary>The first of the three shared records handed to the systems.</summary>
    public GameConfig config = null!;

    private bool _running;

    /// <summary>
    /// The entry object's maps for the whole game: they outlive a scene reload and are overwritten by the next
    /// start-up (all but the last state). One per world, so the game in one world never sees another's.
    /// </summary>
    private sealed class State : WorldModule
    {
        public string[] statesOrder = [];
        public PlayerData playerData = new();
        public FSMProcessor<GameState>? fsm;
        public Dictionary<Type, GameSystem> systems = new();
        public EGamestate lastState;
        public GameData? gameData;
    }

    private static State Game => World.Current.Module<State>();

    private static State? GameOrNull => World.CurrentOrNull?.FindModule<State>();

    protected override void Start() => InitSystems();

    private void InitSystems()
    {
        _running = false;
        CreatePools();
        ResolveSystems();
        LoadPlayerData();
        HandleGameStates();
        HandleInjections();
        HandleCamerasFOV();
        ActivateStates();
        _running = true;
    }

    private T Installer<T>() where T : class =>
        GameObject.GetComponentInChildren<T>()
        ?? throw new InvalidOperationException($"Bootstrap on '{GameObject.Path}': no {typeof(T).Name} on the entry object or its active descendants");

    private void CreatePools() => Installer<PoolInstaller>().Init();

    private static void ResolveSystems()
    {
        var found = new Dictionary<Type, GameSystem>();
        foreach (var system in FindObjectsOfType<GameSystem>())
            found.Add(system.GetType(), system); // a second active system of one type is a configuration error
        Game.systems = found;
    }

    private void LoadPlayerData()
    {
        // A copy of the game that found the save in use takes it over at the first start-up after the other has gone,
        // and reads the record that copy left, with its bests, liveries and ghosts.
        if (Prefs.IsOpen && Prefs.Store.TryTakeOver())
        {
            ProgressStore.Forget();
            Hangar.Forget();
            GhostStore.Forget();
        }
        Game.playerData = Installer<PlayerDataInstaller>().InstallData(saveKey, config);
    }

    private void HandleGameStates()
    {
        Installer<GameStateInstaller>().InstallGameStates(out var machine, out var order);
        Game.fsm = machine;
        Game.statesOrder = order;
    }

    private void HandleInjections()
    {
        Game.gameData = new GameData();
        Installer<InjectionsInstaller>().Inject(Game.systems.Values, [config, Game.playerData, Game.gameData]);
    }

    private void HandleCamerasFOV() => Installer<CameraInstaller>().Process();

    private static void ActivateStates()
    {
        Game.fsm!.State!.Activate(true);
        for (int i = 1; i < Game.statesOrder.Length; i++) ChangeGameState(Game.statesOrder[i], true);
    }

    protected override void Update()
    {
        if (!_running) return;
        var fsm = Game.fsm!;
        if (!fsm.State!.IsInited) return;
        // The state is read afresh at every step: a change during the pass goes on with the new state's list.
        for (int i = 0; i < fsm.State!.UpdateSystems.Length; i++) fsm.State.UpdateSystems[i].OnUpdate();
    }

    protected override void FixedUpdate()
    {
        if (!_running) return;
        var fsm = Game.fsm!;
        if (!fsm.State!.IsInited) return;
        for (int i = 0; i < fsm.State!.FixedUpdateSystems.Length; i++) fsm.State.FixedUpdateSystems[i].OnFixedUpdate();
    }

    public static void ChangeGameState(EGamestate type, bool openScreen)
    {
        Game.lastState = GetCurrentGamestate();
        // A value without a name ("4") names no state, so the state machine refuses it like any other transition.
        ChangeGameState(type.GetName() ?? type.ToString(), openScreen);
    }

    internal static void ChangeGameState(string stateName, bool openScreen)
    {
        Game.fsm!.State!.Deactivate();
        Game.fsm.ChangeState(stateName);
        try
        {
            Game.fsm.State!.Activate(openScreen);
        }
        catch (RunFailedException e)
        {
            // Nothing of the run can be played: back to a fresh menu, which says why.
            RunFailure.Report(e.Message);
            GameRestart(1);
        }
    }

    /// <summary>Saves the player record; a disk that refuses is logged and play goes on (a restart still reloads).</summary>
    public static void SaveGame() => SaveExtension.Save(Game.playerData, saveKey);

    public static void GameRestart(int sceneIndex)
    {
        foreach (var system in Game.systems.Values)
            FramerokExtensions.PerformAction<IDisposing>(system as IGameSystem);
        SaveGame();
        PoolingSystem.Clear();
        Scenes.Load(sceneIndex);
    }

    public static T GetSystem<T>() where T : GameSystem => (T)Game.systems[typeof(T)];

    public static EGamestate GetCurrentGamestate() => GameOrNull?.fsm?.State?.Type ?? 0;

    public static EGamestate GetLastGamestate() => Game.lastState;

    /// <summary>The player record of this run (what SaveGame writes).</summary>
    public static PlayerData PlayerData => Game.playerData;

    /// <summary>The game record of this run (for the run report and tools).</summary>
    public static GameData? RunData => GameOrNull?.gameData;

    internal static FSMProcessor<GameState>? StateMachine => GameOrNull?.fsm;

    internal static IReadOnlyList<string> StatesOrder => Game.statesOrder;
}
