using System.Numerics;
using System.Runtime.ExceptionServices;

namespace Glidepath.Engine;

/// <summary>
/// One running game: its objects, behaviours, clock, random generator, input, screen, scenes, routines and
/// modules. The host calls <see cref="Step"/> once per frame. One world is current at a time.
/// </summary>
public sealed class World : IDisposable
{
    private static World? _current;

    private readonly List<GameObject> _objects = new(256);
    private readonly List<Behaviour> _update = new(256);
    private readonly List<Behaviour> _fixed = new(64);
    private readonly List<Behaviour> _late = new(64);
    private readonly List<Behaviour> _pendingInsert = new(64);
    private readonly List<Behaviour> _startPending = new(64);
    private readonly List<Behaviour> _startBatch = new(64);
    private readonly List<EngineObject> _destroyQueue = new(32);
    private readonly List<GameObject> _built = new(64);
    private readonly List<WorldModule> _modules = new();
    private readonly Dictionary<Type, WorldModule> _moduleByType = new();
    private readonly List<(double Due, Action Action)> _timers = new();
    private long _sequence;
    private int _buildDepth;
    private bool _needsCompact;
    private bool _disposed;

    public World(int? seed = null)
    {
        Clock = new Clock();
        Random = seed.HasValue ? new RandomGenerator(seed.Value) : new RandomGenerator();
        Input = new InputState();
        Screen = new ScreenState();
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        _current = this;
    }

    /// <summary>The running world. Game code reaches time, random, input and scenes through it.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is running");

    public static World? CurrentOrNull => _current;

    public Clock Clock { get; }
    public RandomGenerator Random { get; }
    public InputState Input { get; }
    public ScreenState Screen { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }

    /// <summary>When set, an exception thrown by a callback leaves <see cref="Step"/> instead of being logged.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Live objects, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    public bool IsBuilding => _buildDepth > 0;

    /// <summary>Makes this world the current one (when a test juggles several).</summary>
    public void MakeCurrent() => _current = this;

    // ---------------------------------------------------------------- frame

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void Step(float realDelta)
    {
        _current = this;
        Input.Advance();
        int steps = Clock.BeginFrame(realDelta);
        for (int s = 0; s < steps; s++) FixedStep();

        RunStarts();

        MergePending();
        for (int i = 0; i < _update.Count; i++)
        {
            var b = _update[i];
            if (!CanRun(b)) continue;
            try { b.CallUpdate(); }
            catch (Exception e) { ReportException(e, b); }
        }
        Routines.Tick();
        TickTimers();
        for (int i = 0; i < _modules.Count; i++)
        {
            try { _modules[i].Update(); }
            catch (Exception e) { ReportException(e, _modules[i]); }
        }

        MergePending();
        for (int i = 0; i < _late.Count; i++)
        {
            var b = _late[i];
            if (!CanRun(b)) continue;
            try { b.CallLateUpdate(); }
            catch (Exception e) { ReportException(e, b); }
        }
        for (int i = 0; i < _modules.Count; i++)
        {
            try { _modules[i].LateUpdate(); }
            catch (Exception e) { ReportException(e, _modules[i]); }
        }

        EndOfFrame();
    }

    private void FixedStep()
    {
        Clock.BeginFixedStep();
        try
        {
            MergePending();
            for (int i = 0; i < _fixed.Count; i++)
            {
                var b = _fixed[i];
                if (!CanRun(b)) continue;
                try { b.CallFixedUpdate(); }
                catch (Exception e) { ReportException(e, b); }
            }
            for (int i = 0; i < _modules.Count; i++)
            {
                try { _modules[i].FixedStep(); }
                catch (Exception e) { ReportException(e, _modules[i]); }
            }
        }
        finally
        {
            Clock.EndFixedStep();
        }
    }

    private void EndOfFrame()
    {
        ProcessDestroyQueue();
        for (int i = 0; i < _modules.Count; i++) _modules[i].EndOfFrame();
        Scenes.ProcessPending();
        if (_needsCompact) Compact();
    }

    private static bool CanRun(Behaviour b) =>
        b.Started && b.Enabled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy && !b.GameObject.Building;

    /// <summary>
    /// Start for every awake, active and enabled behaviour that has not started, in execution order.
    /// Behaviours created by a Start get theirs in a further pass of the same phase.
    /// </summary>
    private void RunStarts()
    {
        while (_startPending.Count > 0)
        {
            _startBatch.Clear();
            int keep = 0;
            for (int i = 0; i < _startPending.Count; i++)
            {
                var b = _startPending[i];
                if (b.IsDestroyed) continue;
                if (b.Awoken && b.IsActiveAndEnabled && !b.GameObject.Building) _startBatch.Add(b);
                else _startPending[keep++] = b;
            }
            _startPending.RemoveRange(keep, _startPending.Count - keep);
            if (_startBatch.Count == 0) return;
            _startBatch.Sort(OrderComparer.Instance);
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var b = _startBatch[i];
                if (b.IsDestroyed) continue;
                if (!b.IsActiveAndEnabled)
                {
                    _startPending.Add(b);
                    continue;
                }
                b.Started = true;
                if (!b.TypeInfo.HasStart) continue;
                try { b.CallStart(); }
                catch (Exception e) { ReportException(e, b); }
            }
        }
    }

    private void MergePending()
    {
        if (_pendingInsert.Count == 0) return;
        for (int i = 0; i < _pendingInsert.Count; i++)
        {
            var b = _pendingInsert[i];
            if (b.IsDestroyed) continue;
            if (b.TypeInfo.HasUpdate) InsertSorted(_update, b);
            if (b.TypeInfo.HasFixedUpdate) InsertSorted(_fixed, b);
            if (b.TypeInfo.HasLateUpdate) InsertSorted(_late, b);
        }
        _pendingInsert.Clear();
    }

    private static void InsertSorted(List<Behaviour> list, Behaviour b)
    {
        int index = list.BinarySearch(b, OrderComparer.Instance);
        list.Insert(index < 0 ? ~index : index, b);
    }

    private sealed class OrderComparer : IComparer<Behaviour>
    {
        public static readonly OrderComparer Instance = new();

        public int Compare(Behaviour? x, Behaviour? y)
        {
            int c = x!.TypeInfo.Order.CompareTo(y!.TypeInfo.Order);
            return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
        }
    }

    // ---------------------------------------------------------------- objects and components

    internal void OnObjectCreated(GameObject go)
    {
        _objects.Add(go);
        if (_buildDepth > 0)
        {
            go.Building = true;
            _built.Add(go);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        b.Sequence = ++_sequence;
        b.TypeInfo = BehaviourTypeInfo.Of(b.GetType());
        _pendingInsert.Add(b);
        _startPending.Add(b);
        var go = b.GameObject;
        if (!go.Building && go.ActiveInHierarchy) Wake(b);
    }

    /// <summary>Awake if not yet, then OnEnable if enabled.</summary>
    private void Wake(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            try { b.CallAwake(); }
            catch (Exception e) { ReportException(e, b); }
        }
        if (b.Enabled && !b.Enabled_CallbackState && !b.IsDestroyed && b.GameObject.ActiveInHierarchy)
        {
            b.Enabled_CallbackState = true;
            try { b.CallOnEnable(); }
            catch (Exception e) { ReportException(e, b); }
        }
    }

    private void Disable(Behaviour b)
    {
        if (!b.Enabled_CallbackState) return;
        b.Enabled_CallbackState = false;
        try { b.CallOnDisable(); }
        catch (Exception e) { ReportException(e, b); }
    }

    internal void OnActiveChanged(GameObject go, bool active)
    {
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed) continue;
            if (active) Wake(b);
            else Disable(b);
        }
        if (!active) Routines.StopAllOn(go);
    }

    internal void OnEnabledChanged(Behaviour b)
    {
        var go = b.GameObject;
        if (go.Building || !go.ActiveInHierarchy) return;
        if (b.Enabled) Wake(b);
        else Disable(b);
    }

    internal int RootIndexOf(GameObject go)
    {
        int index = 0;
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || o.Transform.Parent != null) continue;
            if (o == go) return index;
            index++;
        }
        return -1;
    }

    // ---------------------------------------------------------------- builds (scenes and templates)

    private int BeginBuild()
    {
        _buildDepth++;
        return _built.Count;
    }

    private void EndBuild(int start)
    {
        _buildDepth--;
        if (_buildDepth > 0) return;
        // Every object of the build exists and every reference is bound: now wake them, in creation (file) order.
        for (int i = start; i < _built.Count; i++) _built[i].Building = false;
        for (int i = start; i < _built.Count; i++)
        {
            var go = _built[i];
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var components = go.ComponentList;
            for (int c = 0; c < components.Count; c++)
                if (components[c] is Behaviour b && !b.IsDestroyed) Wake(b);
        }
        _built.RemoveRange(start, _built.Count - start);
    }

    private void AbortBuild(int start)
    {
        _buildDepth--;
        // Nothing half-built stays: remove what this build created, without callbacks (nothing was awake).
        for (int i = _built.Count - 1; i >= start; i--)
        {
            var go = _built[i];
            go.MarkDestroyed();
            go.Transform.DetachForRemoval();
            MarkRemoved(go);
        }
        _built.RemoveRange(start, _built.Count - start);
        _needsCompact = true;
        Compact();
    }

    /// <summary>Runs a build: objects created inside get no callbacks until it finishes; a failure leaves nothing behind.</summary>
    public T Build<T>(Func<T> build)
    {
        int start = BeginBuild();
        T result;
        try
        {
            result = build();
        }
        catch
        {
            AbortBuild(start);
            throw;
        }
        EndBuild(start);
        return result;
    }

    internal void BuildScene(ISceneSource source) => Build(() =>
    {
        source.Build(this);
        return 0;
    });

    public GameObject Instantiate(Template template) => Build(() => template.Build(this));

    public GameObject Instantiate(Template template, Transform? parent) => Build(() =>
    {
        var root = template.Build(this);
        if (parent != null) root.Transform.SetParent(parent, false);
        return root;
    });

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) => Build(() =>
    {
        var root = template.Build(this);
        if (parent != null) root.Transform.SetParent(parent, false);
        root.Transform.SetPositionAndRotation(position, rotation);
        return root;
    });

    // ---------------------------------------------------------------- destruction and scenes

    internal void Destroy(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                go.MarkDestroyed();
                break;
            case Transform:
                throw new InvalidOperationException("A transform goes with its object; destroy the object instead");
            case Component c:
                c.IsDestroyed = true;
                break;
        }
        _destroyQueue.Add(obj);
    }

    internal void DestroyImmediate(EngineObject obj)
    {
        if (obj is Transform) throw new InvalidOperationException("A transform goes with its object; destroy the object instead");
        if (obj is GameObject go) go.MarkDestroyed();
        else obj.IsDestroyed = true;
        Remove(obj);
    }

    private void ProcessDestroyQueue()
    {
        // Callbacks may destroy more; those are handled in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++) Remove(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    private void Remove(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                if (go.Removed) return;
                SendDestroyCallbacks(go);
                go.Transform.DetachForRemoval();
                MarkRemoved(go);
                break;
            case Behaviour b:
                if (b.Removed) return;
                Disable(b);
                if (b.Awoken)
                {
                    try { b.CallOnDestroy(); }
                    catch (Exception e) { ReportException(e, b); }
                }
                Routines.StopAll(b);
                b.Removed = true;
                b.GameObject.RemoveComponent(b);
                break;
            case Component c:
                if (c.Removed) return;
                c.Removed = true;
                c.GameObject.RemoveComponent(c);
                break;
        }
        _needsCompact = true;
    }

    private void SendDestroyCallbacks(GameObject go)
    {
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.Removed) continue;
            Disable(b);
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.Removed) continue;
            if (b.Awoken)
            {
                try { b.CallOnDestroy(); }
                catch (Exception e) { ReportException(e, b); }
            }
        }
        Routines.StopAllOn(go);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) SendDestroyCallbacks(children[i].GameObject);
    }

    private static void MarkRemoved(GameObject go)
    {
        go.Removed = true;
        foreach (var c in go.ComponentList) c.Removed = true;
        foreach (var child in go.Transform.ChildList) MarkRemoved(child.GameObject);
    }

    private void Compact()
    {
        _needsCompact = false;
        CompactList(_objects);
        CompactList(_update);
        CompactList(_fixed);
        CompactList(_late);
        CompactList(_pendingInsert);
        CompactList(_startPending);
    }

    private static void CompactList<T>(List<T> list) where T : EngineObject
    {
        int write = 0;
        for (int read = 0; read < list.Count; read++)
        {
            var item = list[read];
            if (!item.Removed) list[write++] = item;
        }
        if (write < list.Count) list.RemoveRange(write, list.Count - write);
    }

    internal void DontDestroyOnLoad(GameObject obj)
    {
        obj.Transform.Root.GameObject.KeepAlive = true;
    }

    /// <summary>Destroys every root object that is not kept alive, at once.</summary>
    internal void UnloadScene()
    {
        ProcessDestroyQueue();
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (go.Removed || go.Transform.Parent != null || go.KeepAlive) continue;
            go.MarkDestroyed();
            Remove(go);
        }
        Compact();
    }

    // ---------------------------------------------------------------- search

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            go.GetComponents(results);
        }
    }

    /// <summary>The first live object with this name, for tests and tools.</summary>
    public GameObject? Find(string name)
    {
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.Name == name) return go;
        return null;
    }

    // ---------------------------------------------------------------- modules and timers

    /// <summary>The world's module of this type, created on first use.</summary>
    public T Module<T>() where T : WorldModule, new()
    {
        if (_moduleByType.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var module = new T { World = this };
        _moduleByType[typeof(T)] = module;
        int index = 0;
        while (index < _modules.Count && _modules[index].Order <= module.Order) index++;
        _modules.Insert(index, module);
        return module;
    }

    public T? FindModule<T>() where T : WorldModule =>
        _moduleByType.TryGetValue(typeof(T), out var m) ? (T)m : null;

    /// <summary>Calls <paramref name="action"/> on the main thread once <paramref name="realSeconds"/> of real time have passed.</summary>
    public void After(double realSeconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (realSeconds <= 0)
        {
            action();
            return;
        }
        _timers.Add((Clock.RealTimeSinceStartup + realSeconds, action));
    }

    private void TickTimers()
    {
        if (_timers.Count == 0) return;
        double now = Clock.RealTimeSinceStartup;
        for (int i = 0; i < _timers.Count; i++)
        {
            var (due, action) = _timers[i];
            if (due > now) continue;
            _timers.RemoveAt(i--);
            try { action(); }
            catch (Exception e) { ReportException(e, "timer"); }
        }
    }

    // ---------------------------------------------------------------- errors

    internal void ReportException(Exception e, object context)
    {
        if (RethrowExceptions) ExceptionDispatchInfo.Capture(e).Throw();
        Log.Error($"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var m in _modules) m.Shutdown();
        if (_current == this) _current = null;
    }
}
