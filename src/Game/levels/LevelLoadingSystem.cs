using System.Collections;
using System.Globalization;
using Glidepath.Engine;
using Orvel;

/// <summary>Creates the level for the player's template number and reports the level start.</summary>
public class LevelLoadingSystem : GameSystem, IIniting, IDisposing
{
    /// <summary>Path of the level templates in the resource folder; "{0}" receives the template number.</summary>
    [Setting] private string _levelsPath = "Levels/Level{0}";

    public string LevelsPath => _levelsPath;

    /// <summary>A level every run plays in place of the player's template (a maintainer's stress copy); null plays the resource folder's.</summary>
    public static Template? LevelInstead { get; set; }

    public void OnInit()
    {
        // The launch's user properties go out at the first level load of a launch; the service object knows which.
        FindObjectOfType<AnalyticsCallSingleton>()?.SetUserProperties(ref player.RegDate, ref player.SessionCounter);
        if (player.LevelNumberToLoad == 0) player.LevelNumberToLoad = 1;
        string path = TemplatePath(player.LevelNumberToLoad);
        var template = LevelInstead ?? Resources.Load(path);
        var level = Instantiate(template);
        WinPlates.Check(level, template is TemplateFile file ? file.File : path);
        game.Level = level.Transform;
        game.LevelComponent = level.GetComponent<LevelComponent>()
            ?? throw new InvalidOperationException($"Level template '{path}' has no LevelComponent on its root '{level.Name}'");
        game.LevelComponent.ObstaclesParent.GameObject.SetActive(false);
        ProductAnalytics.Instance.LogEvent("level start", new Dictionary<string, object?> { ["level"] = player.LevelScore + 1 });
    }

    public void OnDispose() => Tween.KillAll(false);

    private string TemplatePath(int number) => string.Format(CultureInfo.InvariantCulture, _levelsPath, number);

    // ---------------------------------------------------------------- reading the level ahead of the tap

    protected override void Start() => StartRoutine(PrepareWhileTheMenuShows());

    // The start-up frame is busy enough: the coming run's template is read one frame later, while the menu shows,
    // so the tap that starts the run only builds it (templates are read once and kept).
    private IEnumerator PrepareWhileTheMenuShows()
    {
        yield return null;
        if (player == null || LevelInstead != null) yield break;
        try
        {
            Resources.Load(TemplatePath(player.LevelNumberToLoad == 0 ? 1 : player.LevelNumberToLoad));
        }
        catch (ContentException)
        {
            // A broken level fails where it always has, when the run starts, with its error.
        }
    }
}
