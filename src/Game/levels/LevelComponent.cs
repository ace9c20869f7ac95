using Glidepath.Engine;

/// <summary>The description of a level template, on its root: spawn point, road, enemy and hazard switches.</summary>
public class LevelComponent : Behaviour
{
    public Transform? _checkpointsParent;
    public Transform _playerSpawnPoint = null!;
    public Transform _obstaclesParent = null!;
    public Transform _road = null!;
    public EnemyAirplaneComponent? _enemyAirplaneComponent;
    public bool _isEnemyAirplaneAtLevel;
    public bool _hasMoveableObstacles;
    public bool _engineIsOnFire;
    public bool _hasLowFuel;

    public Transform? CheckpointsParent => _checkpointsParent;
    public Transform PlayerSpawnPoint => _playerSpawnPoint;
    public Transform ObstaclesParent => _obstaclesParent;
    public Transform Road => _road;
    public EnemyAirplaneComponent? EnemyAirplaneComponent => _enemyAirplaneComponent;
    public bool IsEnemyAirplaneAtLevel => _isEnemyAirplaneAtLevel;
    public bool HasMoveableObstacles => _hasMoveableObstacles;
    public bool EngineIsOnFire => _engineIsOnFire;
    public bool HasLowFuel => _hasLowFuel;
}
