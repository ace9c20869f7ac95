using Glidepath.Desktop;
using Glidepath.Engine;
using Glidepath.Pilots;
using Glidepath.Play;

namespace Glidepath;

/// <summary>
/// Gets the first flight's code ready while the player's world starts and the window opens: the engine's and the
/// game's first frames rehearsed on a thread of their own, in a world of their own, and (where the code is not compiled
/// ahead) every method of the game compiled on another. Nothing of it is kept; whatever goes wrong only costs the time
/// it was meant to save.
/// </summary>
public sealed class StartupWarmup
{
    private readonly Thread _rehearsing;

    private StartupWarmup(Thread rehearsing) => _rehearsing = rehearsing;

    /// <summary>The game's assemblies, which <see cref="CodeWarmup"/> compiles.</summary>
    public static IReadOnlyList<System.Reflection.Assembly> GameAssemblies =>
    [
        typeof(World).Assembly, typeof(DesktopHost).Assembly, typeof(Orvel.Bootstrap).Assembly, typeof(Program).Assembly,
        typeof(JoystickHand).Assembly, typeof(GameWorld).Assembly,
    ];

    /// <summary>
    /// Starts the rehearsal over a library of its own on <paramref name="contentRoot"/> (libraries serve one thread at
    /// a time), flying with <paramref name="pilot"/> so a scripted pilot's first frames are warm too.
    /// </summary>
    public static StartupWarmup Begin(string contentRoot, IPilot? pilot)
    {
        if (CodeWarmup.Needed) CodeWarmup.Start([.. GameAssemblies]);
        var rehearsing = new Thread(() => Rehearse(contentRoot, pilot)) { IsBackground = true, Name = "rehearsal" };
        rehearsing.Start();
        return new StartupWarmup(rehearsing);
    }

    /// <summary>Waits for the rehearsal (the compiling goes on beside the game: whatever it has not reached compiles on first use).</summary>
    public void Join() => _rehearsing.Join();

    private static void Rehearse(string contentRoot, IPilot? pilot)
    {
        try
        {
            EngineWarmup.Rehearse();
            // Its collection at the end stops the managed threads, but the window thread is in the window library's
            // own code by then (opening the window, compiling shaders), which a collection does not hold up.
            GameRehearsal.Run(new ContentLibrary(contentRoot), pilot);
        }
        catch (Exception)
        {
            // Only time is at stake: the player's world meets the same code and reports its own errors.
        }
    }
}
