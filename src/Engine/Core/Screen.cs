namespace Glidepath.Engine;

/// <summary>The size and state of the window, set by the host every frame.</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;

    /// <summary>False while the window is minimized or has lost focus.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised with the new focus value when the window gains or loses focus (or is minimized).</summary>
    public event Action<bool>? FocusChanged;

    public void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        FocusChanged?.Invoke(focused);
    }

    private bool? _fullscreenRequest;

    /// <summary>Whether the window fills the screen, as the host reports it (always false without a window).</summary>
    public bool IsFullscreen { get; private set; }

    /// <summary>Raised with the new value when the window goes to full screen or back (a key, a setting).</summary>
    public event Action<bool>? FullscreenChanged;

    /// <summary>The host's side: the window's mode now.</summary>
    public void SetFullscreen(bool fullscreen)
    {
        if (IsFullscreen == fullscreen) return;
        IsFullscreen = fullscreen;
        FullscreenChanged?.Invoke(fullscreen);
    }

    /// <summary>Asks the host to put the window in full screen or back; a run without a window ignores it.</summary>
    public void RequestFullscreen(bool fullscreen) => _fullscreenRequest = fullscreen;

    /// <summary>The host's side: the mode asked for since the last call, if any.</summary>
    public bool TakeFullscreenRequest(out bool fullscreen)
    {
        fullscreen = _fullscreenRequest ?? false;
        bool asked = _fullscreenRequest != null;
        _fullscreenRequest = null;
        return asked;
    }

    /// <summary>Set once the game asked to quit; the host closes the window after the frame.</summary>
    public bool CloseRequested { get; private set; }

    public void RequestClose() => CloseRequested = true;
}

/// <summary>The current world's screen, for game code.</summary>
public static class Screen
{
    public static int Width => World.Current.Screen.Width;
    public static int Height => World.Current.Screen.Height;
    public static bool IsFullscreen => World.Current.Screen.IsFullscreen;
}
