using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Orvel;

namespace Glidepath.Game.Tests.Flight;

/// <summary>The coming run's level is read while the menu shows, so the tap only builds it; a stand-in level plays instead.</summary>
public class LevelAheadTests : IDisposable
{
    private readonly GameFixture _f = new();
    private readonly ContentLibrary _shared = ContentLibrary.Default;

    public LevelAheadTests() => ContentLibrary.Default = new ContentLibrary(_shared.Root); // nothing read yet

    public void Dispose()
    {
        ContentLibrary.Default = _shared;
        _f.Dispose();
    }

    private void MenuThenGame(PlayerData? stored = null)
    {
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

    [Theory]
    [InlineData(0, "resources/Levels/Level1")]
    [InlineData(2, "resources/Levels/Level2")]
    public void ThePlayersLevelIsReadTheFrameAfterStartUpAndTheTapReadsNothing(int stored, string expected)
    {
        MenuThenGame(new PlayerData { LevelNumberToLoad = stored });
        _f.Frame(); // start-up: the menu opens
        Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate());
        Assert.False(ContentLibrary.Default.HasTemplate(expected));
        _f.Frame(); // the menu shows
        Assert.True(ContentLibrary.Default.HasTemplate(expected));
        long read = ContentLibrary.Default.ValuesRead;

        Bootstrap.ChangeGameState(EGamestate.Game, true);
        Assert.Equal(read, ContentLibrary.Default.ValuesRead);
        Assert.Equal(expected["resources/Levels/".Length..], Bootstrap.RunData!.Level!.Name);
        Assert.Equal(Math.Max(1, stored), Bootstrap.PlayerData.LevelNumberToLoad); // reading ahead wrote nothing
    }

    [Fact]
    public void AStandInLevelIsPlayedInPlaceOfThePlayersAndNoLevelFileIsReadAhead()
    {
        var standIn = ContentLibrary.Default.ParseTemplate("stand-in", """
            { "name": "StandIn", "components": [{ "$type": "LevelComponent", "_playerSpawnPoint": { "ref": "spawn" },
              "_obstaclesParent": { "ref": "obstacles" }, "_road": { "ref": "road" } }],
              "children": [{ "name": "Spawn", "id": "spawn", "position": [0, 20, 0] }, { "name": "Obstacles", "id": "obstacles" },
                           { "name": "Road", "id": "road" }] }
            """);
        LevelLoadingSystem.LevelInstead = standIn;
        MenuThenGame();
        _f.Frame();
        _f.Frame();
        Assert.False(ContentLibrary.Default.HasTemplate("resources/Levels/Level1"));

        Bootstrap.ChangeGameState(EGamestate.Game, true);
        Assert.Equal("StandIn", Bootstrap.RunData!.Level!.Name);
        Assert.Equal(1, Bootstrap.PlayerData.LevelNumberToLoad);
    }
}
