using Glidepath.Engine;
using Orvel;

namespace Glidepath;

/// <summary>What the run report says about the game: states, progress and where the airplane is.</summary>
public static class GameReport
{
    public static void AddTo(RunReport report)
    {
        var game = Bootstrap.RunData;
        var player = Bootstrap.PlayerData;
        report.Add("gameState", Bootstrap.GetCurrentGamestate() == 0 ? null : Bootstrap.GetCurrentGamestate().ToString());
        report.Add("airplaneState", game?.PlayerAirplane == null ? null : game.airplaneState.ToString());
        report.Add("levelNumberToLoad", player.LevelNumberToLoad);
        report.Add("levelScore", player.LevelScore);
        report.Add("coinsOverall", player.CoinsOverall);
        report.Add("pickedCoins", game?.PickedAmountOfCoins ?? 0);
        var airplane = game?.PlayerAirplane;
        report.Add("airplane", EngineObject.IsAlive(airplane)
            ? new { x = airplane!.Position.X, y = airplane.Position.Y, z = airplane.Position.Z }
            : null);
    }
}
