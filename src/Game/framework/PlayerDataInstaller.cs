using System.Globalization;
using Glidepath.Engine;

namespace Orvel;

/// <summary>Installs the player record from the store at start-up.</summary>
public class PlayerDataInstaller : Behaviour
{
    /// <summary>Testing switch and record; installing the record consults neither.</summary>
    public bool isTesting;
    public PlayerData playerData = new();

    /// <summary>A new record, overwritten from the stored text under <paramref name="key"/> when there is one.</summary>
    public PlayerData InstallData(string key) => InstallData(key, null);

    /// <summary>
    /// The same, with the template numbers checked against <paramref name="config"/>. A damaged stored record never
    /// stops the game and is never lost: its text is kept once under "key.damaged-time", the fields that cannot be
    /// read or lie out of range are replaced by sound values, and the repaired record replaces the damaged text.
    /// </summary>
    public PlayerData InstallData(string key, GameConfig? config)
    {
        var record = new PlayerData();
        if (!Prefs.HasKey(key)) return record;
        string stored = Prefs.GetString(key);
        List<string> damage;
        try
        {
            damage = RecordJson.OverwriteWhatFits(stored, record);
        }
        catch (RecordJsonException e)
        {
            record = new PlayerData();
            damage = [e.Message];
        }
        RepairOutOfRange(record, config, damage);
        if (damage.Count == 0) return record;

        string copy = KeepDamagedCopy(key, stored);
        Prefs.SetString(key, RecordJson.ToJson(record));
        Log.Error($"The saved player record under '{key}' is damaged ({string.Join("; ", damage)}); its text is kept under '{copy}' and the game goes on with the repaired record");
        SaveExtension.WriteStore();
        return record;
    }

    /// <summary>The key holding <paramref name="text"/> as a damaged copy: an existing one with the same text, else a new one.</summary>
    private static string KeepDamagedCopy(string key, string text)
    {
        string prefix = key + ".damaged-";
        foreach (var existing in Prefs.Keys)
            if (existing.StartsWith(prefix, StringComparison.Ordinal) && Prefs.GetString(existing) == text) return existing;
        string copy = prefix + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string unique = copy;
        for (int n = 2; Prefs.HasKey(unique); n++) unique = copy + "-" + n.ToString(CultureInfo.InvariantCulture);
        Prefs.SetString(unique, text);
        return unique;
    }

    /// <summary>
    /// Replaces the fields no game could have saved by sound values, noting each in <paramref name="damage"/>: a
    /// template number that names no level template (the authored ones, 1 to MaxLevelsInGame, and those of the random
    /// patterns) falls back to template 1; a count that is negative, or so large that counting one more would wrap,
    /// goes back to 0; a pattern position that the configuration cannot have produced goes back to the authored levels.
    /// Without a configuration only signs and counts are checked.
    /// </summary>
    private static void RepairOutOfRange(PlayerData record, GameConfig? config, List<string> damage)
    {
        if (record.LevelNumberToLoad != 0 && !NamesATemplate(record.LevelNumberToLoad, config))
        {
            damage.Add(config == null
                ? $"LevelNumberToLoad {record.LevelNumberToLoad} names no level template; template 1 is loaded instead"
                : $"LevelNumberToLoad {record.LevelNumberToLoad} names no level template (they are 1 to {config.MaxLevelsInGame} and those of the random patterns); template 1 is loaded instead");
            record.LevelNumberToLoad = 1;
        }
        record.LevelScore = Count(nameof(PlayerData.LevelScore), record.LevelScore, int.MaxValue - 1, damage);
        record.CoinsOverall = Count(nameof(PlayerData.CoinsOverall), record.CoinsOverall, int.MaxValue, damage);
        record.SessionCounter = Count(nameof(PlayerData.SessionCounter), record.SessionCounter, int.MaxValue - 1, damage);

        var (x, y) = (record.CurrenLevelRandomPatternAndLevel.x, record.CurrenLevelRandomPatternAndLevel.y);
        int patterns = config?.LevelsRandomPatterns.Length ?? int.MaxValue;
        int perPattern = config?.MaxLevelsInGameWithoutTutorials ?? int.MaxValue;
        // While the authored levels run (x = 0) nothing moves y off 0.
        if (x < 0 || x > patterns || y < 0 || y > perPattern || (x == 0 && y != 0))
        {
            damage.Add($"{nameof(PlayerData.CurrenLevelRandomPatternAndLevel)} ({x}, {y}) is no position in the random level patterns; the authored levels go on from (0, 0)");
            record.CurrenLevelRandomPatternAndLevel = new Vector2Int(0, 0);
        }
    }

    private static bool NamesATemplate(int number, GameConfig? config)
    {
        if (number < 1) return false;
        if (config == null || number <= config.MaxLevelsInGame) return true;
        foreach (var pattern in config.LevelsRandomPatterns)
            if (Array.IndexOf(pattern.LevelsNumber, number) >= 0) return true;
        return false;
    }

    private static int Count(string field, int value, int max, List<string> damage)
    {
        if (value >= 0 && value <= max) return value;
        damage.Add($"{field} {value} is out of range; 0 is used instead");
        return 0;
    }
}
