namespace Glidepath.Engine;

/// <summary>Runs every enabled animator once per frame, after the behaviours, the routines and both tween libraries.</summary>
public sealed class AnimatorModule : WorldModule
{
    private readonly List<Animator?> _animators = new(32);
    private bool _holes;

    public override int Order => 300;

    internal void Register(Animator animator) => _animators.Add(animator);

    internal void Unregister(Animator animator)
    {
        int i = _animators.IndexOf(animator);
        if (i < 0) return;
        // Leave a hole: this may run in the middle of the tick.
        _animators[i] = null;
        _holes = true;
    }

    protected internal override void Update()
    {
        float dt = World.Clock.DeltaTime;
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a == null) continue;
            try { a.Tick(dt); }
            catch (Exception e) { World.ReportException(e, a); }
        }
        if (!_holes) return;
        _holes = false;
        int write = 0;
        for (int read = 0; read < _animators.Count; read++)
            if (_animators[read] is { } a) _animators[write++] = a;
        _animators.RemoveRange(write, _animators.Count - write);
    }
}
