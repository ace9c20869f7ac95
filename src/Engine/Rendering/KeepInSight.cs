using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// What the player must never lose sight of (the airplane), as a box in its object's own axes. Whatever stands between
/// the camera and the box's middle or the middles of its faces fades while it is in the way, and so does whatever
/// touches the box or the reach just ahead of it: a canister flown through, a coin about to be taken, fade rather than
/// cut through the wings. What is drawn below the box's object and flat things (the ground, fields, roads, plates)
/// never fade. The first enabled one in the world counts.
/// </summary>
public sealed class KeepInSight : Behaviour, IContentChecked
{
    public Vector3 center;
    public Vector3 size = new(10f, 3f, 9f);
    /// <summary>How far ahead of the box, along its object's forward, a thing already counts as touching it.</summary>
    [Range(0, 100)] public float reachAhead = 4f;
    /// <summary>How opaque a thing in the way is drawn, as a part of its own opacity.</summary>
    [Range(0, 1)] public float fadedAlpha = 0.3f;
    /// <summary>Seconds a thing takes to fade out of the way, or back in once it is clear.</summary>
    [Range(0, 10)] public float fadeTime = 0.15f;

    public void CheckContent(ContentCheck check)
    {
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0)) throw check.Fail(nameof(size), $"is {size}; the box needs a size on every side");
    }

    protected override void OnEnable() => GameObject.World.Module<RenderRegistry>().Add(this);

    protected override void OnDisable() => GameObject.World.Module<RenderRegistry>().Remove(this);
}
