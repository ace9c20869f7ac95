using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Glidepath.Engine;
using Raylib_cs;

namespace Glidepath.Desktop;

/// <summary>The parts of a window frame, in the order the frame does them.</summary>
public enum ProfilePart
{
    Input,
    Step,
    Sky,
    Collect,
    Opaque,
    Shadow,
    Transparent,
    WorldLayers,
    UI,
    Swap,
}

/// <summary>
/// What each part of the window's frames cost: the time from one mark to the next goes to the part marked, and the
/// draws a part issues are counted with their instances and triangles; the table gives the median and the 99th
/// percentile of each over the frames profiled. With <see cref="Synchronous"/> every mark first waits for the GPU
/// to finish what was issued (the software rasteriser otherwise does the drawing of every part inside the swap), so a
/// part's time is what its drawing costs. Nothing is allocated per frame until a frame count passes the room made
/// at the start (doubled then).
/// </summary>
public sealed class FrameProfile
{
    public const int PartCount = (int)ProfilePart.Swap + 1;
    private const int InitialFrames = 1 << 14;

    private static readonly string[] Names = ["input", "step", "sky", "collect", "opaque", "shadow", "transparent", "world layers", "UI", "swap"];

    private readonly FrameStats[] _times = new FrameStats[PartCount];
    private readonly FrameStats _frame = new();
    private readonly FrameStats _wait = new();
    private readonly double[] _partMs = new double[PartCount];
    private readonly int[] _draws = new int[PartCount], _instances = new int[PartCount];
    private readonly long[] _triangles = new long[PartCount];
    private readonly Action? _finish;
    private int[][] _drawHistory = new int[PartCount][];
    private int[][] _instanceHistory = new int[PartCount][];
    private long[][] _triangleHistory = new long[PartCount][];
    private long _frameStart, _last;
    private bool _inFrame;

    /// <param name="synchronous">Wait for the GPU at each mark (see <see cref="Synchronous"/>).</param>
    /// <param name="finish">What waits for the GPU; null finds the system's OpenGL library's glFinish.</param>
    public FrameProfile(bool synchronous = true, Action? finish = null)
    {
        for (int i = 0; i < PartCount; i++)
        {
            _times[i] = new FrameStats();
            _drawHistory[i] = new int[InitialFrames];
            _instanceHistory[i] = new int[InitialFrames];
            _triangleHistory[i] = new long[InitialFrames];
        }
        Synchronous = synchronous;
        if (synchronous) _finish = finish ?? GlFinish.Find();
    }

    public bool Synchronous { get; }

    /// <summary>Whether frames are counted; a frame begun while off is not (the first frames, a menu to skip).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Frames profiled so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Whole frames, from the first mark's start to the swap's end (the hold to the frame rate apart).</summary>
    public FrameStats Frame => _frame;

    /// <summary>The time each part took, over the frames profiled.</summary>
    public FrameStats Time(ProfilePart part) => _times[(int)part];

    /// <summary>Optional copies of every frame's draws (a benchmark plays them again without the game).</summary>
    public DrawRecording? Recording { get; set; }

    public void BeginFrame(long timestamp)
    {
        _inFrame = Enabled;
        if (!_inFrame) return;
        Array.Clear(_partMs);
        Array.Clear(_draws);
        Array.Clear(_instances);
        Array.Clear(_triangles);
        _frameStart = _last = timestamp;
        Recording?.BeginFrame();
    }

    public void BeginFrame() => BeginFrame(Stopwatch.GetTimestamp());

    /// <summary>The time since the last mark (or the frame's start) goes to <paramref name="part"/>.</summary>
    public void Mark(ProfilePart part)
    {
        if (!_inFrame) return;
        _finish?.Invoke();
        Mark(part, Stopwatch.GetTimestamp());
    }

    public void Mark(ProfilePart part, long timestamp)
    {
        if (!_inFrame) return;
        _partMs[(int)part] += Stopwatch.GetElapsedTime(_last, timestamp).TotalMilliseconds;
        _last = timestamp;
    }

    /// <summary>
    /// One draw of <paramref name="part"/>: the first <paramref name="instances"/> of <paramref name="matrices"/>, copies
    /// of mesh <paramref name="mesh"/> (the renderer's number for it) of <paramref name="meshTriangles"/> triangles.
    /// </summary>
    public void Drawn(ProfilePart part, int mesh, Matrix4x4[] matrices, int instances, int meshTriangles)
    {
        if (!_inFrame) return;
        _draws[(int)part]++;
        _instances[(int)part] += instances;
        _triangles[(int)part] += (long)instances * meshTriangles;
        Recording?.Draw(part, mesh, matrices.AsSpan(0, instances), meshTriangles);
    }

    /// <summary>Draws that are not instanced meshes (text painted on the ground): counted, not recorded.</summary>
    public void Drawn(ProfilePart part, int draws, int instances, long triangles)
    {
        if (!_inFrame) return;
        _draws[(int)part] += draws;
        _instances[(int)part] += instances;
        _triangles[(int)part] += triangles;
    }

    /// <summary>How the frame's 3D pass looks, for the recording: the camera, the sky's colours and where it meets the ground.</summary>
    public void View(in Camera3D camera, double near, double far, Raylib_cs.Color zenith, Raylib_cs.Color horizon, int horizonY)
    {
        if (_inFrame) Recording?.View(camera, near, far, zenith, horizon, horizonY);
    }

    /// <summary>Ends the frame; <paramref name="waitMs"/> is the time then spent holding to the frame rate, outside the frame.</summary>
    public void EndFrame(double waitMs = 0) => EndFrame(Stopwatch.GetTimestamp(), waitMs);

    public void EndFrame(long timestamp, double waitMs)
    {
        if (!_inFrame) return;
        _inFrame = false;
        for (int i = 0; i < PartCount; i++) _times[i].Add(_partMs[i]);
        double frameMs = Stopwatch.GetElapsedTime(_frameStart, timestamp).TotalMilliseconds;
        _frame.Add(frameMs);
        _wait.Add(waitMs);
        if (Frames == _drawHistory[0].Length) Grow();
        for (int i = 0; i < PartCount; i++)
        {
            _drawHistory[i][Frames] = _draws[i];
            _instanceHistory[i][Frames] = _instances[i];
            _triangleHistory[i][Frames] = _triangles[i];
        }
        Frames++;
        Recording?.EndFrame(frameMs);
    }

    private void Grow()
    {
        for (int i = 0; i < PartCount; i++)
        {
            Array.Resize(ref _drawHistory[i], _drawHistory[i].Length * 2);
            Array.Resize(ref _instanceHistory[i], _instanceHistory[i].Length * 2);
            Array.Resize(ref _triangleHistory[i], _triangleHistory[i].Length * 2);
        }
    }

    /// <summary>The median and the 99th percentile (nearest rank) of one part's draws, instances or triangles per frame.</summary>
    public (long Median, long P99) Draws(ProfilePart part) => Spread(_drawHistory[(int)part]);

    public (long Median, long P99) Instances(ProfilePart part) => Spread(_instanceHistory[(int)part]);

    public (long Median, long P99) Triangles(ProfilePart part) => Spread(_triangleHistory[(int)part]);

    private (long, long) Spread(int[] history)
    {
        var values = new long[Frames];
        for (int i = 0; i < Frames; i++) values[i] = history[i];
        return Sorted(values);
    }

    private (long, long) Spread(long[] history) => Sorted(history.AsSpan(0, Frames).ToArray());

    private static (long, long) Sorted(long[] values)
    {
        if (values.Length == 0) return (0, 0);
        Array.Sort(values);
        long median = values.Length % 2 == 1 ? values[values.Length / 2] : (values[values.Length / 2 - 1] + values[values.Length / 2]) / 2;
        int rank = (int)Math.Ceiling(0.99 * values.Length);
        return (median, values[Math.Clamp(rank, 1, values.Length) - 1]);
    }

    /// <summary>The table: a row per part, then the whole frame and the hold to the frame rate; times in milliseconds.</summary>
    public string Table()
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(inv, $"frame profile: {Frames} frames{(Synchronous ? ", each part waited for the GPU" : "")}; median / p99 per frame\n");
        text.Append(inv, $"{"part",-13}{"ms",16}{"draws",14}{"instances",18}{"triangles",22}\n");
        for (int i = 0; i < PartCount; i++)
        {
            var part = (ProfilePart)i;
            var (draws, drawsP99) = Draws(part);
            var (instances, instancesP99) = Instances(part);
            var (triangles, trianglesP99) = Triangles(part);
            text.Append(inv, $"{Names[i],-13}{Pair(_times[i]),16}");
            if (drawsP99 == 0) text.Append('\n');
            else text.Append(inv, $"{draws,7} /{drawsP99,5}{instances,9} /{instancesP99,7}{triangles,11} /{trianglesP99,9}\n");
        }
        text.Append(inv, $"{"frame",-13}{Pair(_frame),16}\n");
        text.Append(inv, $"{"(wait)",-13}{Pair(_wait),16}\n");
        return text.ToString();
    }

    private static string Pair(FrameStats stats) =>
        string.Create(CultureInfo.InvariantCulture, $"{stats.MedianMs,7:F2} /{stats.PercentileMs(99),7:F2}");

    /// <summary>The OpenGL library's glFinish, found once; null where there is none to be found.</summary>
    private static class GlFinish
    {
        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        private delegate void Finish();

        public static Action? Find()
        {
            string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
                : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
                : ["libGL.so.1", "libGL.so"];
            foreach (string name in names)
            {
                if (!NativeLibrary.TryLoad(name, out var library)) continue;
                if (!NativeLibrary.TryGetExport(library, "glFinish", out var address)) continue;
                var finish = Marshal.GetDelegateForFunctionPointer<Finish>(address);
                return () =>
                {
                    Rlgl.DrawRenderBatchActive(); // what Raylib still holds in its own batch goes first
                    finish();
                };
            }
            return null;
        }
    }
}
