using Glidepath.Engine;

/// <summary>
/// The social SDK on the desktop: a local journal of app activations. Its hide-game callback follows the window:
/// losing focus or being minimised hides the game, coming back shows it. It starts whatever the event journal can do:
/// with the journal switched off its activations go unrecorded, but the window's focus is still followed, since the
/// pause on a lost focus hangs on it. Each world that runs the game has its SDK.
/// </summary>
public static class SocialSdk
{
    private const string Service = "social";

    private sealed class State : WorldModule
    {
        public Action<bool>? HideGame;
        public ScreenState? Screen;
        public bool IsInitialized;

        public void Watch(ScreenState? screen)
        {
            if (Screen != null) Screen.FocusChanged -= OnFocusChanged;
            Screen = screen;
            if (Screen != null) Screen.FocusChanged += OnFocusChanged;
        }

        private void OnFocusChanged(bool focused) => HideGame?.Invoke(focused);
    }

    private static State Sdk => World.Current.Module<State>();

    public static bool IsInitialized => World.CurrentOrNull?.FindModule<State>()?.IsInitialized ?? false;

    /// <summary>Initialises and then calls <paramref name="initComplete"/>; <paramref name="hideGame"/> receives whether the game is shown.</summary>
    public static void Init(Action initComplete, Action<bool> hideGame)
    {
        ArgumentNullException.ThrowIfNull(initComplete);
        ArgumentNullException.ThrowIfNull(hideGame);
        var sdk = Sdk;
        sdk.IsInitialized = true;
        sdk.HideGame = hideGame;
        sdk.Watch(World.Current.Screen);
        EventJournal.Write(Service, "init", "sdk");
        initComplete();
    }

    public static void ActivateApp() => EventJournal.Write(Service, "activation", "app");

}
