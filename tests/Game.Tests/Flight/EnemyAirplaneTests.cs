using System.Numerics;
using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Orvel;

namespace Glidepath.Game.Tests.Flight;

/// <summary>
/// A level with one enemy airplane at z = 200 (start distance 100, stop distance 30, climb from z = 150 with a boost of
/// 6) and a stand-in for the player airplane that the test puts where it wants; the player's speed at start is 14.
/// </summary>
public sealed class EnemyRig : IDisposable
{
    public readonly GameFixture F = new();
    public readonly GameData Game = new();
    public readonly Transform Player;
    public readonly EnemyAirplaneComponent Enemy;
    public readonly EnemyAirplaneMovementSystem Movement;
    public readonly EnemyAirplaneDestructionSystem Destruction;
    public readonly AirplaneMovementSystem PlayerMovement;

    public EnemyRig(bool headOn, bool enemyAtLevel = true, Vector3? enemyRotation = null)
    {
        var rotation = enemyRotation ?? (headOn ? new Vector3(0, 180, 0) : Vector3.Zero);
        string enemyRef = enemyAtLevel ? """, "_enemyAirplaneComponent": { "ref": "enemy" }, "_isEnemyAirplaneAtLevel": true""" : "";
        var root = Authored.Build($$"""
            {
              "name": "EnemyRig",
              "children": [
                {
                  "name": "Level",
                  "components": [
                    { "$type": "LevelComponent", "_playerSpawnPoint": { "ref": "spawn" }, "_obstaclesParent": { "ref": "obstacles" },
                      "_road": { "ref": "road" }{{enemyRef}} }
                  ],
                  "children": [
                    { "name": "Spawn", "id": "spawn" },
                    { "name": "Obstacles", "id": "obstacles" },
                    { "name": "Road", "id": "road", "position": [0, 0, 400] },
                    {
                      "name": "Enemy", "id": "enemy", "position": [0, 20, 200], "rotation": [{{rotation.X}}, {{rotation.Y}}, {{rotation.Z}}],
                      "components": [
                        { "$type": "EnemyAirplaneComponent", "_moveSpeed": 20, "_differenceDistanceToStartFollow": 100,
                          "_differenceDistanceToStopFollow": 30, "_distanceToAccelerate": 150, "_speedBoost": 6,
                          "_brokenAirplane": { "ref": "wreck" }, "_normalAirplane": { "ref": "intact" }, "_isMovingTowards": {{(headOn ? "true" : "false")}} }
                      ],
                      "children": [
                        {
                          "name": "Intact", "id": "intact",
                          "children": [
                            { "name": "Hitbox", "components": [{ "$type": "BoxCollider", "isTrigger": true, "size": [8, 2, 8] }, { "$type": "TriggerListenerComponent" }] }
                          ]
                        },
                        { "name": "Wreck", "id": "wreck", "active": false }
                      ]
                    }
                  ]
                },
                { "name": "Player", "tag": "Player", "position": [0, 10, 0] },
                {
                  "name": "Systems",
                  "children": [
                    { "name": "PlayerMovement", "components": [{ "$type": "AirplaneMovementSystem", "_moveSpeed": 14 }] },
                    { "name": "EnemyMovement", "components": [{ "$type": "EnemyAirplaneMovementSystem" }] },
                    { "name": "EnemyDestruction", "components": [{ "$type": "EnemyAirplaneDestructionSystem", "_playerAirplaneTag": "Player" }] }
                  ]
                }
              ]
            }
            """).Transform;
        Player = root.Find("Player")!;
        Enemy = root.Find("Level/Enemy")!.GetComponent<EnemyAirplaneComponent>()!;
        Game.LevelComponent = root.Find("Level")!.GetComponent<LevelComponent>();
        Game.Level = Game.LevelComponent!.Transform;
        Game.PlayerAirplane = Player;
        var systems = root.Find("Systems")!.GameObject.GetComponentsInChildren<GameSystem>();
        PlayerMovement = (AirplaneMovementSystem)systems[0];
        Movement = (EnemyAirplaneMovementSystem)systems[1];
        Destruction = (EnemyAirplaneDestructionSystem)systems[2];
        Game.AirplaneMovementSystem = PlayerMovement;
        new GameObject("Injector").AddComponent<InjectionsInstaller>().Inject(systems, [F.Config, new PlayerData(), Game]);
        foreach (var system in systems) FramerokExtensions.PerformAction<IIniting>(system as IGameSystem);
        // Only the enemy's flight is ticked: the stand-in player stays where the test puts it.
        new GameObject("Driver").AddComponent<FlightDriver>().Systems = [Movement];
    }

    public Transform EnemyRoot => Enemy.Transform;

    public float EnemyPitch => Euler.Signed(EnemyRoot.EulerAngles.X);

    public void Frame(float dt = 0.1f) => F.Frame(dt);

    public void Dispose() => F.Dispose();
}

public class EnemyAirplaneTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>The enemy's move in one frame of 0.1 s with the player at <paramref name="playerZ"/>: whether it turned and how far it went.</summary>
    [Theory]
    [InlineData(50f, true, 0f)]   // more than the start distance ahead: it aims at the player's height and waits
    [InlineData(100f, false, 0f)] // exactly at the start distance: nothing this frame
    [InlineData(140f, true, 2f)]  // closing in: it aims, then flies at its speed
    [InlineData(170f, false, 0f)] // exactly at the stop distance: nothing this frame
    [InlineData(185f, false, 2f)] // close: straight on, no more aiming
    [InlineData(260f, false, 2f)] // passed: still straight on
    public void HeadOnTheEnemyWaitsAimsClosesInAndFliesStraightOnByTheDistanceToThePlayer(float playerZ, bool turns, float moves)
    {
        using var rig = new EnemyRig(headOn: true);
        rig.Player.Position = new Vector3(0, 10, playerZ);
        var before = rig.EnemyRoot.Position;
        var rotationBefore = rig.EnemyRoot.Rotation;
        rig.Frame();

        Assert.Equal(moves, Vector3.Distance(before, rig.EnemyRoot.Position), 1e-3f);
        Assert.Equal(turns, Quaternion.Dot(rotationBefore, rig.EnemyRoot.Rotation) < 0.99999f);
        if (turns)
        {
            // It faces the player's height and distance along the level, never sideways.
            var aim = Vector3.Normalize(new Vector3(before.X, 10, playerZ) - before);
            Assert.True(Vector3.Dot(aim, rig.EnemyRoot.Forward) > 0.9999f);
            Assert.Equal(0f, rig.EnemyRoot.Forward.X, 1e-4f);
        }
        if (moves > 0) Near(before + rig.EnemyRoot.Forward * moves, rig.EnemyRoot.Position);
    }

    [Fact]
    public void HeadOnTheEnemyFliesAtThePlayerWithoutTurningAsideAndOnPastIt()
    {
        using var rig = new EnemyRig(headOn: true);
        rig.Player.Position = new Vector3(6, 14, 110);
        for (int i = 0; i < 40; i++)
        {
            rig.Player.Position += new Vector3(0, -0.2f, 1.4f);
            rig.Frame();
        }
        Assert.Equal(0f, rig.EnemyRoot.Position.X, 1e-4f);
        Assert.True(rig.EnemyRoot.Position.Z < rig.Player.Position.Z, "the enemy flew on past the player");
        Assert.InRange(rig.EnemyRoot.Position.Y, 6f, 14f); // it came down to the player's height
    }

    /// <summary>Same direction: the speed along the level in one frame, from where the enemy and the player are.</summary>
    [Theory]
    [InlineData(50f, 0f, 10f)]   // ahead of the player: 10
    [InlineData(50f, 50f, 14f)]  // the player level with it: the player's speed at start
    [InlineData(50f, 80f, 14f)]  // the player ahead
    [InlineData(150f, 0f, 20f)]  // from the climb point on: the player's speed plus the boost, wherever the player is
    public void InTheSameDirectionTheEnemyFliesAheadKeepsPaceAndClimbsAwayWithTheBoost(float enemyZ, float playerZ, float speed)
    {
        using var rig = new EnemyRig(headOn: false);
        rig.EnemyRoot.Position = new Vector3(0, 20, enemyZ);
        rig.Player.Position = new Vector3(0, 10, playerZ);
        // The player's speed is copied at start: a later landing or take-off does not reach the enemy.
        rig.PlayerMovement.SetSpeed(25);
        rig.Frame();
        Near(new Vector3(0, 20, enemyZ + speed * 0.1f), rig.EnemyRoot.Position);
    }

    [Fact]
    public void FromTheClimbPointTheEnemyNosesUpToThirtyDegreesAndClimbsAway()
    {
        using var rig = new EnemyRig(headOn: false);
        rig.EnemyRoot.Position = new Vector3(0, 20, 149f);
        rig.Player.Position = new Vector3(0, 10, 100);
        rig.Frame();
        Assert.Equal(0f, rig.EnemyPitch, 1e-3f); // still before the climb point
        for (int i = 0; i < 20; i++) rig.Frame();
        Assert.Equal(-30f, rig.EnemyPitch, 0.5f);
        Assert.Equal(0f, Euler.Signed(rig.EnemyRoot.EulerAngles.Y), 1e-3f);
        float y = rig.EnemyRoot.Position.Y, z = rig.EnemyRoot.Position.Z;
        rig.Frame();
        Assert.Equal(20f * 0.1f * MathF.Sin(30f * Euler.Deg2Rad), rig.EnemyRoot.Position.Y - y, 0.02f);
        Assert.Equal(20f * 0.1f * MathF.Cos(30f * Euler.Deg2Rad), rig.EnemyRoot.Position.Z - z, 0.02f);
    }

    [Fact]
    public void ThePlayerAirplaneBreaksTheEnemyWhichFliesOnAsAWreck()
    {
        using var rig = new EnemyRig(headOn: false);
        rig.EnemyRoot.Position = new Vector3(0, 20, 50);
        var intact = rig.Enemy.GetNormalAirplane();
        var wreck = rig.Enemy.GetBrokenAirplane();
        // Something that is not the player airplane touches it: nothing happens.
        var post = new GameObject("Post") { Tag = "Ground" };
        post.Transform.Position = rig.EnemyRoot.Position;
        post.AddComponent<BoxCollider>();
        rig.Frame(0.02f);
        Assert.True(intact.ActiveSelf);
        Assert.False(wreck.ActiveSelf);

        // The player airplane flies into it: the enemy swaps itself for its wreck.
        rig.Player.Position = rig.EnemyRoot.Position + new Vector3(0, 0, -1);
        rig.Player.GameObject.AddComponent<BoxCollider>().isTrigger = true;
        rig.Frame(0.02f);
        Assert.False(intact.ActiveSelf);
        Assert.True(wreck.ActiveSelf);

        float z = rig.EnemyRoot.Position.Z;
        rig.Player.Position = new Vector3(0, 10, 0);
        rig.Frame();
        Assert.Equal(z + 1f, rig.EnemyRoot.Position.Z, 1e-3f); // ahead of the player: on at 10
    }

    [Fact]
    public void InALevelWithoutAnEnemyNeitherSystemLooksForOne()
    {
        using var rig = new EnemyRig(headOn: true, enemyAtLevel: false);
        var before = rig.EnemyRoot.Position;
        rig.Player.Position = new Vector3(0, 10, 150);
        rig.Frame();
        Assert.Equal(before, rig.EnemyRoot.Position);
    }
}
