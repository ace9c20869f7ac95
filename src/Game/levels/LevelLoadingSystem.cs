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
        while (!_levelTaken && !BuildForAFrame()) yield return null;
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

    /// <summary>Builds the coming level for this frame's share of time; true when it is done (or failed).</summary>
    private bool BuildForAFrame()
    {
        long until = Stopwatch.GetTimestamp() + (long)(_buildMillisecondsPerFrame * Stopwatch.Frequency / 1000.0);
        do
        {
            if (StepBuild(BuildSlice)) return true;
        }
        while (Stopwatch.GetTimestamp() < until);
        return false;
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
        PlaceAll(PreparedLevel!.Transform);
        WakeStillPartsForTheMenu(PreparedLevel);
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
        var level = PreparedLevel;
        PreparedLevel = null;
        if (level == null) return null;
        if (!ReferenceEquals(template, _preparedFrom))
        {
            _heldForTheMenu.Clear();
            DestroyImmediate(level);
            return null;
        }
        level.SetActive(_preparedActive);
        // What moves wakes now, in file order, as it would have with the rest of the level.
        foreach (var held in _heldForTheMenu) held.SetActive(true);
        _heldForTheMenu.Clear();
        return level;
    }

    // ---------------------------------------------------------------- the level behind the menu

    private readonly List<GameObject> _heldForTheMenu = new();

    /// <summary>
    /// The menu shows the coming level behind its buttons: its ground, runway, props and light wake now, while
    /// everything that moves, ticks or draws numbers from the random generator (animals, the enemy, trails, the
    /// obstacles) stays asleep until the tap, so a seeded run plays as it did when the whole level slept.
    /// </summary>
    private void WakeStillPartsForTheMenu(GameObject level)
    {
        var obstacles = level.GetComponent<LevelComponent>()?.ObstaclesParent.GameObject;
        var root = level.Transform;
        for (int i = 0; i < root.ChildCount; i++) HoldMovingParts(root.GetChild(i), obstacles);
        level.SetActive(_preparedActive);
    }

    private void HoldMovingParts(Transform t, GameObject? obstacles)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return; // off in the file, and so is everything under it
        if (go == obstacles || Moves(go))
        {
            go.SetActive(false);
            _heldForTheMenu.Add(go);
            return;
        }
        for (int i = 0; i < t.ChildCount; i++) HoldMovingParts(t.GetChild(i), obstacles);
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
