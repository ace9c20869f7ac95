using Glidepath.Desktop;
using Glidepath.Engine;
using Glidepath.Play;
using Orvel;

namespace Glidepath.Tests.Window;

/// <summary>
/// The game in a window of this process, drawn by the real layers: a restart must leave nothing of the scene before it
/// reachable, whatever the layers keep from frame to frame.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public class SceneMemoryTests
{
    [WindowFact]
    public void AfterARestartNothingTheEarlierSceneMadeIsReachable()
    {
        GameProcess.RequireDisplay();
        using var log = Log.Capture();
        using var world = GameWorld.Start(new GameSetup { Seed = 1, StartScene = 1 });
        var hand = new RestartingHand();
        var error = new StringWriter();
        var host = new DesktopHost(new DesktopHostOptions
        {
            Name = "Glidepath tests",
            Title = "Scene memory",
            Sound = false,
            FollowFocus = false,
            TargetFps = 0,
            Frames = 2000, // a limit, far more than the restart takes
            BeforeStep = hand.BeforeStep,
        });
        Assert.Equal(0, host.Run(world, error));
        Assert.True(hand.Checked, $"the restart was not reached in {host.FramesRun} frames ({hand.Phase}); {error}");
        Assert.True(hand.SeenInFlight > 500, $"only {hand.SeenInFlight} objects were seen in the flight");
        Assert.True(hand.Survivors.Count == 0,
            $"{hand.Survivors.Count} of the {hand.SeenInFlight} objects of the earlier scene are still reachable: " +
            string.Join(", ", hand.Survivors.Distinct().Take(20)));
    }

    /// <summary>Taps start, flies, notes every object of the scene (weakly), taps restart, and looks once the next menu is drawn.</summary>
    private sealed class RestartingHand
    {
        private const int FlightFrames = 40;
        private PointerTap _tap = new();
        private readonly List<WeakReference<GameObject>> _flight = new();
        private MenuUIScreen? _firstMenu;
        private int _frames;

        public string Phase { get; private set; } = "menu";
        public bool Checked { get; private set; }
        public int SeenInFlight => _flight.Count;
        public List<string> Survivors { get; } = new();

        public void BeforeStep(World world)
        {
            var state = Bootstrap.GetCurrentGamestate();
            switch (Phase)
            {
                case "menu":
                    _firstMenu ??= world.FindObjectOfType<MenuUIScreen>();
                    if (_tap.BeforeFrame(world, _firstMenu?.TapToStartButton)) Phase = "flight";
                    break;
                case "flight" when state == EGamestate.Game:
                    if (++_frames == FlightFrames) Note(world);
                    if (_frames <= FlightFrames || !_tap.BeforeFrame(world, world.FindObjectOfType<GameUIScreen>()?.RestartButton)) break;
                    _tap = new PointerTap(); // the hand's own note of the button it pressed is not the window's to drop
                    Phase = "restart";
                    break;
                case "restart":
                    var menu = world.FindObjectOfType<MenuUIScreen>();
                    if (state != EGamestate.Menu || menu == null || ReferenceEquals(menu, _firstMenu)) break;
                    _firstMenu = null;
                    _frames = 0;
                    Phase = "after";
                    break;
                case "after":
                    if (++_frames < 3) break; // the new scene drawn a few times first
                    Look(world);
                    Checked = true;
                    world.Screen.RequestClose();
                    break;
            }
        }

        private void Note(World world)
        {
            foreach (var go in world.Objects) _flight.Add(new WeakReference<GameObject>(go));
        }

        // What is still in the world (kept across the restart, as pooled objects are) is not of the earlier scene.
        private void Look(World world)
        {
            for (int i = 0; i < 2; i++)
            {
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
                GC.WaitForPendingFinalizers();
            }
            var current = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
            foreach (var go in world.Objects) current.Add(go);
            foreach (var weak in _flight)
                if (weak.TryGetTarget(out var go) && !current.Contains(go)) Survivors.Add(go.Name);
        }
    }
}
