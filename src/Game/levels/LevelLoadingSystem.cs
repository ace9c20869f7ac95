using System.Globalization;
using Glidepath.Engine;
using Orvel;

/// <summary>Creates the level for the player's template number and reports the level start.</summary>
public class LevelLoadingSystem : GameSystem, IIniting, IDisposing
{
    /// <summary>Path of the level templates in the resource folder; "{0}" receives the template number.</summary>
    [Setting] private string _levelsPath = "Levels/Level{0}";

    public string LevelsPath => _levelsPath;

    public void OnInit()
    {
        // The launch's user properties go out at the first level load of a launch; the service object knows which.
        FindObjectOfType<AnalyticsCallSingleton>()?.SetUserProperties(ref player.RegDate, ref player.SessionCounter);
        if (player.LevelNumberToLoad == 0) player.LevelNumberToLoad = 1;
        string path = string.Format(CultureInfo.InvariantCulture, _levelsPath, player.LevelNumberToLoad);
        var template = Resources.Load(path);
        var level = Instantiate(template);
        WinPlates.Check(level, template is TemplateFile file ? file.File : path);
        game.Level = level.Transform;
        game.LevelComponent = level.GetComponent<LevelComponent>()
            ?? throw new InvalidOperationException($"Level template '{path}' has no LevelComponent on its root '{level.Name}'");
        game.LevelComponent.ObstaclesParent.GameObject.SetActive(false);
        ProductAnalytics.Instance.LogEvent("level start", new Dictionary<string, object?> { ["level"] = player.LevelScore + 1 });
    }

    public void OnDispose() => Tween.KillAll(false);
}
