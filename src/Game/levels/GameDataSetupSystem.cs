using System.Globalization;
using Orvel;

/// <summary>Puts the movement and camera-shake systems into the game record and reports the level start.</summary>
public class GameDataSetupSystem : GameSystem, IIniting
{
    public void OnInit()
    {
        game.AirplaneMovementSystem = Bootstrap.GetSystem<AirplaneMovementSystem>();
        game.CameraShakeSystem = Bootstrap.GetSystem<CameraShakeSystem>();
        GameAnalytics.AddProgressionEvent(ProgressionStatus.Start, "Level " + (player.LevelScore + 1).ToString(CultureInfo.InvariantCulture));
    }
}
