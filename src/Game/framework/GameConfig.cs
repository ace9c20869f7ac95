using Glidepath.Engine;

namespace Orvel;

/// <summary>Level counts and the random level patterns. Authored as content/config/GameConfig.json.</summary>
public class GameConfig : ConfigAsset
{
    /// <summary>Authored levels played in order, numbers 1 to this value.</summary>
    public int MaxLevelsInGame;
    /// <summary>Entries taken from one random pattern before the next pattern is used.</summary>
    public int MaxLevelsInGameWithoutTutorials;
    public RandomPatternsArray[] LevelsRandomPatterns = [];
}

/// <summary>One random level pattern: template numbers in play order.</summary>
[Serializable]
public class RandomPatternsArray
{
    public int[] LevelsNumber = [];
}
