using System.Numerics;
using Raylib_cs;

namespace Glidepath.Desktop;

/// <summary>
/// Copies of the scene draws of each profiled frame (<see cref="FrameProfile.Recording"/>): the camera and sky, and
/// every instanced draw with its mesh and matrices, so a benchmark can issue the same draws without the game. It
/// allocates as it records: it is for measurements, never for play.
/// </summary>
public sealed class DrawRecording
{
    private readonly List<RecordedFrame> _frames = new();
    private RecordedFrame? _open;
    private long _seen;

    /// <summary>Frames recorded at most; later ones are not kept.</summary>
    public int MaxFrames { get; init; } = 600;

    /// <summary>Every how many profiled frames one is recorded (a long flight fits in memory this way).</summary>
    public int Every { get; init; } = 1;

    public IReadOnlyList<RecordedFrame> Frames => _frames;

    internal void BeginFrame() => _open = _frames.Count < MaxFrames && _seen++ % Math.Max(1, Every) == 0 ? new RecordedFrame() : null;

    internal void View(in Camera3D camera, double near, double far, Color zenith, Color horizon, int horizonY)
    {
        if (_open == null) return;
        _open.Camera = camera;
        _open.Near = near;
        _open.Far = far;
        _open.Zenith = zenith;
        _open.Horizon = horizon;
        _open.HorizonY = horizonY;
        _open.HasView = true;
    }

    internal void Draw(ProfilePart part, int mesh, ReadOnlySpan<Matrix4x4> matrices, int meshTriangles) =>
        _open?.Draws.Add(new RecordedDraw(part, mesh, matrices.ToArray(), meshTriangles));

    internal void EndFrame(double frameMs)
    {
        if (_open == null) return;
        _open.FrameMs = frameMs;
        _frames.Add(_open);
        _open = null;
    }
}

/// <summary>One recorded frame: its view, and its draws in the order they were issued.</summary>
public sealed class RecordedFrame
{
    public bool HasView;
    public Camera3D Camera;
    public double Near, Far;
    public Color Zenith, Horizon;
    public int HorizonY;
    /// <summary>What the whole frame cost in the window that recorded it.</summary>
    public double FrameMs;
    public List<RecordedDraw> Draws { get; } = new();

    public long Triangles
    {
        get
        {
            long sum = 0;
            foreach (var d in Draws) sum += (long)d.Matrices.Length * d.MeshTriangles;
            return sum;
        }
    }
}

/// <summary>
/// One instanced draw: the part of the frame it belongs to, the renderer's mesh number (-1 for the shadow blob) and
/// the copies' matrices as they were handed to Raylib.
/// </summary>
public sealed record RecordedDraw(ProfilePart Part, int Mesh, Matrix4x4[] Matrices, int MeshTriangles);
