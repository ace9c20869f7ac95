using Glidepath.Engine;

/// <summary>
/// The product-analytics client: events with properties and per-launch user properties, journalled locally.
/// Until it is initialised with a valid key it sends nothing, as the outside client would.
/// </summary>
public sealed class ProductAnalytics
{
    private const string Service = "product";
    public const int KeyLength = 32;

    private sealed class Client : WorldModule
    {
        public readonly ProductAnalytics Instance = new();
    }

    /// <summary>The client's default instance, one per world that runs the game.</summary>
    public static ProductAnalytics Instance => World.Current.Module<Client>().Instance;

    public bool LoggingEnabled { get; private set; }
    public bool TrackingSessionEvents { get; private set; }
    public bool Initialized { get; private set; }

    /// <summary>Whether a key has the client's form: 32 lowercase hexadecimal characters.</summary>
    public static bool IsValidKey(string? apiKey)
    {
        if (apiKey == null || apiKey.Length != KeyLength) return false;
        foreach (char c in apiKey)
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }

    public void SetLogging(bool enabled) => LoggingEnabled = enabled;

    public void TrackSessionEvents(bool enabled) => TrackingSessionEvents = enabled;

    /// <summary>Starts the client (once; later calls do nothing). The key is a setting: it is never logged, shown or written to the journal.</summary>
    public void Init(string apiKey)
    {
        if (!IsValidKey(apiKey))
            throw new ArgumentException("The product-analytics key is 32 lowercase hexadecimal characters", nameof(apiKey));
        if (Initialized) return;
        Initialized = true;
        EventJournal.Write(Service, "init", "client");
    }

    public void LogEvent(string name) => Send("event", name, null);

    public void LogEvent(string name, IReadOnlyDictionary<string, object?> properties) => Send("event", name, properties);

    public void SetUserProperty(string name, string value) => Send("userProperty", name, new Dictionary<string, object?> { ["value"] = value });

    public void SetUserProperty(string name, int value) => Send("userProperty", name, new Dictionary<string, object?> { ["value"] = value });

    private void Send(string kind, string name, IReadOnlyDictionary<string, object?>? values)
    {
        if (!Initialized) return;
        EventJournal.Write(Service, kind, name, values);
        if (LoggingEnabled) Log.Info($"[product analytics] {kind} {name}");
    }
}
