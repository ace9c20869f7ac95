using Glidepath.Engine;

namespace Orvel;

/// <summary>
/// The runs of this world that could not be played, and why: the menu shows the latest reason until a run starts
/// again, and a host that plays without a window ends with it.
/// </summary>
public static class RunFailure
{
    private sealed class State : WorldModule
    {
        public string? Message;
        public int Count;
    }

    /// <summary>Why the latest run could not be played, or null once a run has started since.</summary>
    public static string? Message => World.CurrentOrNull?.FindModule<State>()?.Message;

    /// <summary>How many runs of this world could not be played.</summary>
    public static int Count => World.CurrentOrNull?.FindModule<State>()?.Count ?? 0;

    /// <summary>Records a run that could not be played; the log says so once.</summary>
    internal static void Report(string message)
    {
        var state = World.Current.Module<State>();
        state.Message = message;
        state.Count++;
        Log.Error($"The run cannot be played and the game goes back to the menu: {message}");
    }

    /// <summary>A run has started: the menu's note of the one before goes.</summary>
    internal static void Started()
    {
        if (World.CurrentOrNull?.FindModule<State>() is { } state) state.Message = null;
    }
}
