using System.Numerics;
using Glidepath.Engine;
using Orvel;

namespace Glidepath;

/// <summary>What the run report says about the game: states, progress and where the airplane is.</summary>
public static class GameReport
{
    public static void AddTo(RunReport report, int? outcomeFrame)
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
        report.Add("passedFinish", game?.PassedFinish ?? false);
        // The visible airplane: the root's pitch and heading, and its bank on top of the root's roll.
        var visible = game?.PlayerAirplaneComponent is { } parts && EngineObject.IsAlive(parts) ? parts.LeanTarget.EulerAngles : (Vector3?)null;
        report.Add("pitch", Signed(visible?.X));
        report.Add("heading", Signed(visible?.Y));
        report.Add("roll", Signed(visible?.Z));
        report.Add("outcomeFrame", outcomeFrame);
        AddResult(report);
    }

    /// <summary>How the run ended, as its result screen shows it: nothing until the win or lose screen has paid.</summary>
    private static void AddResult(RunReport report)
    {
        var state = Bootstrap.GetCurrentGamestate();
        var win = state == EGamestate.Win ? EngineObject.FindObjectOfType<WinCoinsDisplaySystem>() : null;
        var lose = state == EGamestate.Lose ? EngineObject.FindObjectOfType<LoseCoinsDisplaySystem>() : null;
        report.Add("outcome", state == EGamestate.Win ? "win" : state == EGamestate.Lose ? "lose" : null);
        report.Add("multiplier", win?.PaidMultiplier);
        report.Add("reward", win?.Reward ?? lose?.Reward);
    }

    private static double? Signed(float? degrees) => degrees is { } d ? Math.Round(Euler.Signed(d), 2) : null;
}
