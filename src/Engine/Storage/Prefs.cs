namespace Glidepath.Engine;

/// <summary>
/// The preference store for game code: the current world's (<see cref="World.Store"/>). The host opens the store and
/// sets it at start-up; a store replaced here is closed, which releases its data folder for the next one.
/// </summary>
public static class Prefs
{
    public static PreferenceStore Store
    {
        get => World.Current.Store ?? throw new InvalidOperationException("No preference store: the host sets the world's store at start-up");
        set => World.Current.Store = value;
    }

    /// <summary>Whether the current world has a store (a tool or a benchmark may run without one).</summary>
    public static bool IsOpen => World.CurrentOrNull?.Store != null;

    public static IEnumerable<string> Keys => Store.Keys;
    public static bool HasKey(string key) => Store.HasKey(key);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void Save() => Store.Save();
}
