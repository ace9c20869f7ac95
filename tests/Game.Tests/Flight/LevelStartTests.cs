/*
 * Checks what a fresh entry into the game state leaves behind: the loaded level, the placed
 * airplane, the run data, the reported events and the saved level number. StartGame stores a
 * player if given one, builds a scene whose first state is the game and runs one frame, so the
 * tests begin just after the first movement step. From there they read Bootstrap, the event
 * journal and the stored preferences.
 */
using System.Numerics;
using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Orvel;

namespace Glidepath.Game.Tests.Flight;

public class LevelStartTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>The game state with the level start systems, entered at once from a fresh start-up.</summary>
    private void StartGame(PlayerData? stored = null)
    {
        if (stored != null) SaveExtension.Save(stored, Bootstrap.saveKey);
        // Analytics is set up before the first frame, because the level start events sent on
        // entering the game are looked up in the journal.
        ProductAnalytics.Instance.Init(GameFixture.TestKey);
        _f.Scene(() =>
        {
            _f.Entry(s => s.firstGameState = EGamestate.Game);
            _f.State(EGamestate.Game, false, [EGamestate.Win],
                typeof(LevelLoadingSystem), """{ "$type": "PlayerSpawningSystem", "_airplane": { "asset": "resources/Airplane" } }""",
                typeof(GameDataSetupSystem), typeof(AirplaneMovementSystem), typeof(CameraShakeSystem));
        });
        _f.Frame();
    }

    private static Vector3 SpawnPoint(GameData game) => game.LevelComponent!.PlayerSpawnPoint.Position;

    /// <summary>Where the airplane was created: the first frame's forward movement taken back off z.</summary>
    private static void AtStart(Vector3 expected, Transform airplane)
    {
        Assert.Equal(expected.X, airplane.Position.X, 1e-4f);
        Assert.Equal(expected.Y, airplane.Position.Y, 1e-4f);
        // One frame at speed 10 covers about 10 / 60 = 0.17, so z lies slightly ahead of the
        // start; up to 0.5 is accepted, and any backward shift fails.
        Assert.InRange(airplane.Position.Z - expected.Z, 0f, 0.5f);
    }

    [Fact]
    public void AFreshPlayerLoadsTemplateOneAndReportsLevelOne()
    {
        StartGame();
        var game = Bootstrap.RunData!;
        Assert.Equal(1, Bootstrap.PlayerData.LevelNumberToLoad);
        Assert.Equal("Level1", game.Level!.Name);
        Assert.Same(game.Level.GetComponent<LevelComponent>(), game.LevelComponent);
        Assert.False(game.LevelComponent!.ObstaclesParent.GameObject.ActiveSelf);
        AtStart(SpawnPoint(game), game.PlayerAirplane!);
        Assert.Same(Bootstrap.GetSystem<AirplaneMovementSystem>(), game.AirplaneMovementSystem);
        Assert.Same(Bootstrap.GetSystem<CameraShakeSystem>(), game.CameraShakeSystem);

        Assert.Contains(EventJournal.Lines, l => l.Contains("\"name\":\"level start\"") && l.Contains("\"level\":1"));
        Assert.Contains(EventJournal.Lines, l => l.Contains("\"name\":\"Level 1\"") && l.Contains("\"status\":\"Start\""));
        Bootstrap.SaveGame();
        Assert.Contains("\"LevelNumberToLoad\":1", Prefs.GetString(Bootstrap.saveKey));
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, -15f)]
    public void TemplateTwoStartsFifteenUnitsToTheLeftOfItsSpawnPoint(int template, float shift)
    {
        // With 6 levels won the reported level is 6 + 1 = 7 for both templates, so each row
        // expects the same event while the level and the spawn shift differ.
        StartGame(new PlayerData { LevelNumberToLoad = template, LevelScore = 6 });
        var game = Bootstrap.RunData!;
        Assert.Equal("Level" + template, game.Level!.Name);
        var expected = SpawnPoint(game) + new Vector3(shift, 0, 0);
        AtStart(expected, game.PlayerAirplane!);
        // The shown level follows the levels won, not the template.
        Assert.Contains(EventJournal.Lines, l => l.Contains("\"name\":\"Level 7\""));
    }

    [Fact]
    public void TheAirplaneKeepsItsTemplateRotationAndFliesForwardAlongTheLevel()
    {
        StartGame();
        var game = Bootstrap.RunData!;
        Assert.Equal(Quaternion.Identity, game.PlayerAirplane!.Rotation);
        float z = game.PlayerAirplane.Position.Z;
        // Sixty frames make one second, so a speed of 10 gives 10 units.
        for (int i = 0; i < 60; i++) _f.Frame();
        Assert.Equal(z + 10f, game.PlayerAirplane.Position.Z, 0.05f); // the default speed of 10 per second
        Assert.Equal(AirplaneState.Flying, game.airplaneState);
    }

    [Fact]
    public void ARestartDuringFlightStopsEveryTweenAndKeepsTheLevelToLoad()
    {
        StartGame(new PlayerData { LevelNumberToLoad = 2 });
        int fired = 0;
        // A tween of 5 seconds that is still running at the restart. The 400 frames afterwards
        // last about 6.7 seconds, so it would have completed and raised the counter had it
        // survived.
        Tween.To(() => 0f, _ => { }, 1, 5).OnComplete(() => fired++);
        // Both scenes are empty, so nothing in them can start a tween or write the save.
        _f.World.Scenes.SetBuildList([new CodeScene("a", _ => { }), new CodeScene("b", _ => { })]);
        Bootstrap.GameRestart(1);
        Assert.False(Tween.IsTweening(null));
        for (int i = 0; i < 400; i++) _f.Frame();
        Assert.Equal(0, fired);
        Assert.Contains("\"LevelNumberToLoad\":2", Prefs.GetString(Bootstrap.saveKey));
    }
}
