using Glidepath.Engine;

/// <summary>
/// The device vibration service: on the desktop each request is logged with its length and, while the player's
/// rumble setting is on, rumbles a connected gamepad for as long (the window host does that; without a gamepad
/// nothing more happens).
/// </summary>
public static class Vibration
{
    public static bool Initialized { get; private set; }

    /// <summary>Requests kept in <see cref="Requests"/>: enough for any one run, bounded across restarts.</summary>
    public const int KeptRequests = 64;

    /// <summary>Lengths of the latest requests of this process (at most <see cref="KeptRequests"/>), in order (for tests and the run report).</summary>
    public static List<long> Requests { get; } = new(KeptRequests);

    public static void Init() => Initialized = true;

    /// <summary>Not started and no requests, as at process start.</summary>
    internal static void Reset()
    {
        Initialized = false;
        Requests.Clear();
    }

    // The game asks for a few lengths over and over (a coin, a crash): each message is made once.
    private static readonly Dictionary<long, string> Messages = new();

    public static void Vibrate(long milliseconds)
    {
        if (Requests.Count == KeptRequests) Requests.RemoveAt(0);
        Requests.Add(milliseconds);
        if (!Messages.TryGetValue(milliseconds, out var message))
        {
            message = $"Vibrate {milliseconds} ms";
            if (Messages.Count < KeptRequests) Messages[milliseconds] = message;
        }
        Log.Info(message);
        if (milliseconds > 0 && SettingsStore.Current.vibration && World.CurrentOrNull is { } world)
            world.Input.RequestRumble(milliseconds / 1000f);
    }
}
