namespace Glidepath.Engine;

/// <summary>
/// Gives the mesh renderers on its object and beneath it the scene light's edge light (<see cref="SceneLight.rimColor"/>),
/// so what the player steers stands out of a white field or a dark night. A renderer looks for one when it is switched
/// on; switching one on or off marks the renderers already beneath it.
/// </summary>
public sealed class RimLight : Behaviour
{
    private readonly List<MeshRenderer> _found = new();

    protected override void OnEnable() => Mark(lit: true);

    protected override void OnDisable() => Mark(lit: false);

    private void Mark(bool lit)
    {
        _found.Clear();
        GameObject.GetComponentsInChildren(_found, includeInactive: true);
        foreach (var r in _found)
        {
            bool now = lit || Covers(r.Transform, except: this);
            r.RimLit = now;
        }
        _found.Clear();
    }

    /// <summary>Whether a rim light other than <paramref name="except"/> is on and sits on <paramref name="t"/>'s object or above it.</summary>
    internal static bool Covers(Transform t, RimLight? except = null)
    {
        for (var at = t; at != null; at = at.Parent)
        {
            var rim = at.GameObject.GetComponent<RimLight>();
            if (rim != null && !ReferenceEquals(rim, except) && rim.IsActiveAndEnabled) return true;
        }
        return false;
    }
}
