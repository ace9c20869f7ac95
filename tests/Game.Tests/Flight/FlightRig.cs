using System.Numerics;
using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Glidepath.Pilots;
using Orvel;

namespace Glidepath.Game.Tests.Flight;

/// <summary>Runs the flight systems in the engine's frame phases, as the game state would, and offers a look after each tick.</summary>
public sealed class FlightDriver : Behaviour
{
    public GameSystem[] Systems = [];
    /// <summary>Called right after the systems' frame tick, before the tween libraries move anything.</summary>
    public Action? AfterTick;

    protected override void Update()
    {
        foreach (var system in Systems)
            if (system is IUpdating updating) updating.OnUpdate();
        AfterTick?.Invoke();
    }

    protected override void FixedUpdate()
    {
        foreach (var system in Systems)
            if (system is IFixedUpdating fixedUpdating) fixedUpdating.OnFixedUpdate();
    }
}

/// <summary>
/// A small level (a road at x = 5 from z = 50 to 150), an airplane at (0, 10, 0), a joystick and the flight systems
/// with their settings, all from one fixture template; the test drives the clock and the stick. With
/// <c>shippedAirplane</c> the game's own airplane template flies instead of the fixture's, built after whatever
/// <c>level</c> adds, as the game builds the level before the airplane.
/// </summary>
public sealed class FlightRig : IDisposable
{
    public static readonly string FixtureRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures");

    public readonly GameFixture F = new();
    public readonly GameData Game = new();
    public readonly FlightDriver Driver;
    public readonly Transform Airplane;
    public readonly PlayerAirplaneComponent Parts;
    public readonly Transform Road;
    public readonly Transform Hitbox;
    public readonly AirplaneMovementSystem Movement;
    public readonly AirplaneRotationSystem Rotation;
    public readonly AirplaneLandingSystem Landing;
    public readonly AirplaneDestructionSystem Destruction;
    public readonly BoundsCrashingSystem Bounds;
    public readonly CoinsPickingSystem Coins;

    public FlightRig(bool shippedAirplane = false, Action<FlightRig>? level = null)
    {
        var root = F.World.Instantiate(new ContentLibrary(FixtureRoot).LoadTemplate("resources/FlightRig")).Transform;
        Airplane = root.Find("Airplane")!;
        level?.Invoke(this);
        if (shippedAirplane)
        {
            var fixtureAirplane = Airplane;
            fixtureAirplane.GameObject.SetActive(false);
            EngineObject.Destroy(fixtureAirplane.GameObject);
            Airplane = F.World.Instantiate(ContentLibrary.Current.LoadTemplate("resources/Airplane")).Transform;
            Airplane.Position = fixtureAirplane.Position;
        }
        Parts = Airplane.GetComponent<PlayerAirplaneComponent>()!;
        Hitbox = Parts.NormalAirplane.Transform.Find("Hitbox")!;
        Game.PlayerAirplane = Airplane;
        Game.PlayerAirplaneComponent = Parts;
        Game.LevelComponent = root.Find("Level")!.GetComponent<LevelComponent>();
        Road = Game.LevelComponent!.Road;
        var systems = root.Find("Systems")!.GameObject.GetComponentsInChildren<GameSystem>();
        Movement = Get<AirplaneMovementSystem>(systems);
        Rotation = Get<AirplaneRotationSystem>(systems);
        Landing = Get<AirplaneLandingSystem>(systems);
        Destruction = Get<AirplaneDestructionSystem>(systems);
        Bounds = Get<BoundsCrashingSystem>(systems);
        Coins = Get<CoinsPickingSystem>(systems);
        Game.AirplaneMovementSystem = Movement;
        new GameObject("Injector").AddComponent<InjectionsInstaller>().Inject(systems, [F.Config, new PlayerData(), Game]);
        foreach (var system in systems) FramerokExtensions.PerformAction<IIniting>(system as IGameSystem);
        Driver = new GameObject("Driver").AddComponent<FlightDriver>();
        Driver.Systems = systems;
    }

    private static T Get<T>(GameSystem[] systems) where T : GameSystem => (T)systems.First(s => s is T);

    public AirplaneState State
    {
        get => Game.airplaneState;
        set => Game.airplaneState = value;
    }

    public float Pitch => Euler.Signed(Airplane.LocalEulerAngles.X);
    public float Heading => Euler.Signed(Airplane.LocalEulerAngles.Y);
    public float Bank => Euler.Signed(Parts.LeanTarget.LocalEulerAngles.Z);

    /// <summary>Holds the stick where a gamepad's left stick would put it.</summary>
    public void Stick(float x, float y = 0)
    {
        F.World.Input.SetGamepadAxis(GamepadAxis.LeftX, x);
        F.World.Input.SetGamepadAxis(GamepadAxis.LeftY, y);
    }

    public void Frame(float dt = 1f / 60f) => F.Frame(dt);

    public void Frames(int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++) F.Frame(dt);
    }

    /// <summary>Runs whole frames of <paramref name="dt"/> until <paramref name="seconds"/> have passed.</summary>
    public void Seconds(float seconds, float dt = 1f / 60f) => Frames((int)MathF.Round(seconds / dt), dt);

    /// <summary>Frames until the state is <paramref name="state"/>; fails after <paramref name="maxSeconds"/>.</summary>
    public float Until(AirplaneState state, float maxSeconds = 30f, float dt = 1f / 60f)
    {
        float t = 0;
        while (State != state)
        {
            Assert.True(t < maxSeconds, $"still {State} after {maxSeconds} s, waiting for {state}");
            F.Frame(dt);
            t += dt;
        }
        return t;
    }

    /// <summary>
    /// Flies with a pilot's hand on the on-screen stick until the airplane stands or breaks, in frames of
    /// <paramref name="dt"/>; returns the state it ended in.
    /// </summary>
    public AirplaneState Fly(IPilot pilot, float dt = 1f / 60f, float maxSeconds = 40f, Action? eachFrame = null)
    {
        var hand = new JoystickHand(pilot);
        for (float t = 0; t < maxSeconds; t += dt)
        {
            hand.BeforeFrame(F.World);
            F.Frame(dt);
            eachFrame?.Invoke();
            if (State is AirplaneState.Stopped or AirplaneState.Broken) break;
        }
        return State;
    }

    /// <summary>A box with a tag, standing where the airplane can meet it.</summary>
    public Transform Thing(string tag, Vector3 position, Vector3? size = null)
    {
        var go = new GameObject(tag) { Tag = tag };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().size = size ?? new Vector3(2, 2, 2);
        return go.Transform;
    }

    /// <summary>
    /// A coin shaped like the shipped ones (a tall trigger capsule), whose template asks for a spin of 500 degrees a
    /// second, with a two-colour confetti.
    /// </summary>
    public Transform Coin(Vector3 position)
    {
        var coin = Authored.Build("""
            {
              "name": "Coin", "tag": "Coin",
              "components": [
                { "$type": "CheckpointComponent", "_confetti": { "ref": "confetti" } },
                { "$type": "CoinRotator", "_speed": 500 },
                { "$type": "CapsuleCollider", "isTrigger": true, "radius": 1.5, "height": 6 }
              ],
              "children": [
                {
                  "name": "Confetti", "id": "confetti", "position": [0, 0.5, 0],
                  "components": [{ "$type": "ParticleSystem", "playOnAwake": false, "looping": false, "duration": 0.1, "rateOverTime": 0, "bursts": [{ "count": 8 }] }],
                  "children": [
                    { "name": "Blue", "components": [{ "$type": "ParticleSystem", "playOnAwake": false, "looping": false, "duration": 0.1, "rateOverTime": 0, "bursts": [{ "count": 5 }] }] }
                  ]
                }
              ]
            }
            """).Transform;
        coin.Position = position;
        return coin;
    }

    /// <summary>Instances of the explosion fixture in the scene.</summary>
    public int Explosions => F.World.Objects.Count(o => o.Name.StartsWith("Boom") && !o.IsDestroyed);

    public void Dispose() => F.Dispose();
}
