using Orvel;

/// <summary>What the win and the loss share: the flight's effects stop where they stand.</summary>
public abstract class GameEndSystem : GameSystem
{
    protected void StopGameProcesses()
    {
        game.AirplaneMovementSystem?.GetChangeSpeedTween()?.Kill(false);
        var shake = game.CameraShakeSystem;
        if (shake == null) return;
        shake.StopShaking();
        shake.UpdateShakeSettings(0);
    }
}
