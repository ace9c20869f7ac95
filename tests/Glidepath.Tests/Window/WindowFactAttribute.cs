namespace Glidepath.Tests.Window;

/// <summary>
/// A test that opens the game window: reported as skipped where there is no display to open it on. CI always
/// has one, so there the test runs and a missing display fails it.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        Skip = GameProcess.SkipReason;
    }
}
