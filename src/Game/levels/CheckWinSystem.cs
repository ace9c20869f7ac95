using System.Globalization;
using Orvel;

/// <summary>Once per physics step: an airplane at rest wins the run, a broken one loses it; both are reported once.</summary>
public class CheckWinSystem : GameSystem, IFixedUpdating
{
    public void OnFixedUpdate()
    {
        var state = game.airplaneState;
        if (state is not (AirplaneState.Stopped or AirplaneState.Broken)) return;
        bool won = state == AirplaneState.Stopped;
        // The level shown to the player; the win is counted only after this report.
        int level = player.LevelScore + 1;
        GameAnalytics.AddProgressionEvent(won ? ProgressionStatus.Complete : ProgressionStatus.Fail, "Level " + level.ToString(CultureInfo.InvariantCulture));
        ProductAnalytics.Instance.LogEvent(won ? "level_win" : "level_fail", new Dictionary<string, object?> { ["level"] = level });
        // Leaving the Game state ends these checks, so each outcome is reported once per run.
        Bootstrap.ChangeGameState(won ? EGamestate.Win : EGamestate.Lose, true);
    }
}
