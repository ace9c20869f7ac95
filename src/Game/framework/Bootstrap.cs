using Glidepath.Engine;

namespace Orvel;

/// <summary>
/// The entry object of the game scene. It starts after every ordinary component, runs the start-up sequence,
/// relays the frame and physics ticks to the current state's systems and offers the process-wide operations.
/// </summary>
[ExecutionOrder(500)]
public class Bootstrap : Behaviour
{
    public const string saveKey = "saveKey";

    /// <summary>The first of the three shared records handed to the systems.</summary>
    public GameConfig config = null!;

    // Process-wide: they outlive a scene reload and are overwritten by the next start-up (all but lastState).
    private static string[] statesOrder = [];
    private static PlayerData playerData = new();
    private static FSMProcessor<GameState>? fsm;
    private static Dictionary<Type, GameSystem> systems = new();
    private static EGamestate lastState;
    private static GameData? gameData;

    private bool _running;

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
        systems = found;
    }

    private void LoadPlayerData() => playerData = Installer<PlayerDataInstaller>().InstallData(saveKey, config);

    private void HandleGameStates()
    {
        Installer<GameStateInstaller>().InstallGameStates(out var machine, out var order);
        fsm = machine;
        statesOrder = order;
    }

    private void HandleInjections()
    {
        gameData = new GameData();
        Installer<InjectionsInstaller>().Inject(systems.Values, [config, playerData, gameData]);
    }

    private void HandleCamerasFOV() => Installer<CameraInstaller>().Process();

    private static void ActivateStates()
    {
        fsm!.State!.Activate(true);
        for (int i = 1; i < statesOrder.Length; i++) ChangeGameState(statesOrder[i], true);
    }

    protected override void Update()
    {
        if (!_running) return;
        if (!fsm!.State!.IsInited) return;
        // The state is read afresh at every step: a change during the pass goes on with the new state's list.
        for (int i = 0; i < fsm.State!.UpdateSystems.Length; i++) fsm.State.UpdateSystems[i].OnUpdate();
    }

    protected override void FixedUpdate()
    {
        if (!_running) return;
        if (!fsm!.State!.IsInited) return;
        for (int i = 0; i < fsm.State!.FixedUpdateSystems.Length; i++) fsm.State.FixedUpdateSystems[i].OnFixedUpdate();
    }

    public static void ChangeGameState(EGamestate type, bool openScreen)
    {
        lastState = GetCurrentGamestate();
        // A value without a name ("4") names no state, so the state machine refuses it like any other transition.
        ChangeGameState(type.GetName() ?? type.ToString(), openScreen);
    }

    internal static void ChangeGameState(string stateName, bool openScreen)
    {
        fsm!.State!.Deactivate();
        fsm.ChangeState(stateName);
        fsm.State!.Activate(openScreen);
    }

    /// <summary>Saves the player record; a disk that refuses is logged and play goes on (a restart still reloads).</summary>
    public static void SaveGame() => SaveExtension.Save(playerData, saveKey);

    public static void GameRestart(int sceneIndex)
    {
        foreach (var system in systems.Values)
            FramerokExtensions.PerformAction<IDisposing>(system as IGameSystem);
        SaveGame();
        PoolingSystem.Clear();
        Scenes.Load(sceneIndex);
    }

    public static T GetSystem<T>() where T : GameSystem => (T)systems[typeof(T)];

    public static EGamestate GetCurrentGamestate() => fsm?.State?.Type ?? 0;

    public static EGamestate GetLastGamestate() => lastState;

    /// <summary>The player record of this run (what SaveGame writes).</summary>
    public static PlayerData PlayerData => playerData;

    /// <summary>The game record of this run (for the run report and tools).</summary>
    public static GameData? RunData => gameData;

    internal static FSMProcessor<GameState>? StateMachine => fsm;

    /// <summary>Empty maps, no state machine and no last state, as at process start.</summary>
    internal static void Reset()
    {
        statesOrder = [];
        playerData = new PlayerData();
        fsm = null;
        systems = new Dictionary<Type, GameSystem>();
        lastState = 0;
        gameData = null;
    }

    internal static IReadOnlyList<string> StatesOrder => statesOrder;
}
