namespace Glidepath.Desktop;

/// <summary>
/// How the window host runs: whose window it is, its size and place, how many frames, and where a screenshot goes.
/// </summary>
public sealed class DesktopHostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The program that opens the window, named at the start of every message the host writes.</summary>
    public required string Name { get; init; }

    /// <summary>The window's title.</summary>
    public required string Title { get; init; }

    /// <summary>Said after the reason when there is no display to open the window on: how else to run the program.</summary>
    public string? NoDisplayHint { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;

    /// <summary>Where the window's top-left corner goes; null leaves it to the desktop. A place off every monitor is ignored.</summary>
    public (int X, int Y)? Position { get; init; }

    /// <summary>Open in full screen (borderless, over the whole monitor).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>
    /// Whether the window's focus reaches the game: a lost focus releases the devices and tells the world, which
    /// hides the game. Scripted runs turn it off, so that a focus that moves on a shared display changes nothing.
    /// </summary>
    public bool FollowFocus { get; init; } = true;

    /// <summary>Open the sound device and make it the world's audio output while the window is open.</summary>
    public bool Sound { get; init; } = true;

    /// <summary>Stop after this many frames; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>A PNG file written from the window after the last frame.</summary>
    public string? ScreenshotPath { get; init; }

    public const int DefaultTargetFps = 60;

    /// <summary>Frames per second the loop holds; 0 draws as many as the machine can.</summary>
    public int TargetFps { get; init; } = DefaultTargetFps;

    /// <summary>
    /// Times the parts of every frame and counts their draws (see <see cref="FrameProfile"/>); the host then holds the
    /// frame rate itself, so the swap's time is the swap's and the hold is counted apart.
    /// </summary>
    public FrameProfile? Profile { get; init; }

    /// <summary>4x multisampling of the window, fixed when the window opens.</summary>
    public bool Multisampling { get; init; }

    /// <summary>
    /// Fast approximate antialiasing of the 3D picture (see <see cref="PostProcess"/>); a multisampled window has
    /// smooth edges already and skips it.
    /// </summary>
    public bool Antialiasing { get; init; } = true;

    /// <summary>
    /// Asked when the window's close button is pressed, with the world the window runs: false keeps the window open
    /// (a program with unsaved work asks first, and closes by asking its world to close). Null closes at once.
    /// </summary>
    public Func<Glidepath.Engine.World, bool>? MayClose { get; init; }

    /// <summary>
    /// Called once the window is open and its drawing loaded, before the first frame: start-up work that ran beside
    /// the window's opening is waited for here.
    /// </summary>
    public Action? Opened { get; init; }

    /// <summary>Called after the devices were read and before each frame's step (scripted input goes here).</summary>
    public Action<Glidepath.Engine.World>? BeforeStep { get; init; }

    /// <summary>
    /// F2 and F3 switch the free camera (<see cref="DesktopHost.FreeCamera"/>) on and off; the game waits under it,
    /// neither stepped nor given the devices.
    /// </summary>
    public bool FreeCamera { get; init; } = true;

    /// <summary>
    /// Called once a frame with the host's own reading of the devices (advanced for the frame), before the game's step
    /// and also while the free camera holds the game: the program's own keys (a reload) go here.
    /// </summary>
    public Action<Glidepath.Engine.World, Glidepath.Engine.InputState>? EveryFrame { get; init; }
}
