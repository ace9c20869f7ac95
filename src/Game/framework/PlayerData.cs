using Glidepath.Engine;

namespace Orvel;

/// <summary>
/// The player's progress, stored as JSON under "saveKey". Field order is the order of the stored members.
/// </summary>
[Serializable]
public class PlayerData
{
    /// <summary>Template number of the level to load next; 0 means none chosen yet (level 1).</summary>
    public int LevelNumberToLoad;
    /// <summary>Levels won; the level shown to the player is LevelScore + 1.</summary>
    public int LevelScore;
    public int CoinsOverall;
    /// <summary>Date and time of the first launch, in the device's general date format.</summary>
    public string? RegDate;
    public int SessionCounter;
    /// <summary>x: 1-based random pattern in use (0 while the authored levels run); y: next index in it.</summary>
    public Vector2Int CurrenLevelRandomPatternAndLevel;
}
