using Glidepath.Engine;

/// <summary>The device vibration service: on the desktop each request is logged with its length.</summary>
public static class Vibration
{
    public static bool Initialized { get; private set; }

    /// <summary>Lengths of every request of this process, in order (for tests and the run report).</summary>
    public static List<long> Requests { get; } = new();

    public static void Init() => Initialized = true;

    /// <summary>Not started and no requests, as at process start.</summary>
    internal static void Reset()
    {
        Initialized = false;
        Requests.Clear();
    }

    public static void Vibrate(long milliseconds)
    {
        Requests.Add(milliseconds);
        Log.Info($"Vibrate {milliseconds} ms");
    }
}
