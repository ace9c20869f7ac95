using Glidepath.Engine;
using Glidepath.Pilots;
using Orvel;

namespace Glidepath.Play;

/// <summary>
/// Plays the first frames of a run once at start-up, before the first frame, in a world of its own with a store in
/// memory: the menu, the tap on its start button and a short flight. Whatever code a run's first frames meet for the
/// first time (type loading, generic code compiled on first use, caches filled once) is met here, so the tap that
/// starts the player's run does not pay for it. Nothing of it is kept, and whatever goes wrong only costs the time it
/// was meant to save.
/// </summary>
public static class GameRehearsal
{
    private const int MenuFrames = 4;
    // The window's size at its first opening: the rehearsal lays out the screens the first frames will show.
    private const int RehearsalWidth = 540, RehearsalHeight = 960;
    private const int FlightFrames = 20;

    /// <summary>
    /// Rehearses over <paramref name="content"/> (read from it, so the player's world finds its files parsed);
    /// <paramref name="pilot"/>, if any, steers the flight. Returns whether the rehearsal reached the flight.
    /// </summary>
    public static bool Run(ContentLibrary content, IPilot? pilot = null)
    {
        bool flew = false;
        using var log = Log.Capture();
        try
        {
            using var world = GameWorld.Start(new GameSetup
            {
                Content = content,
                Seed = 1,
                StartScene = 1,
                Screen = (RehearsalWidth, RehearsalHeight),
            });
            var hands = new Hands(tapStart: true, pilot);
            new HeadlessHost(new HeadlessHostOptions { Frames = MenuFrames + FlightFrames, BeforeStep = hands.BeforeFrame }).Run(world);
            flew = Bootstrap.GetCurrentGamestate() == EGamestate.Game;
        }
        catch (Exception)
        {
            // Only time is at stake: the real run meets the same code and reports its own errors.
        }
        finally
        {
            // What the rehearsal left is garbage: collected now, before the first frame, not in a frame of the run.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }
        return flew;
    }
}
