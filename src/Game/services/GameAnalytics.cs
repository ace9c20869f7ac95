using Glidepath.Engine;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>The game-analytics client: progression events with a status and a name, journalled locally; one per world.</summary>
public static class GameAnalytics
{
    private sealed class State : WorldModule
    {
        public bool Initialized;
    }

    public static bool Initialized => World.CurrentOrNull?.FindModule<State>()?.Initialized ?? false;

    public static void Initialize()
    {
        World.Current.Module<State>().Initialized = true;
        EventJournal.Write("game", "init", "client");
    }

    public static void AddProgressionEvent(ProgressionStatus status, string progression) =>
        EventJournal.Write("game", "progression", progression, new Dictionary<string, object?> { ["status"] = status.ToString() });
}
