using System.Globalization;
using Glidepath.Engine;
using Glidepath.Play;

namespace Glidepath.Authoring.Editor;

/// <summary>One thing wrong with the level as it stands: check's error at its line, or a rule of the game.</summary>
public sealed record Problem(string Message, int Line, int Column, string? ObjectPath, string? Field)
{
    /// <summary>The object's place in the file, depth first from the root (0), when the level built far enough to say.</summary>
    public int ObjectIndex { get; init; } = -1;

    /// <summary>"(41,23) object 'Level1/Finish/X5', field 'layer': is 3; ...", as the list shows it.</summary>
    public string Shown =>
        (Line > 0 ? $"({Line.ToString(CultureInfo.InvariantCulture)},{Column.ToString(CultureInfo.InvariantCulture)}) " : "") + Message;
}

/// <summary>
/// The checks the editor runs over the level's text as the writer would save it: what <c>check</c> reports (the first
/// content error, with its line), every win plate that breaks the plates' rule, and the spawn point and runway inside
/// the volume the game scene allows. Uses a library of its own, so it can run on a thread beside the editor's.
/// </summary>
public sealed class LevelRules
{
    private readonly ContentLibrary _library;
    private readonly string _assetPath;
    private (float X, float Y, float Z)? _volume;
    private bool _volumeRead;

    public LevelRules(string contentRoot, string assetPath)
    {
        GameContent.RegisterGameTypes();
        _library = new ContentLibrary(contentRoot);
        _assetPath = assetPath;
    }

    /// <summary>The allowed volume of the game scene: across from the road's centre, height, far end; null when it has none.</summary>
    public (float X, float Y, float Z)? Volume
    {
        get
        {
            if (_volumeRead) return _volume;
            _volumeRead = true;
            try
            {
                var scenes = ContentLibrary.ParseBuildList(File.ReadAllText(Path.Combine(_library.Root, ContentLibrary.BuildListFile)), 1);
                using var world = new World(seed: 0) { Content = _library };
                foreach (var scene in scenes)
                {
                    var draft = ContentDraft.Of(world, _library.LoadScene(scene));
                    foreach (var system in draft.ComponentsOf<BoundsCrashingSystem>())
                        return _volume = (system.MaxDistanceX, system.MaxDistanceY, system.MaxDistanceZ);
                }
            }
            catch (Exception e) when (e is ContentException or IOException)
            {
                // A game scene that does not load has its own errors; the level's checks go on without the volume.
            }
            return null;
        }
    }

    public List<Problem> Check(string text)
    {
        var problems = new List<Problem>();
        var volume = Volume;
        using var world = new World(seed: 0) { Content = _library };
        ContentDraft draft;
        try
        {
            draft = ContentDraft.Of(world, _library.ParseTemplate(_assetPath, text));
        }
        catch (ContentException e)
        {
            problems.Add(new Problem(e.Message, e.Line, e.Column, e.ObjectPath, e.Field));
            return problems;
        }
        var order = new List<GameObject>();
        foreach (var root in draft.Roots) Walk(root, order);
        var found = new List<ContentException>();
        foreach (var root in draft.Roots) WinPlates.Problems(root, draft.File, found);
        foreach (var e in found) Add(problems, draft, e, order);

        var level = draft.Roots[0].GetComponent<LevelComponent>();
        if (level != null && volume is { } v)
        {
            float roadX = level.Road != null ? level.Road.Position.X : 0f;
            if (level.PlayerSpawnPoint is { } spawn && Outside(spawn.Position, roadX, v) is { } why)
                Add(problems, draft, draft.Error(spawn.GameObject, "position", $"the spawn point at {Shown(spawn.Position)} lies outside the allowed volume: {why}"), order);
            if (level.Road is { } road && LevelSurvey.TryGetBounds(road.GameObject, out var box))
            {
                foreach (var corner in (ReadOnlySpan<System.Numerics.Vector3>)[box.Min, box.Max, new(box.Min.X, box.Max.Y, box.Max.Z), new(box.Max.X, box.Min.Y, box.Min.Z)])
                {
                    if (Outside(corner, roadX, v) is not { } reason) continue;
                    Add(problems, draft, draft.Error(road.GameObject, "scale", $"the runway reaches {Shown(corner)}, outside the allowed volume: {reason}"), order);
                    break;
                }
            }
        }
        return problems;
    }

    private static string? Outside(System.Numerics.Vector3 p, float roadX, (float X, float Y, float Z) v)
    {
        if (MathF.Abs(p.X - roadX) >= v.X) return $"{Num(MathF.Abs(p.X - roadX))} across from the road's centre, the limit is {Num(v.X)}";
        if (p.Y >= v.Y) return $"height {Num(p.Y)}, the limit is {Num(v.Y)}";
        if (p.Z >= v.Z) return $"z {Num(p.Z)}, the far end is {Num(v.Z)}";
        return null;
    }

    private static string Num(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);

    private static string Shown(System.Numerics.Vector3 p) => $"({Num(p.X)}, {Num(p.Y)}, {Num(p.Z)})";

    private static void Add(List<Problem> problems, ContentDraft draft, ContentException e, List<GameObject> order)
    {
        draft.Place(e);
        int index = -1;
        if (e.ObjectPath != null)
        {
            for (int i = 0; i < order.Count && index < 0; i++)
                if (draft.PathOf(order[i]) == e.ObjectPath) index = i;
        }
        problems.Add(new Problem(e.Message, e.Line, e.Column, e.ObjectPath, e.Field) { ObjectIndex = index });
    }

    private static void Walk(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        for (int i = 0; i < go.Transform.ChildCount; i++) Walk(go.Transform.GetChild(i).GameObject, into);
    }
}

/// <summary>
/// Runs <see cref="LevelRules"/> on a thread of its own whenever the level changes, one check at a time and always on
/// the newest text; the editor picks up the result when it is there. Tests check at once on their own thread.
/// </summary>
public sealed class EditorChecks
{
    private readonly ContentFile _file;
    private readonly object _gate = new();
    private string? _waiting;
    private List<GameObject>? _waitingOrder;
    private bool _running;
    private (List<Problem> Problems, List<GameObject> Order)? _done;
    private List<GameObject> _order = new();

    public EditorChecks(ContentFile file) => _file = file;

    /// <summary>Run the checks on a thread beside the editor's (the window); off, <see cref="Request"/> checks at once.</summary>
    public bool Background { get; set; }

    public IReadOnlyList<Problem> Problems { get; private set; } = [];

    /// <summary>A check is waiting or running.</summary>
    public bool Busy { get; private set; }

    /// <summary>Bumped whenever the list changes.</summary>
    public int Version { get; private set; }

    private LevelRules? _rules;

    public void Request(EditorDocument document)
    {
        string text;
        try
        {
            text = document.Write();
        }
        catch (InvalidOperationException e)
        {
            Publish([new Problem(document.File.Relative + ": the level cannot be written: " + e.Message, 0, 0, null, null)], new());
            return;
        }
        var order = new List<GameObject>();
        document.Objects(order);
        if (!Background)
        {
            _rules ??= new LevelRules(_file.Root, _file.AssetPath);
            Publish(_rules.Check(text), order);
            return;
        }
        Busy = true;
        lock (_gate)
        {
            _waiting = text;
            _waitingOrder = order;
            if (_running) return;
            _running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => Work(), null);
    }

    private void Work()
    {
        _rules ??= new LevelRules(_file.Root, _file.AssetPath);
        while (true)
        {
            string text;
            List<GameObject> order;
            lock (_gate)
            {
                if (_waiting == null)
                {
                    _running = false;
                    return;
                }
                text = _waiting;
                order = _waitingOrder!;
                _waiting = null;
            }
            List<Problem> problems;
            try
            {
                problems = _rules.Check(text);
            }
            catch (Exception e)
            {
                problems = [new Problem("the checks failed: " + e.Message, 0, 0, null, null)];
            }
            lock (_gate) _done = (problems, order);
        }
    }

    /// <summary>Takes a finished check's result (the editor's thread, once a frame).</summary>
    public void Poll()
    {
        if (!Background) return;
        (List<Problem>, List<GameObject>)? done;
        bool idle;
        lock (_gate)
        {
            done = _done;
            _done = null;
            idle = !_running && _waiting == null;
        }
        if (done is { } d) Publish(d.Item1, d.Item2);
        Busy = !idle;
    }

    /// <summary>Waits for the check in flight (tests and scripted runs).</summary>
    public void Wait()
    {
        while (true)
        {
            lock (_gate)
                if (!_running && _waiting == null) break;
            Thread.Yield();
        }
        Poll();
    }

    private void Publish(List<Problem> problems, List<GameObject> order)
    {
        Problems = problems;
        _order = order;
        Version++;
    }

    /// <summary>The object a problem is about, as the editor holds it; null when the check could not say.</summary>
    public GameObject? ObjectOf(Problem problem, EditorDocument document)
    {
        if (problem.ObjectIndex >= 0 && problem.ObjectIndex < _order.Count && document.Holds(_order[problem.ObjectIndex])) return _order[problem.ObjectIndex];
        if (problem.ObjectPath == null) return null;
        var segments = problem.ObjectPath.Split('/');
        foreach (var root in document.Draft.Roots)
        {
            if (root.Name != segments[0]) continue;
            var t = root.Transform;
            for (int i = 1; i < segments.Length && t != null; i++)
            {
                Transform? next = null;
                for (int c = 0; c < t.ChildCount && next == null; c++)
                    if (t.GetChild(c).GameObject.Name == segments[i]) next = t.GetChild(c);
                t = next;
            }
            if (t != null) return t.GameObject;
        }
        return null;
    }
}
