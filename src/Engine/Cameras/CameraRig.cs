namespace Glidepath.Engine;

/// <summary>
/// Runs the virtual cameras and the brains once per frame after every late update, so the view follows
/// wherever the game left its targets this frame.
/// </summary>
public sealed class CameraRig : WorldModule
{
    private readonly List<VirtualCamera> _cameras = new(8);
    private readonly List<CameraBrain> _brains = new(2);
    private long _stamp;

    /// <summary>After the UI and the tweens: the last module of the late phase.</summary>
    public override int Order => 10000;

    public IReadOnlyList<VirtualCamera> VirtualCameras => _cameras;

    internal long NextStamp() => ++_stamp;

    internal void Add(VirtualCamera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void Remove(VirtualCamera camera) => _cameras.Remove(camera);

    internal void Add(CameraBrain brain)
    {
        if (!_brains.Contains(brain)) _brains.Add(brain);
    }

    internal void Remove(CameraBrain brain) => _brains.Remove(brain);

    /// <summary>The enabled virtual camera of the highest priority; on a tie, the one enabled most recently.</summary>
    public VirtualCamera? Live
    {
        get
        {
            VirtualCamera? best = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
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
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            c.UpdateRig(dt);
            var noise = c.Noise;
            if (noise != null && noise.IsActiveAndEnabled) noise.Advance(dt);
        }
        var live = Live;
        for (int i = 0; i < _brains.Count; i++)
            if (_brains[i].IsActiveAndEnabled) _brains[i].Apply(live);
    }
}
