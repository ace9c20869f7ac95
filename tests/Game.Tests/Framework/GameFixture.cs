using Glidepath.Engine;
using Orvel;

namespace Glidepath.Game.Tests.Framework;

/// <summary>A system that notes every life-cycle call in a journal of its test's thread, with its object's name.</summary>
public class ProbeSystem : GameSystem, IIniting, IUpdating, IFixedUpdating, IDisposing
{
    [ThreadStatic] private static List<string>? _journal;

    public static List<string> Journal => _journal ??= new();

    /// <summary>Set by a test to run inside OnUpdate (for state changes mid-pass).</summary>
    public Action? OnUpdateAction;

    public PlayerData? SeenPlayer => player;
    public GameConfig? SeenConfig => config;
    public GameData? SeenGame => game;

    public void OnInit() => Journal.Add($"{Name}.init(player={(player != null ? "set" : "null")},game={(game != null ? "set" : "null")})");
    public void OnUpdate()
    {
        Journal.Add($"{Name}.update");
        OnUpdateAction?.Invoke();
    }
    public void OnFixedUpdate() => Journal.Add($"{Name}.fixed");
    public void OnDispose() => Journal.Add($"{Name}.dispose");
}

public sealed class SecondProbeSystem : ProbeSystem { }
public sealed class ThirdProbeSystem : ProbeSystem { }
public sealed class FourthProbeSystem : ProbeSystem { }
public sealed class FifthProbeSystem : ProbeSystem { }
public sealed class SixthProbeSystem : ProbeSystem { }

/// <summary>A system with a configuration slot of its own, like the win system's.</summary>
public sealed class ConfigSlotSystem : GameSystem
{
    public GameConfig? _gameConfig;
#pragma warning disable CS0649 // filled by injection only
    private GameData? _ownPrivateGame;
#pragma warning restore CS0649
    public GameData? OwnPrivateGame => _ownPrivateGame;
    public GameConfig? BaseConfig => config;
}

/// <summary>
/// One game world for a test: a data folder of its own, a captured log, a fresh journal. Scenes are built in code
/// with the same pieces the game scene file holds.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public World World { get; private set; } = new(seed: 5) { RethrowExceptions = true };
    public readonly LogCapture Log = Glidepath.Engine.Log.Capture();
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "glidepath-tests-" + Guid.NewGuid().ToString("N"));
    public readonly GameConfig Config = new() { MaxLevelsInGame = 3, MaxLevelsInGameWithoutTutorials = 2 };

    public GameFixture()
    {
        Directory.CreateDirectory(DataDir);
        Prefs.Store = PreferenceStore.Open(DataDir);
        ProbeSystem.Journal.Clear();
        World.Screen.Width = 1080;
        World.Screen.Height = 1920;
    }

    /// <summary>
    /// As if the game were quit and started again on the same data folder: a new world with fresh game state, the
    /// store opened from its file.
    /// </summary>
    public void Relaunch()
    {
        World.Dispose();
        World = new World(seed: 5) { RethrowExceptions = true };
        World.Screen.Width = 1080;
        World.Screen.Height = 1920;
        ReopenStore();
    }

    /// <summary>The entry object with all five installers; <paramref name="states"/> may change the state installer.</summary>
    public GameObject Entry(Action<GameStateInstaller>? states = null, bool withStateInstaller = true)
    {
        var entry = new GameObject("Entry");
        entry.AddComponent<PoolInstaller>();
        entry.AddComponent<PlayerDataInstaller>();
        if (withStateInstaller)
        {
            var installer = entry.AddComponent<GameStateInstaller>();
            installer.getFromScene = true;
            installer.useArray = false;
            installer.firstGameState = EGamestate.Menu;
            states?.Invoke(installer);
        }
        entry.AddComponent<InjectionsInstaller>();
        entry.AddComponent<CameraInstaller>();
        entry.AddComponent<Bootstrap>().config = Config;
        return entry;
    }

    /// <summary>
    /// A state setuper with its systems as ordered children (one child per system). A system is given by its type, or
    /// as content (<c>{ "$type": "PlayerSpawningSystem", "_airplane": { ... } }</c>) when it needs settings.
    /// </summary>
    public GameStateSetuper State(EGamestate type, bool restarting, EGamestate[] allowed, params object[] systems)
    {
        var go = new GameObject(type + "State");
        var setuper = go.AddComponent<GameStateSetuper>();
        setuper.type = type;
        setuper.isRestarting = restarting;
        setuper.allowedTransitions = allowed;
        foreach (var system in systems)
        {
            GameObject child;
            if (system is Type t)
            {
                child = new GameObject(type + "." + t.Name);
                child.AddComponent(t);
            }
            else
            {
                string json = (string)system;
                using var parsed = global::System.Text.Json.JsonDocument.Parse(json);
                child = Authored.Component<Component>(type + "." + parsed.RootElement.GetProperty("$type").GetString(), json).GameObject;
            }
            child.Transform.SetParent(go.Transform, false);
        }
        return setuper;
    }

    public T System<T>(EGamestate state) where T : class =>
        World.Find(state + "." + typeof(T).Name)!.GetComponent<T>()!;

    /// <summary>Builds the scene in one go, as a scene file would: callbacks start when it is whole.</summary>
    public void Scene(Action build) => World.Build(() =>
    {
        build();
        return 0;
    });

    public void Frame(float dt = 1f / 60f) => World.Step(dt);

    /// <summary>A key of the product-analytics client's form, for tests that start the client by hand.</summary>
    public const string TestKey = "0123456789abcdef0123456789abcdef";

    /// <summary>Closes the store and opens it again from the data folder, as the next launch of the game would.</summary>
    public PreferenceStore ReopenStore()
    {
        World.Store = null; // closed first: it holds the data folder's lock
        return World.Store = PreferenceStore.Open(DataDir);
    }

    public void Dispose()
    {
        Log.Dispose();
        World.Dispose(); // its store with it
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
