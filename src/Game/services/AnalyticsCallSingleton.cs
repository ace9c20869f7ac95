using System.Globalization;
using Glidepath.Engine;
using Orvel;

/// <summary>
/// Starts the product-analytics client once per launch and, at the first level load of the launch, sends the user
/// properties and counts the launch in the player record.
/// </summary>
public class AnalyticsCallSingleton : DontDestroySingleton<AnalyticsCallSingleton>
{
    public const string DefaultSettingsPath = "config/ProductAnalytics";

    /// <summary>True once this launch's user properties have been sent.</summary>
    public bool Launched;

    /// <summary>The configuration asset that holds the client's key, by its path in content.</summary>
    [Setting] private string _settingsPath = DefaultSettingsPath;

    public string SettingsPath => _settingsPath;

    private sealed class Device : WorldModule
    {
        public TimeProvider Clock = TimeProvider.System;
        public ContentLibrary? SettingsLibrary;
    }

    /// <summary>The device's clock for this world; tests put a clock of their own here.</summary>
    public static TimeProvider Clock
    {
        get => World.Current.Module<Device>().Clock;
        set => World.Current.Module<Device>().Clock = value ?? TimeProvider.System;
    }

    /// <summary>Where the settings file is read from; null for the world's content (tests give a fixture folder).</summary>
    internal static ContentLibrary? SettingsLibrary
    {
        get => World.Current.Module<Device>().SettingsLibrary;
        set => World.Current.Module<Device>().SettingsLibrary = value;
    }

    protected override void Start()
    {
        var client = ProductAnalytics.Instance;
        client.SetLogging(true);
        client.TrackSessionEvents(true);
        string? key = ReadKey(SettingsLibrary ?? GameObject.World.Content, _settingsPath);
        if (key == null) return; // the game runs on without product analytics
        client.Init(key);
        client.LogEvent("game start");
    }

    /// <summary>Sends the launch's user properties at the first call of a launch and saves the record; later calls do nothing.</summary>
    public void SetUserProperties(ref string? Date, ref int sessionCounter)
    {
        if (Launched) return;
        Launched = true;
        var client = ProductAnalytics.Instance;
        var now = Clock.GetLocalNow().DateTime;
        if (string.IsNullOrEmpty(Date))
        {
            Date = now.ToString("G", CultureInfo.CurrentCulture);
            client.SetUserProperty("reg_day", Date);
        }
        sessionCounter++;
        client.SetUserProperty("session_id", sessionCounter);
        client.SetUserProperty("register_days", RegisterDays(Date, now));
        Bootstrap.SaveGame();
    }

    private const int ShownDateLength = 40;

    /// <summary>Whole days since registration; 0 for a date that cannot be read or lies ahead (a clock set back).</summary>
    private static int RegisterDays(string date, DateTime now)
    {
        if (!DateTime.TryParse(date, CultureInfo.CurrentCulture, DateTimeStyles.None, out var registered))
        {
            // A damaged record can hold anything in its place: the log quotes its start only.
            string shown = date.Length > ShownDateLength ? date[..ShownDateLength] + $"... ({date.Length} characters)" : date;
            Log.Warning($"The registration date '{shown}' cannot be read as a date; register_days is sent as 0");
            return 0;
        }
        double days = (now - registered).TotalDays;
        return days <= 0 ? 0 : (int)Math.Min(days, int.MaxValue);
    }

    /// <summary>The client's key from its settings file, or null after logging what is wrong (never the key itself).</summary>
    private static string? ReadKey(ContentLibrary library, string path)
    {
        string file = path + ".json";
        ProductAnalyticsSettings settings;
        try
        {
            settings = library.LoadConfig<ProductAnalyticsSettings>(path);
        }
        catch (ContentException e)
        {
            // The reason is left out: a malformed file could quote its own key.
            Log.Error($"{e.File}: the product-analytics settings cannot be read{(e.Field != null ? $" (field {e.Field})" : "")}; the game runs without product analytics");
            return null;
        }
        if (!ProductAnalytics.IsValidKey(settings.apiKey))
        {
            Log.Error($"{file}: apiKey {(string.IsNullOrEmpty(settings.apiKey) ? "is missing" : "is not 32 lowercase hexadecimal characters")}; the game runs without product analytics");
            return null;
        }
        return settings.apiKey;
    }
}
