using System.Numerics;
using System.Runtime.ExceptionServices;

namespace Glidepath.Engine;

/// <summary>
/// One running game: its objects, behaviours, clock, random generator, input, screen, scenes, routines and
/// modules, and what a run needs besides: its preference store, content library, log sink and audio output. The
/// host calls <see cref="Step"/> once per frame. One world is current on each thread, so worlds on two threads
/// (a validator's flights, an editor beside its play-test, tests side by side) never see each other.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? _current;

    // The world that was current on the creating thread: a scratch world hands the thread back to it when disposed.
    private readonly WeakReference<World>? _previous;
    private PreferenceStore? _store;
    private ContentLibrary? _content;
    private IAudioOutput _audio = new SilentAudio();

    private readonly DeferredList<GameObject> _objects = new(256);
    // Enabled behaviours on active objects, by phase, in execution order; the start list holds those not started yet.
    private readonly DeferredList<Behaviour> _starts = new(64, OrderComparer.Instance);
    private readonly DeferredList<Behaviour> _update = new(256, OrderComparer.Instance);
    private readonly DeferredList<Behaviour> _fixed = new(64, OrderComparer.Instance);
    private readonly DeferredList<Behaviour> _late = new(64, OrderComparer.Instance);
    private readonly List<EngineObject> _destroyQueue = new(32);
    private readonly List<GameObject> _built = new(64);
    private readonly List<WorldModule> _modules = new();
    // Indexed by each module type's number (see ModuleSlot), so reaching a module costs an array read.
    private WorldModule?[] _moduleBySlot = new WorldModule?[16];
    private readonly WorldModule?[] _moduleAt = new WorldModule?[FrameOrder.Length];
    // Modules the frame table does not name (the game's own), by phase, in creation order.
    private readonly DeferredList<WorldModule>[] _otherModules =
        [new(2), new(2), new(2), new(2)];
    private readonly List<(double Due, Action Action)> _timers = new();
    private long _sequence;
    private int _buildDepth;
    private bool _disposed;

    public World(int? seed = null)
    {
        Clock = new Clock();
        Random = seed.HasValue ? new RandomGenerator(seed.Value) : new RandomGenerator();
        Input = new InputState();
        Screen = new ScreenState();
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        if (_current != null) _previous = new WeakReference<World>(_current);
        _current = this;
    }

    /// <summary>The running world of this thread. Game code reaches time, random, input and scenes through it.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is running on this thread");

    public static World? CurrentOrNull => _current;

    public Clock Clock { get; }
    public RandomGenerator Random { get; }
    public InputState Input { get; }
    public ScreenState Screen { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }

    /// <summary>When set, an exception thrown by a callback leaves <see cref="Step"/> instead of being logged.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>The objects of the world, in creation order (destroyed ones until the end of their frame).</summary>
    public DeferredList<GameObject> Objects => _objects;

    public bool IsBuilding => _buildDepth > 0;

    /// <summary>Enabled behaviours on active objects that wait for their Start.</summary>
    internal int PendingStarts => _starts.Count;

    /// <summary>Makes this world the current one of this thread (when a test juggles several).</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Makes this world current on this thread until the scope ends, then the one before it again.</summary>
    public Scope Enter()
    {
        var scope = new Scope(_current);
        _current = this;
        return scope;
    }

    public readonly struct Scope(World? previous) : IDisposable
    {
        public void Dispose() => _current = previous;
    }

    /// <summary>
    /// The preference store of this run, or null before the host opens one. A store replaced here is closed, which
    /// releases its data folder for the next one; the world closes its store when it is disposed.
    /// </summary>
    public PreferenceStore? Store
    {
        get => _store;
        set
        {
            if (_store != null && !ReferenceEquals(_store, value)) _store.Dispose();
            _store = value;
        }
    }

    /// <summary>
    /// The content this world loads from: templates, scenes, configuration assets and sprites, each read once. Unless
    /// the host gives one, a library of the game's content folder is made at the first look. A library belongs to one
    /// world at a time; configuration assets are shared by everything built from it.
    /// </summary>
    public ContentLibrary Content
    {
        get => _content ??= ContentLibrary.ForGame();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_content != null && !ReferenceEquals(_content, value)) ForgetOriginsOfKeptObjects();
            _content = value;
        }
    }

    // Objects kept across scene loads would otherwise hold the files they were built from, and through them the whole
    // library the world has just let go (a reload reads every file anew). The scene's own objects go with their scene.
    private void ForgetOriginsOfKeptObjects()
    {
        foreach (var go in _objects)
            if (go.Transform.Root.GameObject.KeepAlive) go.ContentOrigin = null;
    }

    /// <summary>Where this world's log goes; null for the thread's (a test's capture) or the process's console.</summary>
    public ILogSink? LogSink { get; set; }

    /// <summary>Where this world's sounds go: the window host's device, a test's recorder, or silence.</summary>
    public IAudioOutput Audio
    {
        get => _audio;
        set => _audio = value ?? new SilentAudio();
    }

    // ---------------------------------------------------------------- frame

    private enum FramePhase : byte { Early, Fixed, Update, Late, End }

    /// <summary>What runs at a place of the frame: the behaviours' callbacks of a kind, or a module.</summary>
    private enum FrameStep : byte { Module, OtherModules, FixedUpdates, Starts, Updates, Routines, Timers, LateUpdates, Destroys, SceneLoad }

    private readonly record struct FrameSlot(FramePhase Phase, FrameStep Step, Type? Module = null)
    {
        public FrameSlot(FramePhase phase, Type module) : this(phase, FrameStep.Module, module) { }
    }

    /// <summary>
    /// The frame, in order, and the one place that orders it. The host has written the input and time has
    /// advanced when the early phase runs; the fixed phase runs once per fixed step due; behaviours run in their
    /// execution order within each of their steps. A module named here runs only where it is named; the
    /// modules it does not name (the game's own) run at the "other modules" place of each phase they hook.
    /// </summary>
    private static readonly FrameSlot[] FrameOrder =
    [
        new(FramePhase.Early, typeof(UIModule)),            // buttons and the joystick read the pointer before any script looks
        new(FramePhase.Early, FrameStep.OtherModules),
        new(FramePhase.Fixed, FrameStep.FixedUpdates),
        new(FramePhase.Fixed, typeof(PhysicsWorld)),        // poses, contacts, then the trigger and collision callbacks
        new(FramePhase.Fixed, typeof(Physics2DWorld)),      // the same for the flat colliders
        new(FramePhase.Fixed, FrameStep.OtherModules),
        new(FramePhase.Update, FrameStep.Starts),           // every pending Start before the first Update of the frame
        new(FramePhase.Update, FrameStep.Updates),
        new(FramePhase.Update, FrameStep.Routines),
        new(FramePhase.Update, FrameStep.Timers),
        new(FramePhase.Update, typeof(TweenModule)),        // tween library one
        new(FramePhase.Update, typeof(MotionModule)),       // tween library two
        new(FramePhase.Update, typeof(AnimatorModule)),     // clips move objects after the scripts and tweens did
        new(FramePhase.Update, FrameStep.OtherModules),
        new(FramePhase.Late, FrameStep.LateUpdates),
        new(FramePhase.Late, FrameStep.OtherModules),
        new(FramePhase.Late, typeof(CameraRig)),            // the view follows wherever the frame left its targets
        new(FramePhase.End, FrameStep.Destroys),
        new(FramePhase.End, FrameStep.SceneLoad),
    ];

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void Step(float realDelta)
    {
        _current = this;
        Input.Advance();
        int steps = Clock.BeginFrame(realDelta);
        RunPhase(FramePhase.Early);
        for (int s = 0; s < steps; s++)
        {
            Clock.BeginFixedStep();
            try { RunPhase(FramePhase.Fixed); }
            finally { Clock.EndFixedStep(); }
        }
        RunPhase(FramePhase.Update);
        RunPhase(FramePhase.Late);
        RunPhase(FramePhase.End);
    }

    private void RunPhase(FramePhase phase)
    {
        for (int i = 0; i < FrameOrder.Length; i++)
        {
            var slot = FrameOrder[i];
            if (slot.Phase != phase) continue;
            switch (slot.Step)
            {
                case FrameStep.Module: RunModule(_moduleAt[i], phase); break;
                case FrameStep.OtherModules:
                    foreach (var module in _otherModules[(int)phase]) RunModule(module, phase);
                    break;
                case FrameStep.FixedUpdates: RunBehaviours(_fixed, FrameStep.FixedUpdates); break;
                case FrameStep.Starts: RunStarts(); break;
                case FrameStep.Updates: RunBehaviours(_update, FrameStep.Updates); break;
                case FrameStep.Routines: Routines.Tick(); break;
                case FrameStep.Timers: TickTimers(); break;
                case FrameStep.LateUpdates: RunBehaviours(_late, FrameStep.LateUpdates); break;
                case FrameStep.Destroys: ProcessDestroyQueue(); break;
                case FrameStep.SceneLoad: Scenes.ProcessPending(); break;
            }
        }
    }

    private void RunModule(WorldModule? module, FramePhase phase)
    {
        if (module == null) return; // not used by this world yet
        try
        {
            switch (phase)
            {
                case FramePhase.Early: module.EarlyUpdate(); break;
                case FramePhase.Fixed: module.FixedStep(); break;
                case FramePhase.Update: module.Update(); break;
                case FramePhase.Late: module.LateUpdate(); break;
            }
        }
        catch (Exception e) { ReportException(e, module); }
    }

    private void RunBehaviours(DeferredList<Behaviour> list, FrameStep step)
    {
        foreach (var b in list)
        {
            if (!b.Started || b.IsDestroyed) continue;
            try
            {
                switch (step)
                {
                    case FrameStep.FixedUpdates: b.CallFixedUpdate(); break;
                    case FrameStep.Updates: b.CallUpdate(); break;
                    default: b.CallLateUpdate(); break;
                }
            }
            catch (Exception e) { ReportException(e, b, step == FrameStep.FixedUpdates ? "FixedUpdate" : step == FrameStep.Updates ? "Update" : "LateUpdate"); }
        }
    }

    /// <summary>
    /// Start for every enabled behaviour on an active object that has not started, in execution order.
    /// Behaviours enabled by a Start get theirs in a further pass of the same phase.
    /// </summary>
    private void RunStarts()
    {
        while (_starts.Count > 0)
        {
            foreach (var b in _starts)
            {
                _starts.Remove(b);
                if (b.IsDestroyed || b.Started) continue;
                b.Started = true;
                if (!b.TypeInfo.HasStart) continue;
                try { b.CallStart(); }
                catch (Exception e) { ReportException(e, b, "Start"); }
            }
        }
    }

    /// <summary>Execution order, then creation: a total order, so a behaviour keeps its place when it comes back.</summary>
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
        var go = b.GameObject;
        if (!go.Building && go.ActiveInHierarchy) Wake(b);
    }

    /// <summary>Awake if not yet, then OnEnable if enabled; an enabled behaviour takes its place in the frame.</summary>
    private void Wake(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            try { b.CallAwake(); }
            catch (Exception e) { ReportException(e, b, "Awake"); }
        }
        if (b.Enabled && !b.Enabled_CallbackState && !b.IsDestroyed && b.GameObject.ActiveInHierarchy)
        {
            b.Enabled_CallbackState = true;
            // Listed before OnEnable, so an OnEnable that switches its behaviour off takes it out again.
            if (!b.Started) _starts.Add(b);
            if (b.TypeInfo.HasUpdate) _update.Add(b);
            if (b.TypeInfo.HasFixedUpdate) _fixed.Add(b);
            if (b.TypeInfo.HasLateUpdate) _late.Add(b);
            try { b.CallOnEnable(); }
            catch (Exception e) { ReportException(e, b, "OnEnable"); }
        }
    }

    private void Disable(Behaviour b)
    {
        if (!b.Enabled_CallbackState) return;
        b.Enabled_CallbackState = false;
        _starts.Remove(b);
        _update.Remove(b);
        _fixed.Remove(b);
        _late.Remove(b);
        try { b.CallOnDisable(); }
        catch (Exception e) { ReportException(e, b, "OnDisable"); }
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
        CheckOwn(parent);
        var root = template.Build(this);
        if (parent != null) root.Transform.SetParent(parent, false);
        return root;
    });

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) => Build(() =>
    {
        CheckOwn(parent);
        var root = template.Build(this);
        if (parent != null) root.Transform.SetParent(parent, false);
        root.Transform.SetPositionAndRotation(position, rotation);
        return root;
    });

    private void CheckOwn(Transform? parent)
    {
        if (parent != null && parent.GameObject.World != this)
            throw new ArgumentException($"'{parent.GameObject.Path}' lives in another world; a copy goes under a parent of its own world", nameof(parent));
    }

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
                    catch (Exception e) { ReportException(e, b, "OnDestroy"); }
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
                catch (Exception e) { ReportException(e, b, "OnDestroy"); }
            }
        }
        Routines.StopAllOn(go);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) SendDestroyCallbacks(children[i].GameObject);
    }

    private void MarkRemoved(GameObject go)
    {
        go.Removed = true;
        _objects.Remove(go);
        foreach (var c in go.ComponentList) c.Removed = true;
        foreach (var child in go.Transform.ChildList) MarkRemoved(child.GameObject);
    }

    internal void DontDestroyOnLoad(GameObject obj)
    {
        obj.Transform.Root.GameObject.KeepAlive = true;
    }

    /// <summary>Destroys every root object that is not kept alive, at once.</summary>
    internal void UnloadScene()
    {
        ProcessDestroyQueue();
        // Objects that OnDestroy callbacks create on the way belong to the scene that comes next.
        foreach (var go in _objects)
        {
            if (go.Removed || go.Transform.Parent != null || go.KeepAlive) continue;
            go.MarkDestroyed();
            Remove(go);
        }
    }

    // ---------------------------------------------------------------- search

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var go in _objects)
        {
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
        int slot = ModuleSlot<T>.Index;
        if (slot < _moduleBySlot.Length && _moduleBySlot[slot] is { } existing) return (T)existing;
        var module = new T { World = this };
        Place(module);
        if (slot >= _moduleBySlot.Length) Array.Resize(ref _moduleBySlot, Math.Max(slot + 1, _moduleBySlot.Length * 2));
        _moduleBySlot[slot] = module;
        _modules.Add(module);
        return module;
    }

    /// <summary>A number for each module type, given at its first use in any world.</summary>
    private static class ModuleSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _slots) - 1;
    }

    private static int _slots;

    /// <summary>
    /// Puts a new module where the frame table says. A module the table names and that hooks a phase in which
    /// the table does not name it is a mistake in the engine, refused at once rather than silently never run.
    /// </summary>
    private void Place(WorldModule module)
    {
        var type = module.GetType();
        bool named = false;
        Span<bool> placed = stackalloc bool[(int)FramePhase.End + 1];
        for (int i = 0; i < FrameOrder.Length; i++)
        {
            if (FrameOrder[i].Module != type) continue;
            _moduleAt[i] = module;
            placed[(int)FrameOrder[i].Phase] = true;
            named = true;
        }
        for (var phase = FramePhase.Early; phase < FramePhase.End; phase++)
        {
            if (placed[(int)phase] || !WorldModule.Overrides(type, HookOf(phase))) continue;
            if (named) throw new InvalidOperationException($"{type.Name} has a {phase} hook, but the world's frame table gives it no place in that phase");
            _otherModules[(int)phase].Add(module);
        }
    }

    private static string HookOf(FramePhase phase) => phase switch
    {
        FramePhase.Early => nameof(WorldModule.EarlyUpdate),
        FramePhase.Fixed => nameof(WorldModule.FixedStep),
        FramePhase.Update => nameof(WorldModule.Update),
        _ => nameof(WorldModule.LateUpdate),
    };

    public T? FindModule<T>() where T : WorldModule
    {
        int slot = ModuleSlot<T>.Index;
        return slot < _moduleBySlot.Length ? (T?)_moduleBySlot[slot] : null;
    }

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

    internal void ReportException(Exception e, object context, string? callback = null)
    {
        if (RethrowExceptions) ExceptionDispatchInfo.Capture(e).Throw();
        Log.Error($"{Where(context, callback)}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    // A component built from a content file is named as the file names it, so a designer finds what to fix.
    private static string Where(object context, string? callback)
    {
        if (context is Component { GameObject.ContentOrigin: { } origin } c)
            return $"{origin.Document.File}: object '{origin.Path}', component '{c.GetType().Name}'{(callback != null ? $", {callback}" : "")}";
        return callback != null ? $"{context} in {callback}" : context.ToString() ?? "";
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var m in _modules) m.Shutdown();
        Store = null;
        if (_current == this) _current = _previous != null && _previous.TryGetTarget(out var before) && !before._disposed ? before : null;
    }
}
