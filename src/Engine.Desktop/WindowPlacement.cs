namespace Glidepath.Desktop;

/// <summary>Where the window stood and how large it was (its windowed size, also while in full screen).</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen);
