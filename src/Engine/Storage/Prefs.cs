namespace Glidepath.Engine;

/// <summary>
/// The preference store for game code. The host opens the store and sets <see cref="Store"/> at start-up; a store
/// replaced here is closed, which releases its data folder for the next one.
/// </summary>
public static class Prefs
{
    private static PreferenceStore? _store;

    public static PreferenceStore Store
    {
        get => _store ?? throw new InvalidOperationException("No preference store: the host sets Prefs.Store at start-up");
        set
        {
            if (_store != null && !ReferenceEquals(_store, value)) _store.Dispose();
            _store = value;
        }
    }

    /// <summary>
    /// Puts <paramref name="store"/> in place (null for none) without closing the store it replaces, and returns that
    /// one: for a rehearsal that must not touch the player's store and hands it back afterwards.
    /// </summary>
    public static PreferenceStore? Exchange(PreferenceStore? store)
    {
        var replaced = _store;
        _store = store;
        return replaced;
    }

    /// <summary>Whether the host has opened a store yet.</summary>
    public static bool IsOpen => _store != null;

    public static IEnumerable<string> Keys => Store.Keys;
    public static bool HasKey(string key) => Store.HasKey(key);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void Save() => Store.Save();
}
