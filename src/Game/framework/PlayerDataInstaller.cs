using Glidepath.Engine;

namespace Orvel;

/// <summary>Installs the player record from the store at start-up.</summary>
public class PlayerDataInstaller : Behaviour
{
    /// <summary>Testing switch and record; installing the record consults neither.</summary>
    public bool isTesting;
    public PlayerData playerData = new();

    /// <summary>A new record, overwritten from the stored text under <paramref name="key"/> when there is one.</summary>
    public PlayerData InstallData(string key)
    {
        var record = new PlayerData();
        try
        {
            return SaveExtension.Override(key, record);
        }
        catch (RecordJsonException e)
        {
            // A damaged save must not stop the game for good, nor be lost: keep its text aside and start afresh.
            string aside = key + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            Prefs.SetString(aside, Prefs.GetString(key));
            Prefs.Save();
            Log.Error($"The saved player record under '{key}' is damaged ({e.Message}); it was kept under '{aside}' and the game starts from a new record");
            return new PlayerData();
        }
    }
}
