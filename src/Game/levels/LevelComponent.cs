/*
 * Carries a level template's authored references and switches as read-only properties;
 * LevelLoadingSystem takes it from the root of the level it builds and fails the run when it is
 * not there.
 */
using Glidepath.Engine;

/// <summary>The description of a level template, on its root: spawn point, road, enemy and hazard switches.</summary>
public class LevelComponent : Behaviour, IContentChecked
{
    /// <summary>
    /// Not required, unlike the transforms below, so readers must allow for null.
    /// </summary>
    [Setting] private Transform? _checkpointsParent;
    [Setting, Required] private Transform _playerSpawnPoint = null!;
    /// <summary>
    /// Held asleep behind the menu, then switched off again as the run is set up, so scenery the
    /// menu should show cannot sit under it.
    /// </summary>
    [Setting, Required] private Transform _obstaclesParent = null!;
    [Setting, Required] private Transform _road = null!;
    [Setting] private EnemyAirplaneComponent? _enemyAirplaneComponent;
    [Setting] private bool _isEnemyAirplaneAtLevel;
    [Setting] private bool _hasMoveableObstacles;
    [Setting] private bool _engineIsOnFire;
    [Setting] private bool _hasLowFuel;

    public Transform? CheckpointsParent => _checkpointsParent;
    public Transform PlayerSpawnPoint => _playerSpawnPoint;
    public Transform ObstaclesParent => _obstaclesParent;
    public Transform Road => _road;
    public EnemyAirplaneComponent? EnemyAirplaneComponent => _enemyAirplaneComponent;
    public bool IsEnemyAirplaneAtLevel => _isEnemyAirplaneAtLevel;
    public bool HasMoveableObstacles => _hasMoveableObstacles;
    public bool EngineIsOnFire => _engineIsOnFire;
    public bool HasLowFuel => _hasLowFuel;

    public void CheckContent(ContentCheck check)
    {
        // Only the switch without an airplane fails; an airplane set with the switch off passes,
        // so a non-null reference does not prove the switch is on.
        if (_isEnemyAirplaneAtLevel && _enemyAirplaneComponent == null)
            throw check.Fail(nameof(_enemyAirplaneComponent), "is not set, yet _isEnemyAirplaneAtLevel says the level has an enemy airplane");
    }
}
