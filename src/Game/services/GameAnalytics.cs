public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>The game-analytics client: progression events with a status and a name, journalled locally.</summary>
public static class GameAnalytics
{
    public static bool Initialized { get; private set; }

    public static void Initialize()
    {
        Initialized = true;
        EventJournal.Write("game", "init", "client");
    }

    /// <summary>Not started, as at process start.</summary>
    internal static void Reset() => Initialized = false;

    public static void AddProgressionEvent(ProgressionStatus status, string progression) =>
        EventJournal.Write("game", "progression", progression, new Dictionary<string, object?> { ["status"] = status.ToString() });
}
