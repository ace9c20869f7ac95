namespace Glidepath.Engine;

/// <summary>
/// Base of everything that lives in a world: game objects and their components.
/// An object is gone as soon as it is destroyed, even though its removal waits for the end of the frame.
/// </summary>
public abstract class EngineObject
{
    private static int _nextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _nextInstanceId);
    }

    /// <summary>Unique per process; tells copies of one template apart.</summary>
    public int InstanceId { get; }

    /// <summary>True once Destroy was asked for (or the object was removed).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Taken out of the world (end of frame after a destroy).</summary>
    internal bool Removed { get; set; }

    /// <summary>The live/destroyed test for any reference: null and destroyed objects are not alive.</summary>
    public static bool IsAlive(object? obj) => obj switch
    {
        null => false,
        EngineObject e => !e.IsDestroyed,
        _ => true,
    };

    /// <summary>The world the object lives in.</summary>
    internal abstract World OwnWorld { get; }

    /// <summary>Removes an object (with its subtree) or a component of its own world at the end of that world's frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.OwnWorld.Destroy(obj);
    }

    /// <summary>Removes an object at once, with its callbacks. Meant for authoring tools and scene unloads.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj == null) return;
        obj.OwnWorld.DestroyImmediate(obj);
    }

    public static void DontDestroyOnLoad(GameObject obj) => obj.World.DontDestroyOnLoad(obj);

    /// <summary>A copy of the template in the current world.</summary>
    public static GameObject Instantiate(Template template) => World.Current.Instantiate(template);

    /// <summary>A copy of the template under <paramref name="parent"/>, in the parent's world (the current one without a parent).</summary>
    public static GameObject Instantiate(Template template, Transform? parent) => WorldOf(parent).Instantiate(template, parent);

    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => WorldOf(parent).Instantiate(template, position, rotation, parent);

    private static World WorldOf(Transform? parent) => parent == null ? World.Current : parent.GameObject.World;

    /// <summary>First component of type T on an active object of the scene, in creation order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectOfType<T>(includeInactive);

    /// <summary>Every component of type T on active objects of the scene, in creation order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        World.Current.FindObjectsOfType(list, includeInactive);
        return list;
    }
}
