using Orvel;

/// <summary>
/// Shows the level's checkpoints when play starts, and its moveable obstacles too in a level that has them. A level
/// without a checkpoints parent shows neither.
/// </summary>
public class ActivationMoveableObstaclesSystem : GameSystem, IIniting
{
    public void OnInit()
    {
        var checkpoints = game.LevelComponent!.CheckpointsParent;
        if (checkpoints == null) return;
        checkpoints.GameObject.SetActive(true);
        var level = game.Level!.GetComponent<LevelComponent>()!;
        if (level.HasMoveableObstacles) level.ObstaclesParent.GameObject.SetActive(true);
    }
}
