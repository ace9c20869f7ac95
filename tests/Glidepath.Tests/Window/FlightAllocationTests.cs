using Glidepath.Desktop;
using Glidepath.Engine;
using Glidepath.Pilots;
using Glidepath.Play;
using Orvel;

namespace Glidepath.Tests.Window;

/// <summary>
/// Level 1 flown by the autopilot in a window of this process, drawn by the real layers, from the menu's tap to the
/// result screen's finished count: once the run is in, a frame's work on the window's thread allocates nothing, but for
/// the few events still known to (see <see cref="StillAllocating"/>), so a coin, a lesson or a frame of flight that
/// starts allocating again fails here.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public class FlightAllocationTests
{
    /// <summary>
    /// Frames that still allocate in this flight: the interface's first frame of flight, the first coin's burst as it is
    /// first drawn, a lesson's banner, a coin's removal, the shake at the braking, and the win (its save, reports and the
    /// result's count). Each one made allocation-free lowers this.
    /// </summary>
    private const int StillAllocating = 9;

    [WindowFact]
    public void AFlightToTheCountedWinAllocatesOnlyInTheFewFramesStillKnownTo()
    {
        GameProcess.RequireDisplay();
        using var log = Log.Capture();
        using var world = GameWorld.Start(new GameSetup { Seed = 1, StartScene = 1, Template = 1 });
        var error = new StringWriter();
        DesktopHost host = null!;
        var flight = new CountedFlight(() => host);
        host = new DesktopHost(new DesktopHostOptions
        {
            Name = "Glidepath tests",
            Title = "Flight allocations",
            Sound = false,
            FollowFocus = false,
            Frames = 20_000, // a limit, far more than the flight and the count take
            BeforeStep = flight.BeforeStep,
        });
        Assert.Equal(0, host.Run(world, error));
        Assert.True(flight.Finished, $"the result screen did not finish counting in {host.FramesRun} frames (state {Bootstrap.GetCurrentGamestate()}); {error}");
        Assert.Equal(EGamestate.Win, flight.Outcome);
        Assert.True(flight.CountedFrames > 600, $"only {flight.CountedFrames} frames of the flight were counted");
        Assert.True(flight.AllocatingFrames <= StillAllocating,
            $"{flight.AllocatingFrames} of the {flight.CountedFrames} frames from frame {flight.FirstCountedFrame} allocated, " +
            $"{flight.AllocatedBytes} bytes in all, the last of them frame {flight.LastAllocatingFrame}");
    }

    /// <summary>
    /// The game's own hands (the tap, then the autopilot). The count starts once the run is in: the tap's frame and
    /// the one after it load the level's run, which is loading; it ends when the result screen stands counted.
    /// </summary>
    private sealed class CountedFlight(Func<DesktopHost> host)
    {
        // As the game's own scripted runs do: the menu stands a second, while the level comes in behind it.
        private const int MenuFrames = 60;
        private const int LoadingFramesAfterTap = 2;
        private readonly Hands _hands = new(tapStart: true, new Autopilot(), MenuFrames);
        private readonly RunSequence _runs = new(1);
        private int _framesInGame;

        public bool Finished { get; private set; }
        public EGamestate Outcome { get; private set; }
        public long FirstCountedFrame { get; private set; }
        public long CountedFrames { get; private set; }
        public long AllocatingFrames { get; private set; }
        public long AllocatedBytes { get; private set; }
        public long LastAllocatingFrame { get; private set; }

        public void BeforeStep(World world)
        {
            if (Finished) return;
            var window = host();
            // Before a step the world stands as the last frame left it, and the host has counted that frame.
            if (_runs.JustFinished(world))
            {
                Finished = true;
                Outcome = Bootstrap.GetCurrentGamestate();
                CountedFrames = window.FramesRun - FirstCountedFrame + 1;
                AllocatingFrames = window.AllocatingFrames;
                AllocatedBytes = window.AllocatedBytes;
                LastAllocatingFrame = window.LastAllocatingFrame;
                world.Screen.RequestClose();
                return;
            }
            if (Bootstrap.GetCurrentGamestate() != EGamestate.Menu && ++_framesInGame == LoadingFramesAfterTap)
            {
                // This frame is the first counted, whole.
                FirstCountedFrame = window.FramesRun + 1;
                window.RestartAllocationCount();
            }
            _hands.BeforeFrame(world);
        }
    }
}
