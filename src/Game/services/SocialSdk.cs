using Glidepath.Engine;

/// <summary>
/// The social SDK on the desktop: a local journal of app activations. Its hide-game callback follows the window:
/// losing focus or being minimised hides the game, coming back shows it. It starts whatever the event journal can do:
/// with the journal switched off its activations go unrecorded, but the window's focus is still followed, since the
/// pause on a lost focus hangs on it.
/// </summary>
public static class SocialSdk
{
    private const string Service = "social";

    private static Action<bool>? _hideGame;
    private static ScreenState? _screen;

    public static bool IsInitialized { get; private set; }

    /// <summary>Initialises and then calls <paramref name="initComplete"/>; <paramref name="hideGame"/> receives whether the game is shown.</summary>
    public static void Init(Action initComplete, Action<bool> hideGame)
    {
        ArgumentNullException.ThrowIfNull(initComplete);
        ArgumentNullException.ThrowIfNull(hideGame);
        IsInitialized = true;
        _hideGame = hideGame;
        Watch(World.Current.Screen);
        EventJournal.Write(Service, "init", "sdk");
        initComplete();
    }

    public static void ActivateApp() => EventJournal.Write(Service, "activation", "app");

    /// <summary>Not started, watching no window, as at process start.</summary>
    internal static void Reset()
    {
        Watch(null);
        _hideGame = null;
        IsInitialized = false;
    }

    private static void Watch(ScreenState? screen)
    {
        if (_screen != null) _screen.FocusChanged -= OnFocusChanged;
        _screen = screen;
        if (_screen != null) _screen.FocusChanged += OnFocusChanged;
    }

    private static void OnFocusChanged(bool focused) => _hideGame?.Invoke(focused);
}
