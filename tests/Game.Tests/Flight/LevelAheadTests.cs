using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Orvel;

namespace Glidepath.Game.Tests.Flight;

/// <summary>
/// The coming run's level is read at start-up and built while the menu shows: what stands still wakes behind the menu,
/// what moves sleeps until the tap, which only wakes it; a stand-in level plays instead.
/// </summary>
public class LevelAheadTests : IDisposable
{
    private readonly GameFixture _f = new(); // its world's library has read nothing yet

    public void Dispose() => _f.Dispose();

    private void MenuThenGame(PlayerData? stored = null)
    {
        // Saved before the scene is built, because start-up loads the player from this key and the
        // level read ahead follows from the number found there. Null writes no save.
        if (stored != null) SaveExtension.Save(stored, Bootstrap.saveKey);
        _f.Scene(() =>
        {
            _f.Entry();
            _f.State(EGamestate.Menu, false, [EGamestate.Game]);
            _f.State(EGamestate.Game, false, [EGamestate.Win],
                typeof(LevelLoadingSystem), """{ "$type": "PlayerSpawningSystem", "_airplane": { "asset": "resources/Airplane" } }""",
                typeof(GameDataSetupSystem), typeof(AirplaneMovementSystem), typeof(CameraShakeSystem));
        });
    }

    private LevelLoadingSystem Loading => _f.System<LevelLoadingSystem>(EGamestate.Game);

    /// <summary>Every level object in the scene, switched off or not.</summary>
    private List<LevelComponent> Levels()
    {
        var levels = new List<LevelComponent>();
        // Inactive objects are included so that a prepared level left behind still counts as a
        // second one.
        _f.World.FindObjectsOfType(levels, includeInactive: true);
        return levels;
    }

    [Theory]
    [InlineData(0, "resources/Levels/Level1")]
    [InlineData(2, "resources/Levels/Level2")]
    public void ThePlayersLevelIsReadAtStartUpShownStillBehindTheMenuAndTheTapOnlyWakesWhatMoves(int stored, string expected)
    {
        MenuThenGame(new PlayerData { LevelNumberToLoad = stored });
        Assert.True(ContentLibrary.Current.HasTemplate(expected)); // read while the scene was built
        _f.Frame(); // start-up: the menu opens
        Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate());
        Assert.Null(Loading.PreparedLevel);
        // The menu shows: the level is built a slice a frame (the least share of a frame there is), switched off while
        // it is built, then its still parts are drawn behind the menu.
        Loading.BuildMillisecondsPerFrame = 0;
        int frames = 0;
        for (; frames < 1000 && Loading.PreparedLevel == null; frames++)
        {
            _f.Frame();
            if (Loading.PreparedLevel == null) Assert.Null(_f.World.FindObjectOfType<LevelComponent>()); // nothing of it awake
        }
        var prepared = Loading.PreparedLevel;
        Assert.NotNull(prepared);
        int objects = prepared.GetComponentsInChildren<Transform>(includeInactive: true).Length;
        Assert.Equal((objects + LevelLoadingSystem.BuildSlice - 1) / LevelLoadingSystem.BuildSlice, frames);
        // Then it is walked (what moves held, the still parts noted) and its still parts come on a part a frame, in file
        // order, each frame drawing more of it.
        int drawn = _f.World.Module<RenderRegistry>().RendererCount, shown = 0;
        for (; shown < 2000 && !Loading.StillPartsShown; shown++)
        {
            _f.Frame();
            int now = _f.World.Module<RenderRegistry>().RendererCount;
            Assert.True(now >= drawn, $"{now} renderers after {drawn}");
            drawn = now;
        }
        Assert.True(shown > 1, "the still parts came on at once");
        Assert.True(Loading.StillPartsShown);
        Assert.True(prepared.ActiveInHierarchy);
        // Nothing that moves or ticks is awake: the animals, the way trail and the obstacles wait for the tap.
        Assert.Null(_f.World.FindObjectOfType<AnimalController>());
        Assert.Null(_f.World.FindObjectOfType<WayTrailController>());
        Assert.False(prepared.GetComponent<LevelComponent>()!.ObstaclesParent.GameObject.ActiveSelf);
        long read = ContentLibrary.Current.ValuesRead;

        Bootstrap.ChangeGameState(EGamestate.Game, true);
        Assert.Equal(read, ContentLibrary.Current.ValuesRead);
        Assert.Same(prepared.Transform, Bootstrap.RunData!.Level);
        Assert.True(prepared.ActiveInHierarchy);
        Assert.Equal(expected["resources/Levels/".Length..], prepared.Name);
        Assert.Single(Levels());
        Assert.NotNull(_f.World.FindObjectOfType<AnimalController>());
        Assert.Null(Loading.PreparedLevel);
        Assert.Equal(Math.Max(1, stored), Bootstrap.PlayerData.LevelNumberToLoad); // reading ahead wrote nothing
        _f.Frame();
        Assert.Empty(_f.Log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData("a tap before the menu's first frame")]
    [InlineData("another level chosen after the menu built one")]
    public void ATapThatFindsNoFittingPreparedLevelBuildsItsOwnAndLeavesNoSecondLevel(string when)
    {
        MenuThenGame(new PlayerData { LevelNumberToLoad = 1 });
        _f.Frame();
        if (when.StartsWith("another", StringComparison.Ordinal))
        {
            // The menu builds the level over as many frames as its share of each frame's time takes.
            for (int i = 0; i < 600 && Loading.PreparedLevel == null; i++) _f.Frame();
            Assert.NotNull(Loading.PreparedLevel);
            Bootstrap.PlayerData.LevelNumberToLoad = 2;
        }

        Bootstrap.ChangeGameState(EGamestate.Game, true);
        _f.Frame();
        _f.Frame(); // the preparation, had it still been waiting, would have run by now
        var level = Assert.Single(Levels());
        Assert.True(level.GameObject.ActiveInHierarchy);
        Assert.Same(level.Transform, Bootstrap.RunData!.Level);
        Assert.Equal(when.StartsWith("another", StringComparison.Ordinal) ? "Level2" : "Level1", level.GameObject.Name);
        Assert.Empty(_f.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AStandInLevelIsPlayedInPlaceOfThePlayersAndNoLevelFileIsReadAhead()
    {
        var standIn = ContentLibrary.Current.ParseTemplate("stand-in", """
            { "name": "StandIn", "components": [{ "$type": "LevelComponent", "_playerSpawnPoint": { "ref": "spawn" },
              "_obstaclesParent": { "ref": "obstacles" }, "_road": { "ref": "road" } }],
              "children": [{ "name": "Spawn", "id": "spawn", "position": [0, 20, 0] }, { "name": "Obstacles", "id": "obstacles" },
                           { "name": "Road", "id": "road" }] }
            """);
        LevelLoadingSystem.LevelInstead = standIn;
        MenuThenGame();
        _f.Frame();
        _f.Frame();
        Assert.False(ContentLibrary.Current.HasTemplate("resources/Levels/Level1"));

        Bootstrap.ChangeGameState(EGamestate.Game, true);
        Assert.Equal("StandIn", Bootstrap.RunData!.Level!.Name);
        Assert.Equal(1, Bootstrap.PlayerData.LevelNumberToLoad);
    }
}
