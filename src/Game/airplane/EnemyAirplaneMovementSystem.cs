using System.Numerics;
using Glidepath.Engine;
using Orvel;

/// <summary>
/// Flies the level's enemy airplane, if it has one: head-on it waits far ahead facing the player, flies at the
/// player's height once the player comes within reach and straight on once close; in the same direction it flies
/// ahead of the player, keeps pace once caught and climbs away from a point of the level.
/// </summary>
public class EnemyAirplaneMovementSystem : GameSystem, IIniting, IUpdating
{
    private const float AheadSpeed = 10f;
    private const float ClimbPitch = -30f;
    private const float ClimbTurnTime = 1f;

    // Kept for the designers; the level's own enemy airplane carries the values that are flown.
    [Setting] private float _moveSpeed;
    [Setting] private float _differenceDistanceToStartFollow;
    [Setting] private float _differenceDistanceToStopFollow;
    [Setting] private float _distanceToAccelerate;
    [Setting] private float _speedBoost;

    private bool _isMovingTowards;
    private float _playerMovingSpeed;

    public float MoveSpeed => _moveSpeed;
    public float DifferenceDistanceToStartFollow => _differenceDistanceToStartFollow;
    public float DifferenceDistanceToStopFollow => _differenceDistanceToStopFollow;
    public float DistanceToAccelerate => _distanceToAccelerate;
    public float SpeedBoost => _speedBoost;

    public void OnInit()
    {
        var level = game.LevelComponent!;
        if (!level.IsEnemyAirplaneAtLevel) return;
        // Fixed for the run: a later landing or take-off does not reach the enemy.
        _playerMovingSpeed = game.AirplaneMovementSystem!.GetMovingSpeed();
        _isMovingTowards = Enemy(level).GetTypeOfMoving();
    }

    public void OnUpdate()
    {
        var level = game.LevelComponent!;
        if (!level.IsEnemyAirplaneAtLevel) return;
        var enemy = Enemy(level);
        var enemyRoot = enemy.Transform;
        float enemyZ = enemyRoot.Position.Z;
        float d = game.PlayerAirplane!.Position.Z - enemyZ;

        if (_isMovingTowards)
        {
            float start = enemy.DifferenceDistanceToStartFollow, stop = enemy.DifferenceDistanceToStopFollow;
            if (d < -start)
            {
                RotateAtTarget();
            }
            else if (d > -start && d < -stop)
            {
                RotateAtTarget();
                MoveForward(enemy.MoveSpeed);
            }
            else if (d > -stop)
            {
                MoveForward(enemy.MoveSpeed);
            }
            // Exactly on a boundary the enemy holds still for the frame.
            return;
        }

        if (enemyZ >= enemy.DistanceToAccelerate)
        {
            enemyRoot.TweenRotation(new Vector3(ClimbPitch, 0, 0), ClimbTurnTime);
            MoveForward(_playerMovingSpeed + enemy.SpeedBoost);
        }
        else if (d >= 0)
        {
            MoveForward(_playerMovingSpeed);
        }
        else
        {
            MoveForward(AheadSpeed);
        }
    }

    /// <summary>Pitches the enemy toward the player's height and distance; it never turns sideways toward the player.</summary>
    public void RotateAtTarget()
    {
        var enemyRoot = Enemy(game.LevelComponent!).Transform;
        var player = game.PlayerAirplane!.Position;
        enemyRoot.LookAt(new Vector3(enemyRoot.Position.X, player.Y, player.Z), Vector3.UnitY);
    }

    /// <summary>Moves the enemy along its own forward direction for this frame.</summary>
    public void MoveForward(float speed)
    {
        var enemyRoot = Enemy(game.LevelComponent!).Transform;
        enemyRoot.Position += enemyRoot.Forward * (Time.DeltaTime * speed);
    }

    private EnemyAirplaneComponent Enemy(LevelComponent level) =>
        level.EnemyAirplaneComponent
        ?? throw new InvalidOperationException($"EnemyAirplaneMovementSystem on '{GameObject.Path}': the level '{level.GameObject.Path}' says it has an enemy airplane but its _enemyAirplaneComponent is not set");
}
