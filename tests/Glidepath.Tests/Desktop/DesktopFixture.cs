using Glidepath.Engine;

namespace Glidepath.Tests.Desktop;

/// <summary>A world with a store in a data folder of its own and a captured log, as the window's services see them.</summary>
public sealed class DesktopFixture : IDisposable
{
    public readonly string DataDir = Directory.CreateTempSubdirectory("glidepath-desktop-").FullName;
    public readonly LogCapture Log = Glidepath.Engine.Log.Capture();

    public DesktopFixture() => Start();

    public World World { get; private set; } = null!;

    /// <summary>As if the game were quit and started again on the same data folder.</summary>
    public void Relaunch()
    {
        World.Dispose();
        Start();
    }

    private void Start() => World = new World(seed: 1) { Store = PreferenceStore.Open(DataDir) };

    public void Dispose()
    {
        World.Dispose();
        Log.Dispose();
        Directory.Delete(DataDir, recursive: true);
    }
}
