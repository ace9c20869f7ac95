namespace Orvel;

/// <summary>Every singleton base's registration, so that a fresh start of the process state forgets them all.</summary>
internal static class SingletonInstances
{
    private static readonly List<Action> Resets = new();

    public static void Track(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    public static void ForgetAll()
    {
        lock (Resets)
            foreach (var reset in Resets) reset();
    }
}
