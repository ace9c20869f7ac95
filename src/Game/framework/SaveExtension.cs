using Glidepath.Engine;

namespace Orvel;

/// <summary>Reads and writes plain records as JSON text in the preference store.</summary>
public static class SaveExtension
{
    public static void Save<T>(T value, string id) where T : class
    {
        Prefs.SetString(id, RecordJson.ToJson(value));
        WriteStore();
    }

    /// <summary>Overwrites the fields of <paramref name="value"/> from the stored text, if any; returns it.</summary>
    public static T Override<T>(string id, T value) where T : class
    {
        if (Prefs.HasKey(id)) RecordJson.Overwrite(Prefs.GetString(id), value);
        return value;
    }

    public static T Load<T>(string id, T defaultValue) where T : class, new() =>
        Prefs.HasKey(id) ? RecordJson.FromJson<T>(Prefs.GetString(id)) : defaultValue;

    /// <summary>
    /// Writes the store's file: at once, or through the store's writer thread when the host turned that on, so the
    /// frame that saves (the tap that starts a run) does not wait for the disk. The store replaces its file
    /// atomically, so writing at every record save means a crash loses nothing whose write has finished. A disk that
    /// refuses never stops play: the failure is logged, the values stay in memory, and the next save writes them all.
    /// </summary>
    public static void WriteStore() => Prefs.Store.SaveSoon();
}
