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

    /// <summary>
    /// The level advance after a win reads these together; a configuration it cannot follow is refused when the
    /// asset loads, at start-up, rather than failing in the middle of a win.
    /// </summary>
    protected override void CheckLoaded()
    {
        if (MaxLevelsInGame < 1)
            throw Invalid(nameof(MaxLevelsInGame), $"is {MaxLevelsInGame}; at least one authored level is played (templates 1 to this number)");
        if (MaxLevelsInGameWithoutTutorials < 1)
            throw Invalid(nameof(MaxLevelsInGameWithoutTutorials), $"is {MaxLevelsInGameWithoutTutorials}; each random pattern gives at least one level before the next");
        if (LevelsRandomPatterns == null || LevelsRandomPatterns.Length == 0)
            throw Invalid(nameof(LevelsRandomPatterns), "is empty; at least one random pattern is needed for the levels after the authored ones");
        for (int p = 0; p < LevelsRandomPatterns.Length; p++)
        {
            string field = $"{nameof(LevelsRandomPatterns)}[{p}].{nameof(RandomPatternsArray.LevelsNumber)}";
            var levels = LevelsRandomPatterns[p]?.LevelsNumber;
            if (levels == null || levels.Length < MaxLevelsInGameWithoutTutorials)
                throw Invalid(field, $"has {levels?.Length ?? 0} entries; every pattern needs at least {nameof(MaxLevelsInGameWithoutTutorials)} ({MaxLevelsInGameWithoutTutorials})");
            for (int i = 0; i < levels.Length; i++)
                if (levels[i] < 1) throw Invalid($"{field}[{i}]", $"is {levels[i]}; template numbers start at 1");
        }
    }
}

/// <summary>One random level pattern: template numbers in play order.</summary>
[Serializable]
public class RandomPatternsArray
{
    public int[] LevelsNumber = [];
}
