using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Glidepath.Engine;
using Orvel;

/// <summary>Creates the level for the player's template number and reports the level start.</summary>
public class LevelLoadingSystem : GameSystem, IIniting, IDisposing
{
    /// <summary>Path of the level templates in the resource folder; "{0}" receives the template number.</summary>
    [Setting, Required] private string _levelsPath = "Levels/Level{0}";

    public string LevelsPath => _levelsPath;

    private sealed class Choice : WorldModule
    {
        public Template? LevelInstead;
    }

    /// <summary>
    /// A level every run of this world plays in place of the player's template (a maintainer's stress copy, a level in
    /// the making); null plays the resource folder's.
    /// </summary>
    public static Template? LevelInstead
    {
        get => World.CurrentOrNull?.FindModule<Choice>()?.LevelInstead;
        set => World.Current.Module<Choice>().LevelInstead = value;
    }

    public void OnInit()
    {
        // The launch's user properties go out at the first level load of a launch; the service object knows which.
        FindObjectOfType<AnalyticsCallSingleton>()?.SetUserProperties(ref player.RegDate, ref player.SessionCounter);
        if (player.LevelNumberToLoad == 0) player.LevelNumberToLoad = 1;
        int number = LevelChoice.TemplateFor(player);
        string path = TemplatePath(number);
        string file = $"{Resources.Folder}/{path}.json";
        GameObject level;
        try
        {
            var template = LevelInstead ?? Resources.Load(path);
            if (template is TemplateFile read) file = read.File;
            level = TakePrepared(template) ?? Instantiate(template);
            WinPlates.Check(level, file);
        }
        catch (ContentException e)
        {
            throw new RunFailedException(e.Message, e);
        }
        game.Level = level.Transform;
        game.LevelComponent = level.GetComponent<LevelComponent>()
            ?? throw new RunFailedException($"{file}: the level template has no LevelComponent on its root '{level.Name}'");
        game.LevelComponent.ObstaclesParent.GameObject.SetActive(false);
        // A level file played in place of the templates has no number of its own to keep bests under.
        bool mapFlight = LevelChoice.IsMapFlight;
        bool lastAuthored = !mapFlight && config != null && player.CurrenLevelRandomPatternAndLevel.x == 0 && player.LevelNumberToLoad >= config.MaxLevelsInGame;
        LevelChoice.Started(LevelInstead == null ? number : 0, mapFlight, lastAuthored);
        RunFailure.Started();
        ProductAnalytics.Instance.LogEvent("level start", new Dictionary<string, object?> { ["level"] = player.LevelScore + 1 });
    }

    public void OnDispose() => Tween.KillAll(false);

    private string TemplatePath(int number) => string.Format(CultureInfo.InvariantCulture, _levelsPath, number);

    // ---------------------------------------------------------------- preparing the level ahead of the tap

    /// <summary>The coming run's level, built while the menu showed and switched off (asleep) until the tap; null otherwise.</summary>
    public GameObject? PreparedLevel { get; private set; }

    private Template? _preparedFrom;
    private bool _preparedActive;
    private bool _levelTaken;

    // Reading a level file is the slowest part of a start: the level the saved record names is read while the game
    // scene is built, at start-up, so neither the menu nor the tap waits for it. A record the installer repairs to
    // another level only makes the menu read that one instead.
    protected override void Awake()
    {
        if (LevelInstead != null || !Prefs.IsOpen) return;
        var saved = new PlayerData(); // a first launch has no record yet and plays level 1
        try
        {
            if (Prefs.HasKey(Bootstrap.saveKey)) RecordJson.OverwriteWhatFits(Prefs.GetString(Bootstrap.saveKey), saved);
            Resources.Load(TemplatePath(LevelChoice.TemplateFor(saved)));
        }
        catch (Exception e) when (e is RecordJsonException or ContentException)
        {
            // The installer reports a damaged record, and the run's start a broken level, each in its own words.
        }
    }

    protected override void Start() => StartRoutine(PrepareWhileTheMenuShows());

    // The coming run's level is built on the first menu frame (the records are handed in by then), switched off, so
    // the tap that starts the run only wakes it. A tap that comes first builds the level itself, as it always has.
    private IEnumerator PrepareWhileTheMenuShows()
    {
        yield return null;
        if (player == null || _levelTaken) yield break;
        Template template;
        try
        {
            template = LevelInstead ?? Resources.Load(TemplatePath(LevelChoice.TemplateFor(player)));
        }
        catch (ContentException)
        {
            yield break; // a broken level fails where it always has, when the run starts, with its error
        }
        // Built a slice of the frame at a time under its switched-off root, so no frame behind the menu pays for a
        // large level at once and no callback runs: nothing is drawn, collides or ticks until the tap. The build draws
        // no random numbers, so a seeded run plays as it would without the preparation.
        _building = GameObject.World.BeginInstantiate(template);
        _buildingFrom = template;
        while (!_levelTaken && !ForAFrame(Step.Build)) yield return null;
        // Then what moves is held and the still parts are found, and those come into view behind the menu, each step a
        // few milliseconds of a frame at a time.
        while (!_levelTaken && !ForAFrame(Step.Walk)) yield return null;
        while (!_levelTaken && !ForAFrame(Step.Wake)) yield return null;
    }

    /// <summary>The steps of readying the level behind the menu, each done a slice at a time.</summary>
    private enum Step { Build, Walk, Wake }

    /// <summary>Works at <paramref name="step"/> for this frame's share of time (at least one slice); true when it is done.</summary>
    private bool ForAFrame(Step step)
    {
        long until = Stopwatch.GetTimestamp() + (long)(_buildMillisecondsPerFrame * Stopwatch.Frequency / 1000.0);
        do
        {
            bool done = step switch
            {
                Step.Build => StepBuild(BuildSlice),
                Step.Walk => WalkSome(WalkSlice),
                _ => WakeSome(1),
            };
            if (done) return true;
        }
        while (Stopwatch.GetTimestamp() < until);
        return false;
    }

    private TemplateBuild? _building;
    private Template? _buildingFrom;

    /// <summary>How long each frame behind the menu spends building the coming level (at least one slice).</summary>
    [Setting] private float _buildMillisecondsPerFrame = 4f;

    public float BuildMillisecondsPerFrame
    {
        get => _buildMillisecondsPerFrame;
        set => _buildMillisecondsPerFrame = value;
    }

    /// <summary>Objects made between two looks at the clock.</summary>
    public const int BuildSlice = 128;

    private bool StepBuild(int objects)
    {
        var build = _building;
        if (build == null) return true;
        try
        {
            if (!build.Step(objects)) return false;
        }
        catch (ContentException)
        {
            // as above: the tap builds it and reports the error
            _building = null;
            return true;
        }
        _building = null;
        PreparedLevel = build.Root;
        _preparedActive = build.RootActive;
        _preparedFrom = _buildingFrom;
        BeginWalk(PreparedLevel!);
        return true;
    }

    // Placements are worked out once and kept until something moves, so the tap finds them ready.
    private static void PlaceAll(Transform t)
    {
        _ = t.LocalToWorldMatrix;
        for (int i = 0; i < t.ChildCount; i++) PlaceAll(t.GetChild(i));
    }

    /// <summary>The prepared level when it was built from <paramref name="template"/>, switched on (awake now, in file order, as a fresh copy would be).</summary>
    private GameObject? TakePrepared(Template template)
    {
        _levelTaken = true;
        // A tap before the level was ready finishes it now.
        if (_building != null && ReferenceEquals(template, _buildingFrom)) StepBuild(int.MaxValue);
        else if (_building?.Root is { } half) DestroyImmediate(half);
        _building = null;
        if (_walkStack.Count > 0) WalkSome(int.MaxValue);
        var level = PreparedLevel;
        PreparedLevel = null;
        if (level == null) return null;
        if (!ReferenceEquals(template, _preparedFrom))
        {
            _heldForTheMenu.Clear();
            _walkStack.Clear();
            _waking.Clear();
            _wakeNext = 0;
            DestroyImmediate(level);
            return null;
        }
        level.SetActive(_preparedActive);
        // Still parts the menu has not shown yet, then what moves, in file order, as with the rest of the level.
        WakeSome(int.MaxValue);
        foreach (var held in _heldForTheMenu) held.SetActive(true);
        _heldForTheMenu.Clear();
        return level;
    }

    // ---------------------------------------------------------------- the level behind the menu

    private readonly List<GameObject> _heldForTheMenu = new();

    /// <summary>
    /// The menu shows the coming level behind its buttons: its ground, runway, props and light come on behind it, while
    /// everything that moves, ticks or draws numbers from the random generator (animals, the enemy, trails, the
    /// obstacles) stays asleep until the tap, so a seeded run plays as it did when the whole level slept. The built
    /// level is walked first (still switched off), a share of each frame at a time: what moves is held, and the still
    /// parts (subtrees of at most <see cref="PartObjects"/> objects) are noted in file order to come on one by one.
    /// </summary>
    private void BeginWalk(GameObject level)
    {
        _walkObstacles = level.GetComponent<LevelComponent>()?.ObstaclesParent.GameObject;
        _walkStack.Clear();
        _smallChildren.Clear();
        _parts.Clear();
        _walkOrder = 0;
        // The root is never a part of its own: as for any object too large to be one, its small children are parts.
        _walkStack.Add(new WalkFrame(level.Transform, At: 0) { Whole = false });
    }

    /// <summary>Still parts the menu switches on a few at a time, in file order, and the next to come on.</summary>
    private readonly List<GameObject> _waking = new();
    private int _wakeNext;

    /// <summary>Objects that come on together as one still part, at most.</summary>
    private const int PartObjects = 64;

    /// <summary>Whether every still part of the prepared level is on.</summary>
    public bool StillPartsShown => PreparedLevel != null && _walkStack.Count == 0 && _wakeNext >= _waking.Count;

    /// <summary>Switches on up to <paramref name="parts"/> more still parts, in file order; true when all of them are on.</summary>
    private bool WakeSome(int parts)
    {
        for (int n = 0; n < parts && _wakeNext < _waking.Count; n++) _waking[_wakeNext++].SetActive(true);
        if (_wakeNext < _waking.Count) return false;
        _waking.Clear();
        _wakeNext = 0;
        return true;
    }

    /// <summary>An object being walked: how far through its children, how many objects under it so far, whether all
    /// of them are still, and where its small children begin on <see cref="_smallChildren"/>.</summary>
    private record struct WalkFrame(Transform T, int At)
    {
        public int Child;
        public int Objects = 1;
        public bool Whole = true;
        public int Mark;
    }

    private readonly List<WalkFrame> _walkStack = new();
    private readonly List<(int Order, GameObject Part)> _smallChildren = new();
    private readonly List<(int Order, GameObject Part)> _parts = new();
    private GameObject? _walkObstacles;
    private int _walkOrder;

    /// <summary>Objects walked between two looks at the clock.</summary>
    private const int WalkSlice = 256;

    /// <summary>Walks up to <paramref name="objects"/> more objects; when the walk ends, sets the parts aside and
    /// switches the level's skeleton on. True when done.</summary>
    private bool WalkSome(int objects)
    {
        if (_walkStack.Count == 0) return true;
        for (int n = 0; n < objects && _walkStack.Count > 0; n++)
        {
            int top = _walkStack.Count - 1;
            var frame = _walkStack[top];
            if (frame.Child < frame.T.ChildCount)
            {
                var child = frame.T.GetChild(frame.Child++);
                int at = _walkOrder++;
                var go = child.GameObject;
                if (!go.ActiveSelf) { } // off in the file, and so is everything under it
                else if (go == _walkObstacles || Moves(go))
                {
                    go.SetActive(false);
                    _heldForTheMenu.Add(go);
                    frame.Whole = false;
                }
                else
                {
                    _walkStack[top] = frame;
                    _walkStack.Add(new WalkFrame(child, at) { Mark = _smallChildren.Count });
                    continue;
                }
                _walkStack[top] = frame;
                continue;
            }
            // Every child walked: this object is a small still part for its parent to take, or its small children are.
            _walkStack.RemoveAt(top);
            bool part = frame.Whole && frame.Objects <= PartObjects;
            if (!part)
            {
                // Each becomes a part: switched off now (the level is still off, so nothing notices), on again later.
                for (int i = frame.Mark; i < _smallChildren.Count; i++)
                {
                    _smallChildren[i].Part.SetActive(false);
                    _parts.Add(_smallChildren[i]);
                }
            }
            _smallChildren.RemoveRange(frame.Mark, _smallChildren.Count - frame.Mark);
            if (top == 0) break;
            var parent = _walkStack[top - 1];
            if (part)
            {
                _smallChildren.Add((frame.At, frame.T.GameObject));
                parent.Objects += frame.Objects;
            }
            else parent.Whole = false;
            _walkStack[top - 1] = parent;
        }
        if (_walkStack.Count > 0) return false;

        // Each still part waits switched off and comes on in file order over the next frames; the level's own skeleton
        // (its root and the groups too large to be one part) comes on now. What moves has its placement ready for the tap.
        _parts.Sort((a, b) => a.Order.CompareTo(b.Order));
        _waking.Clear();
        _wakeNext = 0;
        foreach (var (_, part) in _parts) _waking.Add(part);
        _parts.Clear();
        foreach (var held in _heldForTheMenu) PlaceAll(held.Transform);
        PreparedLevel!.SetActive(_preparedActive);
        return true;
    }

    /// <summary>Whether an object holds anything but shapes, colliders and the level's own descriptions.</summary>
    private static bool Moves(GameObject go)
    {
        for (int i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is not Behaviour behaviour) continue;
            if (behaviour is MeshRenderer or Collider or LevelComponent or LevelLookComponent or WinPlateComponent) continue;
            return true;
        }
        return false;
    }
}
