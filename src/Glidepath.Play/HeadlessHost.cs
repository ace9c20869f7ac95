using System.Diagnostics;
using Glidepath.Engine;

namespace Glidepath.Play;

/// <summary>
/// Runs a world without a window, in frames of one fixed length, with the window host's hooks and frame statistics:
/// scripted input before each step, a look at the world after it, a frame limit, and what each step cost on this
/// machine (every step but the first, as the window counts its frames).
/// </summary>
public sealed class HeadlessHost(HeadlessHostOptions options)
{
    private bool _stop;

    public HeadlessHostOptions Options { get; } = options;

    /// <summary>What each step of the last run cost.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>Frames stepped in the last run.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Ends the run after the current frame (from a hook).</summary>
    public void Stop() => _stop = true;

    /// <summary>Steps <paramref name="world"/> until the frame limit, a stop, or a close the game asked for.</summary>
    public void Run(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Stats.Clear();
        FramesRun = 0;
        _stop = false;
        long frames = Options.Frames ?? long.MaxValue;
        while (FramesRun < frames && !_stop && !world.Screen.CloseRequested)
        {
            Options.BeforeStep?.Invoke(world);
            long started = Stopwatch.GetTimestamp();
            world.Step(Options.FrameTime);
            if (FramesRun > 0) Stats.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            FramesRun++;
            Options.AfterStep?.Invoke(world);
        }
    }
}

/// <summary>How the headless host runs.</summary>
public sealed class HeadlessHostOptions
{
    public const float DefaultFrameTime = 1f / 60f;

    /// <summary>Game seconds of each frame.</summary>
    public float FrameTime { get; init; } = DefaultFrameTime;

    /// <summary>Stop after this many frames; null runs until stopped.</summary>
    public int? Frames { get; init; }

    /// <summary>Called before each frame's step (scripted input goes here).</summary>
    public Action<World>? BeforeStep { get; init; }

    /// <summary>Called after each frame's step, the last one included.</summary>
    public Action<World>? AfterStep { get; init; }
}
