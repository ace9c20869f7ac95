using Glidepath.Engine;

namespace Orvel;

/// <summary>Reads and writes plain records as JSON text in the preference store.</summary>
public static class SaveExtension
{
    public static void Save<T>(T value, string id) where T : class
    {
        Prefs.SetString(id, RecordJson.ToJson(value));
        // The store writes its file atomically; saving at every record save means a crash loses nothing saved.
        Prefs.Save();
    }

    /// <summary>Overwrites the fields of <paramref name="value"/> from the stored text, if any; returns it.</summary>
    public static T Override<T>(string id, T value) where T : class
    {
        if (Prefs.HasKey(id)) RecordJson.Overwrite(Prefs.GetString(id), value);
        return value;
    }

    public static T Load<T>(string id, T defaultValue) where T : class, new() =>
        Prefs.HasKey(id) ? RecordJson.FromJson<T>(Prefs.GetString(id)) : defaultValue;
}
