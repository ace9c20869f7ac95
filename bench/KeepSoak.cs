using System.Diagnostics;
using Glidepath.Engine;
using Glidepath.Pilots;
using Glidepath.Play;
using Orvel;

namespace Glidepath.Bench;

/// <summary>
/// Flies the real game scene to the end again and again with the autopilot, as a player who keeps playing: the level
/// order round and round, and every third flight a level flown again from the levels map, each end writing the bests
/// and, when it beats the best flight, the level's ghost. It prints the managed heap after a full collection, the store
/// file's size and the ghosts' folder at intervals: a leak shows as a rising heap, a file that grows without bound as a
/// rising size.
/// <code>dotnet run -c Release --project bench -- --keep-soak [FLIGHTS] [EVERY]</code>
/// </summary>
public static class KeepSoak
{
    private const float FrameTime = 1f / 60f;
    private const int WarmUpFlights = 24; // every authored level at least once (a third go to the map), and the finale
    private const int MostFramesPerFlight = 60 * 120;

    public static int Run(int flights, int every, TextWriter output)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "glidepath-keep-soak-" + Guid.NewGuid().ToString("N"));
        var sink = new RestartSoak.CountingSink();
        try
        {
            ContentTypes.Register(typeof(Bootstrap).Assembly);
            using var world = new World(seed: 1) { LogSink = sink, Store = PreferenceStore.Open(dataDir) };
            EventJournal.UseDataFolder(dataDir);
            world.Scenes.SetBuildList(world.Content.LoadBuildList());
            world.Scenes.LoadSceneNow(0);
            var tally = new Tally();

            for (int i = 0; i < WarmUpFlights; i++) OneFlight(world, i, tally);
            world.Store!.Flush();
            long baseline = Heap();
            output.WriteLine($"keep soak: {flights} flights to the end after {WarmUpFlights} to warm up; every third from the levels map");
            output.WriteLine("flights  heap KB  growth KB  wins  ghosts kept  prefs.json B  ghost files  ghosts B  ms per flight");
            Row(output, 0, baseline, baseline, tally, dataDir, 0);
            var clock = Stopwatch.StartNew();
            for (int done = 1; done <= flights; done++)
            {
                OneFlight(world, WarmUpFlights + done, tally);
                if (done % every != 0 && done != flights) continue;
                double ms = clock.Elapsed.TotalMilliseconds / every;
                world.Store.Flush();
                Row(output, done, Heap(), baseline, tally, dataDir, ms);
                clock.Restart();
            }
            output.WriteLine($"errors logged: {sink.Errors}{(sink.FirstError == null ? "" : " (first: " + sink.FirstError + ")")}");
            return sink.Errors == 0 ? 0 : 1;
        }
        finally
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }

    private sealed class Tally
    {
        public int Wins;
        public int GhostsKept;
    }

    private static void Row(TextWriter output, int done, long heap, long baseline, Tally tally, string dataDir, double ms)
    {
        long prefs = new FileInfo(Path.Combine(dataDir, PreferenceStore.FileName)).Length;
        var ghosts = new DirectoryInfo(Path.Combine(dataDir, GhostStore.FolderName));
        var files = ghosts.Exists ? ghosts.GetFiles() : [];
        long ghostBytes = 0;
        foreach (var file in files) ghostBytes += file.Length;
        output.WriteLine($"{done,7}  {heap / 1024,7}  {(heap - baseline) / 1024,9}  {tally.Wins,4}  {tally.GhostsKept,11}  {prefs,12}  {files.Length,11}  {ghostBytes,8}  {ms,13:F1}");
    }

    private static long Heap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>From the menu: start (or the map's level), fly to the end, count it, press NEXT or RETRY until the next menu.</summary>
    private static void OneFlight(World world, int index, Tally tally)
    {
        StepUntil(world, () => Bootstrap.GetCurrentGamestate() == EGamestate.Menu && world.FindObjectOfType<MenuUIScreen>()?.TapToStartButton is { IsActiveAndEnabled: true }, "the menu");
        if (index % 3 == 2) world.FindObjectOfType<LevelsMapPanel>(includeInactive: true)!.Fly(1 + index / 3 % 3);
        else Tap(world, () => world.FindObjectOfType<MenuUIScreen>()?.TapToStartButton, () => Bootstrap.GetCurrentGamestate() == EGamestate.Game, "the flight");
        var hand = new JoystickHand(new Autopilot());
        StepUntil(world, () => ResultTapper.Finished(world), "the end of the flight", before: () => hand.BeforeFrame(world), frames: MostFramesPerFlight);
        if (Bootstrap.GetCurrentGamestate() == EGamestate.Win)
        {
            tally.Wins++;
            if (world.FindObjectOfType<WinBestsSystem>() is { KeptAsGhost: true }) tally.GhostsKept++;
        }
        var result = new ResultTapper();
        result.Press();
        StepUntil(world, () => Bootstrap.GetCurrentGamestate() == EGamestate.Menu && !result.Pressing, "the next menu", before: () => result.BeforeFrame(world));
    }

    private static void Tap(World world, Func<Button?> button, Func<bool> done, string what)
    {
        var tap = new PointerTap();
        StepUntil(world, done, what, before: () => tap.BeforeFrame(world, button()));
    }

    private static void StepUntil(World world, Func<bool> condition, string what, Action? before = null, int frames = 600)
    {
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return;
            before?.Invoke();
            world.Step(FrameTime);
        }
        if (!condition()) throw new InvalidOperationException($"{what} did not come within {frames} frames");
    }
}
