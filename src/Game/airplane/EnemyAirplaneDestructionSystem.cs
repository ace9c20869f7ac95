using Glidepath.Engine;
using Orvel;

/// <summary>Swaps the enemy airplane for its wreck when the player airplane touches it; the wreck flies on.</summary>
public class EnemyAirplaneDestructionSystem : GameSystem, IIniting
{
    [Setting] private string _playerAirplaneTag = "";

    public string PlayerAirplaneTag => _playerAirplaneTag;

    private EnemyAirplaneComponent? _enemy;

    public void OnInit()
    {
        var level = game.LevelComponent!;
        if (!level.IsEnemyAirplaneAtLevel) return;
        _enemy = level.EnemyAirplaneComponent
            ?? throw new InvalidOperationException($"EnemyAirplaneDestructionSystem on '{GameObject.Path}': the level '{level.GameObject.Path}' says it has an enemy airplane but its _enemyAirplaneComponent is not set");
        var listener = _enemy.GetComponentInChildren<TriggerListenerComponent>(includeInactive: true)
            ?? throw new InvalidOperationException($"EnemyAirplaneDestructionSystem on '{GameObject.Path}': the enemy airplane '{_enemy.GameObject.Path}' has no TriggerListenerComponent");
        listener.OnEnter += BreakAirplane;
    }

    /// <summary>Only the player airplane breaks the enemy: no effect, no vibration, and it keeps moving.</summary>
    public void BreakAirplane(Transform self, Transform other)
    {
        if (!other.CompareTag(_playerAirplaneTag)) return;
        _enemy!.GetNormalAirplane().SetActive(false);
        _enemy.GetBrokenAirplane().SetActive(true);
    }
}
