using System.Diagnostics;
using Glidepath.Engine;
using Orvel;

namespace Glidepath.Bench;

/// <summary>
/// Restarts the real game scene over and over the way a player does (tap start, fly a little, tap the restart
/// button, which runs Bootstrap.GameRestart) with the real store and event journal in a temporary data folder,
/// and prints the managed heap after a full collection at intervals: a leak across restarts shows as a rising heap.
/// <code>dotnet run -c Release --project bench -- --restart-soak [RESTARTS] [EVERY]</code>
/// </summary>
public static class RestartSoak
{
    private const float FrameTime = 1f / 60f;
    private const int FlightFrames = 30;
    private const int WarmUpRestarts = 20;
    private const int MostFramesPerStep = 600;

    /// <summary>Counts the log's errors and keeps nothing, so the log adds nothing to the heap.</summary>
    internal sealed class CountingSink : ILogSink
    {
        public int Errors;
        public string? FirstError;

        public void Write(LogLevel level, string message)
        {
            if (level != LogLevel.Error) return;
            Errors++;
            FirstError ??= message;
        }
    }

    public static int Run(int restarts, int every, TextWriter output)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "glidepath-soak-" + Guid.NewGuid().ToString("N"));
        var sink = new CountingSink();
        try
        {
            ContentTypes.Register(typeof(Bootstrap).Assembly);
            using var world = new World(seed: 1) { LogSink = sink, Store = PreferenceStore.Open(dataDir) };
            EventJournal.UseDataFolder(dataDir);
            world.Scenes.SetBuildList(world.Content.LoadBuildList());
            world.Scenes.LoadSceneNow(0);

            for (int i = 0; i < WarmUpRestarts; i++) OneRun(world);
            long baseline = Heap();
            output.WriteLine($"restart soak: {restarts} restarts after {WarmUpRestarts} to warm up, {FlightFrames} frames of flight each");
            output.WriteLine("restarts  heap KB  growth KB  journal lines  ms per restart");
            output.WriteLine($"{0,8}  {baseline / 1024,7}  {0,9}  {EventJournal.Lines.Count,13}");
            var clock = Stopwatch.StartNew();
            for (int done = 1; done <= restarts; done++)
            {
                OneRun(world);
                if (done % every != 0 && done != restarts) continue;
                double ms = clock.Elapsed.TotalMilliseconds / every;
                long heap = Heap();
                output.WriteLine($"{done,8}  {heap / 1024,7}  {(heap - baseline) / 1024,9}  {EventJournal.Lines.Count,13}  {ms,14:F1}");
                clock.Restart();
            }
            output.WriteLine($"errors logged: {sink.Errors}{(sink.FirstError == null ? "" : " (first: " + sink.FirstError + ")")}");
            output.WriteLine($"store file: {new FileInfo(Path.Combine(dataDir, PreferenceStore.FileName)).Length} bytes");
            return sink.Errors == 0 ? 0 : 1;
        }
        finally
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>The live managed heap: finalizers run and a compacting full collection first, so the figure is steady.</summary>
    private static long Heap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>From the menu of a freshly loaded scene: start, fly, restart, until the next scene shows its menu.</summary>
    private static void OneRun(World world)
    {
        StepUntil(world, () => Bootstrap.GetCurrentGamestate() == EGamestate.Menu && Usable(StartButton(world)), "the menu");
        Tap(world, StartButton(world), () => Bootstrap.GetCurrentGamestate() == EGamestate.Game, "the flight");
        for (int i = 0; i < FlightFrames; i++) world.Step(FrameTime);
        Tap(world, RestartButton(world), () => Bootstrap.GetCurrentGamestate() == EGamestate.Menu, "the reloaded menu");
    }

    private static Button? StartButton(World world) => world.FindObjectOfType<MenuUIScreen>()?.TapToStartButton;

    private static Button? RestartButton(World world) => world.FindObjectOfType<GameUIScreen>()?.RestartButton;

    private static bool Usable(Button? button) =>
        button != null && button.IsActiveAndEnabled && button.ScreenRect.Size.X > 0 && button.ScreenRect.Size.Y > 0;

    /// <summary>Presses and releases the pointer on the button's centre, tapping again until <paramref name="done"/>.</summary>
    private static void Tap(World world, Button? button, Func<bool> done, string what)
    {
        for (int frames = 0; frames < MostFramesPerStep; frames += 2)
        {
            if (!Usable(button)) throw new InvalidOperationException($"no button to reach {what}");
            var at = button!.ScreenRect.Center;
            world.Input.SetPointerPosition(at);
            world.Input.SetPointerButton(PointerButton.Primary, true);
            world.Step(FrameTime);
            world.Input.SetPointerPosition(at);
            world.Input.SetPointerButton(PointerButton.Primary, false);
            world.Step(FrameTime);
            if (StepUntil(world, done, what, throwIfNot: false, frames: 3)) return;
        }
        throw new InvalidOperationException($"tapping did not reach {what}");
    }

    private static bool StepUntil(World world, Func<bool> condition, string what, bool throwIfNot = true, int frames = MostFramesPerStep)
    {
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            world.Step(FrameTime);
        }
        if (condition()) return true;
        return throwIfNot ? throw new InvalidOperationException($"{what} did not come within {frames} frames") : false;
    }
}
