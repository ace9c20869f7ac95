using Glidepath.Engine;

namespace Orvel;

/// <summary>
/// The game-wide registry of object pools, keyed by the template's name. Free copies wait switched off under
/// their pool's group object; a borrower who finds a pool empty makes it grow by one copy. The registry belongs to
/// the world that runs the game, and everything runs on that world's thread.
/// </summary>
public static class PoolingSystem
{
    public const int DefaultBaseCapacity = 16;

    /// <summary>The pools of one world; they outlive scene reloads as <see cref="Clear"/> decides.</summary>
    private sealed class Registry : WorldModule
    {
        public int baseCapacity = DefaultBaseCapacity;
        public Dictionary<string, IPoolData> dataDictionary = new();
        public Dictionary<string, Transform> objectGroupDictinary = new();
        public Dictionary<string, Queue<ObjectData>> poolDictionary = new();
        public Dictionary<string, Dictionary<int, ObjectData>> busyDictionary = new();
    }

    private static Registry Pools => World.Current.Module<Registry>();

    /// <summary>Size of a pool whose own capacity is 0 or less.</summary>
    public static int BaseCapacity => Pools.baseCapacity;

    /// <summary>Sets the base capacity (when 1 or more) and registers every pool of the list, in order.</summary>
    public static void Init(IReadOnlyList<IPoolData> datas, int capacity)
    {
        ArgumentNullException.ThrowIfNull(datas);
        if (capacity >= 1) Pools.baseCapacity = capacity;
        for (int i = 0; i < datas.Count; i++) InitPool(datas[i]);
    }

    /// <summary>Registers and creates one pool; a second pool under a name already taken is ignored.</summary>
    public static void InitPool(IPoolData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        string key = data.Template.Name;
        if (Pools.dataDictionary.ContainsKey(key)) return;
        _ = data.Components; // a bad list fails here, before anything is registered
        Pools.dataDictionary.Add(key, data);
        CreatePool(data);
    }

    /// <summary>Lends out one copy, switched on, where it was last returned; placing it is the borrower's job.</summary>
    public static GameObject GetObject(Template template) => GetData(template).sceneObject;

    /// <summary>Lends out one copy and hands back its cached component of type T1.</summary>
    public static void GetComponent<T1>(Template template, out T1 c1) where T1 : Component
    {
        var data = GetData(template);
        c1 = Cached<T1>(data);
    }

    public static void GetComponent<T1, T2>(Template template, out T1 c1, out T2 c2) where T1 : Component where T2 : Component
    {
        var data = GetData(template);
        c1 = Cached<T1>(data);
        c2 = Cached<T2>(data);
    }

    public static void GetComponent<T1, T2, T3>(Template template, out T1 c1, out T2 c2, out T3 c3)
        where T1 : Component where T2 : Component where T3 : Component
    {
        var data = GetData(template);
        c1 = Cached<T1>(data);
        c2 = Cached<T2>(data);
        c3 = Cached<T3>(data);
    }

    /// <summary>Takes a lent copy back now: switched off, under its pool's group, at the end of the free queue.</summary>
    public static void Pool(GameObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        string key = sceneObject.Name;
        if (!Pools.busyDictionary.TryGetValue(key, out var busy) || !busy.Remove(sceneObject.InstanceId, out var data))
            throw NotLent(sceneObject);
        PoolEnqueue(data);
    }

    /// <summary>
    /// Takes a lent copy back after <paramref name="time"/> seconds of real time (also while the game is paused), at a
    /// frame boundary. Only this lend is taken back: a copy that came back earlier, or was lent again meanwhile, stays.
    /// </summary>
    public static void Pool(GameObject sceneObject, float time)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        if (!Pools.busyDictionary.TryGetValue(sceneObject.Name, out var busy) || !busy.TryGetValue(sceneObject.InstanceId, out var data))
            throw NotLent(sceneObject);
        ScheduleReturn(data, time);
    }

    /// <summary>Takes back every lent copy of the template's pool.</summary>
    public static void PoolEverything(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!Pools.busyDictionary.TryGetValue(template.Name, out var busy) || busy.Count == 0) return;
        var snapshot = new List<ObjectData>(busy.Values);
        foreach (var data in snapshot) Pool(data.sceneObject);
    }

    /// <summary>
    /// Prepares for a scene reload: pools that outlive it take every copy back; the others are forgotten, their
    /// objects going with the scene.
    /// </summary>
    public static void Clear()
    {
        var snapshot = new List<KeyValuePair<string, IPoolData>>(Pools.dataDictionary);
        foreach (var (key, data) in snapshot)
        {
            if (data.DontDestroy)
            {
                PoolEverything(data.Template);
                continue;
            }
            Pools.poolDictionary.Remove(key);
            Pools.dataDictionary.Remove(key);
            Pools.objectGroupDictinary.Remove(key);
        }
        Pools.busyDictionary = new Dictionary<string, Dictionary<int, ObjectData>>();
    }

    /// <summary>
    /// Forgets every pool, those kept across restarts too, and removes their copies at once: content read anew brings
    /// its own templates, and a copy of the old one would keep the old files alive. The next start-up makes them again.
    /// </summary>
    public static void ClearAll()
    {
        var pools = Pools;
        foreach (var busy in pools.busyDictionary.Values)
            foreach (var data in busy.Values)
                if (EngineObject.IsAlive(data.sceneObject)) EngineObject.DestroyImmediate(data.sceneObject);
        foreach (var group in pools.objectGroupDictinary.Values)
            if (EngineObject.IsAlive(group)) EngineObject.DestroyImmediate(group.GameObject);
        pools.dataDictionary.Clear();
        pools.objectGroupDictinary.Clear();
        pools.poolDictionary.Clear();
        pools.busyDictionary = new Dictionary<string, Dictionary<int, ObjectData>>();
    }

    /// <summary>Free copies of a pool (tests and tools).</summary>
    public static int FreeCount(string key) => Pools.poolDictionary.TryGetValue(key, out var queue) ? queue.Count : 0;

    /// <summary>Lent copies of a pool (tests and tools).</summary>
    public static int BusyCount(string key) => Pools.busyDictionary.TryGetValue(key, out var busy) ? busy.Count : 0;

    public static bool IsRegistered(string key) => Pools.dataDictionary.ContainsKey(key);

    /// <summary>The group object of a pool, or null.</summary>
    public static Transform? GroupOf(string key) => Pools.objectGroupDictinary.GetValueOrDefault(key);

    // ---------------------------------------------------------------- internal steps

    private static void CreatePool(IPoolData data)
    {
        string key = data.Template.Name;
        if (Pools.poolDictionary.ContainsKey(key)) return;
        int count = data.Capacity > 0 ? data.Capacity : Pools.baseCapacity;
        Pools.poolDictionary.Add(key, new Queue<ObjectData>(count));
        var group = new GameObject("[POOL] " + key + " group");
        Pools.objectGroupDictinary[key] = group.Transform;
        if (data.DontDestroy) EngineObject.DontDestroyOnLoad(group);
        for (int i = 0; i < count; i++) ExtendPool(data.Template);
    }

    /// <summary>Adds one copy to the free queue.</summary>
    private static void ExtendPool(Template template)
    {
        string key = template.Name;
        // The registered pool's own template: a later pool under the same name never supplies copies.
        var data = Pools.dataDictionary[key];
        var copy = World.Current.Instantiate(data.Template);
        if (data.DontDestroy) EngineObject.DontDestroyOnLoad(copy);
        copy.Name = key;
        var types = data.Components;
        var components = new Dictionary<Type, Component>(types.Length);
        foreach (var type in types)
            components.Add(type, copy.GetComponent(type)
                                 ?? throw new InvalidOperationException($"Pool '{key}': the template has no {type.Name} on its root, yet the pool lists it"));
        PoolEnqueue(new ObjectData(copy, components));
    }

    private static void PoolEnqueue(ObjectData data)
    {
        var copy = data.sceneObject;
        copy.Transform.SetParent(Pools.objectGroupDictinary[copy.Name], true);
        Pools.poolDictionary[copy.Name].Enqueue(data);
        copy.SetActive(false);
    }

    private static ObjectData GetData(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        string key = template.Name;
        CheckQueue(key);
        var data = Pools.poolDictionary[key].Dequeue();
        if (!Pools.busyDictionary.TryGetValue(key, out var busy)) Pools.busyDictionary[key] = busy = new Dictionary<int, ObjectData>();
        data.Lend++;
        var settings = Pools.dataDictionary[key];
        if (settings.PoolTime > 0) ScheduleReturn(data, settings.PoolTime);
        busy.Add(data.sceneObject.InstanceId, data);
        data.sceneObject.SetActive(true);
        return data;
    }

    /// <summary>Grows an empty pool by one copy.</summary>
    private static void CheckQueue(string key)
    {
        if (!Pools.poolDictionary.TryGetValue(key, out var queue))
            throw new KeyNotFoundException($"No object pool is registered under '{key}'");
        if (queue.Count == 0) ExtendPool(Pools.dataDictionary[key].Template);
    }

    private static T Cached<T>(ObjectData data) where T : Component =>
        data.components.TryGetValue(typeof(T), out var component)
            ? (T)component
            : throw new KeyNotFoundException($"Pool '{data.sceneObject.Name}' does not cache a {typeof(T).Name}; the copy stays lent");

    private static void ScheduleReturn(ObjectData data, float time) =>
        World.Current.Module<PoolReturns>().Add(data, data.Lend, time);

    /// <summary>Called by the timed return when it is due.</summary>
    internal static void ReturnIfStillLent(ObjectData data, int lend)
    {
        if (data.Lend != lend || data.sceneObject.IsDestroyed) return;
        if (!Pools.busyDictionary.TryGetValue(data.sceneObject.Name, out var busy) || !busy.TryGetValue(data.sceneObject.InstanceId, out var current) ||
            current != data) return;
        Pool(data.sceneObject);
    }

    private static KeyNotFoundException NotLent(GameObject sceneObject) =>
        new($"'{sceneObject.Name}' (instance {sceneObject.InstanceId}) is not lent out by an object pool");
}
