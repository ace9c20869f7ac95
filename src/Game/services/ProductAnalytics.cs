using Glidepath.Engine;

/// <summary>The product-analytics client: events with properties and per-launch user properties, journalled locally.</summary>
public sealed class ProductAnalytics
{
    private const string Service = "product";

    private static ProductAnalytics? _instance;

    /// <summary>The client's default instance.</summary>
    public static ProductAnalytics Instance => _instance ??= new ProductAnalytics();

    public bool LoggingEnabled { get; private set; }
    public bool TrackingSessionEvents { get; private set; }
    public bool Initialized { get; private set; }

    public void SetLogging(bool enabled) => LoggingEnabled = enabled;

    public void TrackSessionEvents(bool enabled) => TrackingSessionEvents = enabled;

    /// <summary>Starts the client; the key is a setting, never logged or written to the journal.</summary>
    public void Init(string apiKey)
    {
        if (apiKey.Length != 32 || !apiKey.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f'))
            throw new ArgumentException("The product-analytics key is 32 lowercase hexadecimal characters", nameof(apiKey));
        Initialized = true;
        EventJournal.Write(Service, "init", "client");
    }

    public void LogEvent(string name) => Send("event", name, null);

    public void LogEvent(string name, IReadOnlyDictionary<string, object?> properties) => Send("event", name, properties);

    public void SetUserProperty(string name, string value) => Send("userProperty", name, new Dictionary<string, object?> { ["value"] = value });

    public void SetUserProperty(string name, int value) => Send("userProperty", name, new Dictionary<string, object?> { ["value"] = value });

    private void Send(string kind, string name, IReadOnlyDictionary<string, object?>? values)
    {
        EventJournal.Write(Service, kind, name, values);
        if (LoggingEnabled) Log.Info($"[product analytics] {kind} {name}");
    }
}
