namespace Glidepath.Engine;

/// <summary>
/// Runs the virtual cameras and the brains once per frame after every late update, so the view follows
/// wherever the game left its targets this frame.
/// </summary>
public sealed class CameraRig : WorldModule
{
    private readonly DeferredList<VirtualCamera> _cameras = new(8);
    private readonly DeferredList<CameraBrain> _brains = new(2);
    private long _stamp;

    /// <summary>The enabled virtual cameras on active objects.</summary>
    public DeferredList<VirtualCamera> VirtualCameras => _cameras;

    internal long NextStamp() => ++_stamp;

    internal void Add(VirtualCamera camera) => _cameras.Add(camera);

    internal void Remove(VirtualCamera camera) => _cameras.Remove(camera);

    internal void Add(CameraBrain brain) => _brains.Add(brain);

    internal void Remove(CameraBrain brain) => _brains.Remove(brain);

    /// <summary>The enabled virtual camera of the highest priority; on a tie, the one enabled most recently.</summary>
    public VirtualCamera? Live
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var c in _cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (best == null || c.priority > best.priority || (c.priority == best.priority && c.EnabledStamp > best.EnabledStamp))
                    best = c;
            }
            return best;
        }
    }

    protected internal override void LateUpdate()
    {
        float dt = World.Clock.DeltaTime;
        foreach (var c in _cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            c.UpdateRig(dt);
            var noise = c.Noise;
            if (noise != null && noise.IsActiveAndEnabled) noise.Advance(dt);
        }
        var live = Live;
        foreach (var brain in _brains)
            if (brain.IsActiveAndEnabled) brain.Apply(live);
    }
}
