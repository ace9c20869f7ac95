using Glidepath.Engine;
using Orvel;

/// <summary>
/// Entering the win state: the flight's effects stop, the win is counted and the next level is chosen: the
/// authored levels in order, then the random patterns, each for its first entries, round and round. A level flown
/// again from the levels map pays its coins but leaves the level order where it was.
/// </summary>
public class WinSystem : GameEndSystem, IIniting
{
    /// <summary>Filled by injection with the game configuration; never authored.</summary>
    private GameConfig _gameConfig = null!;

    public void OnInit()
    {
        StopGameProcesses();
        if (!LevelChoice.FlownFromMap) AdvanceLevel(player, _gameConfig);
        Bootstrap.SaveGame();
    }

    /// <summary>Counts a win in the record and sets the template the next run loads.</summary>
    public static void AdvanceLevel(PlayerData player, GameConfig config)
    {
        // The shown level is LevelScore + 1, so the count stops where that still fits.
        if (player.LevelScore < int.MaxValue - 1) player.LevelScore++;
        int x = player.CurrenLevelRandomPatternAndLevel.x, y = player.CurrenLevelRandomPatternAndLevel.y;
        if (x == 0)
        {
            if (player.LevelNumberToLoad < config.MaxLevelsInGame)
            {
                player.LevelNumberToLoad++;
                return;
            }
            x = 1;
        }
        if (y == config.MaxLevelsInGameWithoutTutorials)
        {
            x++;
            y = 0;
        }
        if (x == config.LevelsRandomPatterns.Length + 1)
        {
            x = 1;
            y = 0;
        }
        player.LevelNumberToLoad = config.LevelsRandomPatterns[x - 1].LevelsNumber[y];
        player.CurrenLevelRandomPatternAndLevel = new Vector2Int(x, y + 1);
    }
}
