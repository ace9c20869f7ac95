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

    public const int DefaultTargetFps = 60;

    /// <summary>Frames per second the loop holds; 0 draws as many as the machine can.</summary>
    public int TargetFps { get; init; } = DefaultTargetFps;

    /// <summary>4x multisampling of the window, fixed when the window opens.</summary>
    public bool Multisampling { get; init; }

    /// <summary>Called after the devices were read and before each frame's step (scripted input goes here).</summary>
    public Action<Glidepath.Engine.World>? BeforeStep { get; init; }
}
