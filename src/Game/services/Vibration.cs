using Glidepath.Engine;

/// <summary>
/// The device vibration service: on the desktop each request is logged with its length and, while the player's
/// rumble setting is on, rumbles a connected gamepad for as long (the window host does that; without a gamepad
/// nothing more happens). Each world that runs the game has its service.
/// </summary>
public static class Vibration
{
    private sealed class State : WorldModule
    {
        public bool Initialized;
        public readonly List<long> Requests = new(KeptRequests);
        // The game asks for a few lengths over and over (a coin, a crash): each message is made once.
        public readonly Dictionary<long, string> Messages = new();
    }

    private static State Service => World.Current.Module<State>();

    public static bool Initialized => World.CurrentOrNull?.FindModule<State>()?.Initialized ?? false;

    /// <summary>Requests kept in <see cref="Requests"/>: enough for any one run, bounded across restarts.</summary>
    public const int KeptRequests = 64;

    /// <summary>Lengths of the latest requests in this world (at most <see cref="KeptRequests"/>), in order (for tests and the run report).</summary>
    public static List<long> Requests => Service.Requests;

    public static void Init() => Service.Initialized = true;

    /// <summary>Makes the service and the message of a length a flight will ask for, at load rather than in flight.</summary>
    public static void Prepare(long milliseconds)
    {
        var service = Service;
        if (!service.Messages.ContainsKey(milliseconds) && service.Messages.Count < KeptRequests)
            service.Messages[milliseconds] = $"Vibrate {milliseconds} ms";
    }

    public static void Vibrate(long milliseconds)
    {
        var service = Service;
        var requests = service.Requests;
        if (requests.Count == KeptRequests) requests.RemoveAt(0);
        requests.Add(milliseconds);
        if (!service.Messages.TryGetValue(milliseconds, out var message))
        {
            message = $"Vibrate {milliseconds} ms";
            if (service.Messages.Count < KeptRequests) service.Messages[milliseconds] = message;
        }
        Log.Info(message);
        if (milliseconds > 0 && SettingsStore.Current.vibration && World.CurrentOrNull is { } world)
            world.Input.RequestRumble(milliseconds / 1000f);
    }
}
