namespace Glidepath.Engine;

/// <summary>Runs every enabled animator once per frame, after the behaviours, the routines and both tween libraries.</summary>
public sealed class AnimatorModule : WorldModule
{
    private readonly DeferredList<Animator> _animators = new(32);

    internal void Register(Animator animator) => _animators.Add(animator);

    internal void Unregister(Animator animator) => _animators.Remove(animator);

    protected internal override void Update()
    {
        float dt = World.Clock.DeltaTime;
        foreach (var a in _animators)
        {
            try { a.Tick(dt); }
            catch (Exception e) { World.ReportException(e, a); }
        }
    }
}
