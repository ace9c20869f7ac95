using Glidepath.Engine;
using Glidepath.Pilots;
using Orvel;

namespace Glidepath;

/// <summary>
/// Plays the first frames of a run once at start-up, before the window opens, in a world of its own with a store in
/// memory: the menu, the tap on its start button and a short flight. Whatever code a run's first frames meet for the
/// first time (type loading, generic code compiled on first use, caches filled once) is met here, so the tap that
/// starts the player's run does not pay for it. Nothing of it is kept: the process-wide game state is put back as at
/// process start, and whatever goes wrong only costs the time it was meant to save.
/// </summary>
public static class GameRehearsal
{
    private const float Frame = 1f / 60f;
    private const int MenuFrames = 4;
    private const int FlightFrames = 20;

    /// <summary>
    /// Rehearses over <paramref name="scenes"/> (the build list); <paramref name="stick"/>, if any, steers the flight.
    /// Meant for start-up, before the player's world exists: it puts the process-wide game state back as at process
    /// start. The player's store, if one is open, is set aside untouched and handed back. Returns whether the rehearsal
    /// reached the flight.
    /// </summary>
    public static bool Run(IReadOnlyList<ISceneSource> scenes, JoystickHand? stick = null)
    {
        var previous = World.CurrentOrNull;
        bool flew = false;
        using var log = Log.Capture();
        ProcessState.Reset();
        var playersStore = Prefs.Exchange(PreferenceStore.InMemory());
        try
        {
            using var world = new World(seed: 1);
            world.Screen.Width = Desktop.DesktopHostOptions.DefaultWidth;
            world.Screen.Height = Desktop.DesktopHostOptions.DefaultHeight;
            world.Scenes.SetBuildList(scenes);
            world.Scenes.LoadSceneNow(1);
            var tapper = new MenuTapper();
            for (int i = 0; i < MenuFrames + FlightFrames && !world.Screen.CloseRequested; i++)
            {
                tapper.BeforeFrame(world);
                if (tapper.Done) stick?.BeforeFrame(world);
                world.Step(Frame);
            }
            flew = Bootstrap.GetCurrentGamestate() == EGamestate.Game;
        }
        catch (Exception)
        {
            // Only time is at stake: the real run meets the same code and reports its own errors.
        }
        finally
        {
            ProcessState.Reset();
            Prefs.Exchange(playersStore)?.Dispose();
            previous?.MakeCurrent();
            // What the rehearsal left is garbage: collected now, before the window opens, not in a frame of the run.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }
        return flew;
    }
}
