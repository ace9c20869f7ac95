using Orvel;

/// <summary>What the win and the loss share: the flight's effects stop where they stand, and its lessons are kept.</summary>
public abstract class GameEndSystem : GameSystem
{
    protected void StopGameProcesses()
    {
        // What the flight taught is written once it is over, never in the middle of it.
        LessonsStore.Save();
        game.AirplaneMovementSystem?.GetChangeSpeedTween()?.Kill(false);
        var shake = game.CameraShakeSystem;
        if (shake == null) return;
        shake.StopShaking();
        shake.UpdateShakeSettings(0);
    }
}
