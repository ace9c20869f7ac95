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
}

/// <summary>The current world's screen, for game code.</summary>
public static class Screen
{
    public static int Width => World.Current.Screen.Width;
    public static int Height => World.Current.Screen.Height;
}
