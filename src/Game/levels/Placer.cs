using System.Numerics;
using Glidepath.Engine;

/// <summary>
/// Drops each direct child of its object onto the surface below it, stands it on the surface and gives it a quarter
/// turn about the surface's normal. An authoring tool runs it on a content file; it does nothing while the game runs.
/// </summary>
public class Placer : Component
{
    /// <summary>How far above a child the search for its surface starts.</summary>
    public const float CHECK_DISTANCE = 10f;

    /// <summary>How far below a child the search reaches.</summary>
    public const float ReachBelow = 20f;

    /// <summary>The layers of the surfaces to place on.</summary>
    public LayerMask mask;

    /// <summary>Places every direct child on the colliders of the running world.</summary>
    public void Place() => Place(Physics.Linecast);

    /// <summary>Places every direct child on the surfaces <paramref name="linecast"/> finds; a child with none below it stays.</summary>
    public void Place(LineQuery linecast)
    {
        ArgumentNullException.ThrowIfNull(linecast);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var p = child.Position;
            if (!linecast(p + new Vector3(0, CHECK_DISTANCE, 0), p - new Vector3(0, ReachBelow, 0), out var hit, mask, QueryTriggers.Include)) continue;
            child.Position = hit.Point;
            child.Rotation = Transform.FromToRotation(child.Up, hit.Normal) * child.Rotation;
            child.Rotate(child.Up, 90f, Space.World);
        }
    }
}
