using Glidepath.Engine;

/// <summary>In the start-up scene: starts the game-analytics client and the vibration service, then opens the game scene.</summary>
public class AnalyticsInit : Behaviour
{
    public const int GameSceneIndex = 1;

    /// <summary>How many scenes the build list needs: this one and the game scene it opens.</summary>
    public const int ScenesNeeded = GameSceneIndex + 1;

    protected override void Start()
    {
        GameAnalytics.Initialize();
        GameAnalytics.AddProgressionEvent(ProgressionStatus.Start, "Game Start");
        Vibration.Init();
        Scenes.Load(GameSceneIndex);
    }
}
