namespace Glidepath.Desktop;

/// <summary>How the window host runs: window size, how many frames, and where a screenshot goes.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; init; } = "Glidepath";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>Stop after this many frames; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>A PNG file written from the window after the last frame.</summary>
    public string? ScreenshotPath { get; init; }

    public int TargetFps { get; init; } = 60;

    /// <summary>Called after the devices were read and before each frame's step (scripted input goes here).</summary>
    public Action<Glidepath.Engine.World>? BeforeStep { get; init; }
}
