using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// Ray and line queries against the current world's colliders. Poses are read at the time of the query, so an
/// object moved a moment ago is found where it now is. Hits of <see cref="RaycastAll(Vector3, Vector3, float, int, QueryTriggers)"/>
/// come in the colliders' registration order, not sorted by distance.
/// </summary>
public static class Physics
{
    public const int AllLayers = -1;

    private static PhysicsWorld Current => World.Current.Module<PhysicsWorld>();

    /// <summary>Every collider the ray meets within <paramref name="maxDistance"/>.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers queryTriggers = QueryTriggers.Include)
        => Current.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggers);

    /// <summary>As the array form, filling <paramref name="results"/> (up to its length) and returning the count.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers queryTriggers = QueryTriggers.Include)
        => Current.RaycastAll(origin, direction, results, maxDistance, layerMask, queryTriggers);

    /// <summary>The nearest collider the ray meets.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers queryTriggers = QueryTriggers.Include)
        => Current.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggers queryTriggers = QueryTriggers.Include)
        => Current.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggers);

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>, seen from the start.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = AllLayers, QueryTriggers queryTriggers = QueryTriggers.Include)
    {
        var delta = end - start;
        return Current.Raycast(start, delta, out hit, delta.Length(), layerMask, queryTriggers);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = AllLayers, QueryTriggers queryTriggers = QueryTriggers.Include)
        => Linecast(start, end, out _, layerMask, queryTriggers);
}
