using System.Numerics;
using Glidepath.Engine;
using Orvel;

/// <summary>
/// The win plates of a level: which one the airplane stands over, and the rule that keeps the win-plate layer for
/// plates alone.
/// </summary>
public static class WinPlates
{
    /// <summary>The win-plate layer, and its layer mask.</summary>
    public const int Layer = 17;
    public const int LayerMask = 1 << Layer;

    /// <summary>Where the look-up starts above the airplane, and how far down it reaches.</summary>
    private const float RayHeight = 15f;
    private const float RayLength = 200f;

    /// <summary>
    /// The multiplier of the plate under the airplane: a ray from 15 above it, along its own down direction, 200 long,
    /// against <paramref name="layerMask"/> only, triggers included; the first reported hit counts, not the nearest.
    /// No plate, or a crash after the finish gates, gives 1.
    /// </summary>
    public static int FindMultiplier(GameData game, int layerMask)
    {
        var airplane = game.PlayerAirplane!;
        var origin = airplane.LocalPosition + new Vector3(0, RayHeight, 0);
        var down = -airplane.Up;
        var hits = Physics.RaycastAll(origin, down, RayLength, layerMask, QueryTriggers.Include);
        if (hits.Length == 0 || game.PassedGatesAndCrashed) return 1;
        var hit = hits[0].Transform.GameObject;
        var plate = hit.GetComponent<WinPlateComponent>()
            ?? throw new InvalidOperationException($"'{hit.Path}' lies on the win-plate layer {Layer} but has no WinPlateComponent");
        return plate.Multiplier;
    }

    /// <summary>
    /// Refuses a level (or any content) whose plates cannot pay as they look: an object on the win-plate layer that is
    /// no plate, a plate off that layer or without a collider for the look-up to meet, a multiplier below 1.
    /// <paramref name="file"/> names the content file in the error.
    /// </summary>
    public static void Check(GameObject root, string file) => Check(root, root.Name, file);

    /// <summary>The same rule over every root of a file built asleep.</summary>
    public static void Check(ContentDraft draft)
    {
        foreach (var root in draft.Roots) Check(root, draft.File);
    }

    /// <summary>Every breach of the plates' rule below <paramref name="root"/>, not only the first (an editor lists them all).</summary>
    public static void Problems(GameObject root, string file, List<ContentException> into) => Collect(root, root, root.Name, file, into);

    /// <summary>The object paths in the errors start at the file's own root, wherever the copy stands in the world.</summary>
    private static void Check(GameObject obj, string path, string file)
    {
        var found = new List<ContentException>(1);
        Collect(obj, obj, path, file, found, stopAtFirst: true);
        if (found.Count > 0) throw found[0];
    }

    // A level holds tens of thousands of objects and breaks the rule in none: the path is written only for an error.
    private static void Collect(GameObject obj, GameObject root, string rootPath, string file, List<ContentException> into, bool stopAtFirst = false)
    {
        var plate = obj.GetComponent<WinPlateComponent>();
        if (obj.Layer == Layer && plate == null)
            into.Add(new ContentException(file, PathOf(obj, root, rootPath), "layer", $"is the win-plate layer {Layer}, which only win plates (objects with a WinPlateComponent) may use"));
        if (plate != null)
        {
            if (obj.Layer != Layer)
                into.Add(new ContentException(file, PathOf(obj, root, rootPath), "layer", $"is {obj.Layer}; a win plate lies on layer {Layer}, where the look-up finds it"));
            else if (obj.GetComponent<Collider>() == null)
                into.Add(new ContentException(file, PathOf(obj, root, rootPath), "WinPlateComponent", "the plate has no collider on its object for the look-up to meet"));
            else if (plate.Multiplier < 1)
                into.Add(new ContentException(file, PathOf(obj, root, rootPath), "WinPlateComponent._multiplier", $"is {plate.Multiplier}; a plate multiplies the coins by 1 or more"));
        }
        if (stopAtFirst && into.Count > 0) return;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i).GameObject, root, rootPath, file, into, stopAtFirst);
            if (stopAtFirst && into.Count > 0) return;
        }
    }

    private static string PathOf(GameObject obj, GameObject root, string rootPath)
    {
        if (obj == root) return rootPath;
        var names = new List<string>();
        for (var t = obj.Transform; t != null && t.GameObject != root; t = t.Parent) names.Add(t.GameObject.Name);
        names.Add(rootPath);
        names.Reverse();
        return string.Join("/", names);
    }
}
