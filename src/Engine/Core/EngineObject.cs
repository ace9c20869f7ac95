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

    /// <summary>Removes an object (with its subtree) or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        World.Current.Destroy(obj);
    }

    /// <summary>Removes an object at once, with its callbacks. Meant for authoring tools and scene unloads.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj == null) return;
        World.Current.DestroyImmediate(obj);
    }

    public static void DontDestroyOnLoad(GameObject obj) => World.Current.DontDestroyOnLoad(obj);

    public static GameObject Instantiate(Template template) => World.Current.Instantiate(template);

    public static GameObject Instantiate(Template template, Transform? parent) => World.Current.Instantiate(template, parent);

    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => World.Current.Instantiate(template, position, rotation, parent);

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
