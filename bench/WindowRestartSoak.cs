using Glidepath.Desktop;
using Glidepath.Engine;
using Glidepath.Play;
using Orvel;

namespace Glidepath.Bench;

/// <summary>
/// The restart soak in the game's window: every frame is drawn by the desktop layers, so whatever they keep of a
/// scene shows. Each flight taps start, flies a little and taps the restart button (the handler RETRY and NEXT
/// share), all through the pointer. After chosen flights it prints the process's resident memory, the managed heap
/// after a full collection, and how many of the game objects and labels the scenes ever held are still reachable:
/// the scene on screen and what is kept across restarts stay, every earlier scene should be gone.
/// Needs a display (Xvfb will do).
/// <code>dotnet run -c Release --project bench -- --window-soak [FLIGHTS]</code>
/// </summary>
public static class WindowRestartSoak
{
    private const int FlightFrames = 30;

    public static int Run(int flights, TextWriter output)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "glidepath-window-soak-" + Guid.NewGuid().ToString("N"));
        var sink = new RestartSoak.CountingSink();
        try
        {
            ContentTypes.Register(typeof(Bootstrap).Assembly);
            using var world = new World(seed: 1) { LogSink = sink, Store = PreferenceStore.Open(dataDir) };
            EventJournal.UseDataFolder(dataDir);
            world.Scenes.SetBuildList(world.Content.LoadBuildList());
            world.Scenes.LoadSceneNow(0);

            var driver = new Driver(flights, output);
            var host = new DesktopHost(new DesktopHostOptions
            {
                Name = "Glidepath.Bench",
                Title = "Glidepath restart soak",
                TargetFps = 0,
                Sound = false,
                FollowFocus = false,
                BeforeStep = driver.BeforeStep,
            });
            output.WriteLine($"window restart soak: {flights} flights of {FlightFrames} frames, restarted through the restart button");
            output.WriteLine("flights   RSS MB  heap MB  reachable GameObjects  reachable Labels  frames");
            int code = host.Run(world, Console.Error);
            if (code != 0) return code;
            if (driver.Failure != null) output.WriteLine($"soak failed: {driver.Failure}");
            output.WriteLine($"errors logged: {sink.Errors}{(sink.FirstError == null ? "" : " (first: " + sink.FirstError + ")")}");
            return driver.Failure == null && sink.Errors == 0 ? 0 : 1;
        }
        finally
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>The hand on the pointer, one frame at a time: start, fly, restart; and the counting between flights.</summary>
    private sealed class Driver(int flights, TextWriter output)
    {
        private static readonly int[] Checkpoints = [1, 2, 5, 10, 20, 30, 50, 100, 200, 500, 1000];
        private readonly PointerTap _tap = new();
        private readonly Tracked<GameObject> _objects = new();
        private readonly Tracked<Label> _labels = new();
        private readonly List<Label> _found = new();
        private int _done;
        private int _flying = -1; // frames flown in this flight, -1 on the menu
        private long _frames;
        private object? _menu;

        public string? Failure { get; private set; }

        public void BeforeStep(World world)
        {
            _frames++;
            if (_frames > 2000L * (flights + 1)) Fail(world, "the soak stopped making progress");
            var state = Bootstrap.GetCurrentGamestate();
            if (_flying < 0)
            {
                var menu = world.FindObjectOfType<MenuUIScreen>();
                if (state != EGamestate.Menu || menu == null) return;
                if (!ReferenceEquals(menu, _menu))
                {
                    // A new scene's menu: the flight before it has ended.
                    if (_menu != null) FlightEnded(world);
                    _menu = menu;
                    if (_done >= flights)
                    {
                        world.Screen.RequestClose();
                        return;
                    }
                }
                if (_tap.BeforeFrame(world, menu.TapToStartButton)) _flying = 0;
                return;
            }
            if (state != EGamestate.Game) return;
            if (_flying == FlightFrames / 2) Track(world);
            if (_flying < FlightFrames)
            {
                _flying++;
                return;
            }
            if (_tap.BeforeFrame(world, world.FindObjectOfType<GameUIScreen>()?.RestartButton)) _flying = -1;
        }

        private void Track(World world)
        {
            _objects.BeginSeeing();
            foreach (var go in world.Objects) _objects.See(go);
            _objects.EndSeeing();
            world.FindObjectsOfType(_found, includeInactive: true);
            _labels.BeginSeeing();
            for (int i = 0; i < _found.Count; i++) _labels.See(_found[i]);
            _labels.EndSeeing();
            _found.Clear();
        }

        private void FlightEnded(World world)
        {
            _done++;
            if (Array.IndexOf(Checkpoints, _done) < 0 && _done != flights) return;
            // Measured before this look adds its own bookkeeping; the earlier scene is collected by then.
            long heap = FullCollection();
            long rss = Environment.WorkingSet;
            Track(world);
            output.WriteLine($"{_done,7}  {rss / 1048576.0,7:F1}  {heap / 1048576.0,7:F1}  {_objects.Reachable(),21}  {_labels.Reachable(),16}  {_frames,6}");
        }

        private void Fail(World world, string why)
        {
            Failure ??= why;
            world.Screen.RequestClose();
        }
    }

    /// <summary>
    /// Everything of a kind seen in a scene, held weakly, to count what is still reachable. What has been collected is
    /// dropped at each look, so the soak's own bookkeeping does not grow the heap it measures.
    /// </summary>
    private sealed class Tracked<T> where T : class
    {
        private readonly List<WeakReference<T>> _all = new();
        private readonly HashSet<T> _known = new(ReferenceEqualityComparer.Instance); // only while seeing

        public void BeginSeeing()
        {
            _all.RemoveAll(w => !w.TryGetTarget(out _));
            foreach (var w in _all)
                if (w.TryGetTarget(out var item)) _known.Add(item);
        }

        public void See(T item)
        {
            if (_known.Add(item)) _all.Add(new WeakReference<T>(item));
        }

        public void EndSeeing() => _known.Clear();

        public int Reachable()
        {
            int alive = 0;
            foreach (var w in _all)
                if (w.TryGetTarget(out _)) alive++;
            return alive;
        }
    }

    private static long FullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
