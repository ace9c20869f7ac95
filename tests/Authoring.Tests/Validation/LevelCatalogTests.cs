/*
 * Builds a small content folder on disk and checks which levels a catalog read from it lists,
 * where their files lie and which words name a level. The constructor writes the scenes, the
 * configuration and the stage files first and reads the catalog last, so the catalog sees a
 * complete folder. Each test gets its own folder through a field initializer, and Dispose deletes
 * it. The finder and validate tests use the same content.
 */
using Glidepath.Authoring;
using Glidepath.Engine;

namespace Glidepath.Authoring.Tests.Validation;

/// <summary>
/// A content folder whose game scene loads "Stages/Stage{0}": three authored levels and a random pattern that also
/// names template 7, of which only templates 1 to 3 have files.
/// </summary>
public sealed class StageContent : IDisposable
{
    private readonly TempContentFolder _folder = new();

    public StageContent()
    {
        _folder.Write("build.json", """["scenes/Startup.json", "scenes/Game.json"]""");
        _folder.Write("scenes/Startup.json", """{ "objects": [] }""");
        _folder.Write("scenes/Game.json", """
            { "objects": [
              { "name": "Entry", "components": [{ "$type": "Bootstrap", "config": { "asset": "config/GameConfig" } }] },
              { "name": "Loading", "components": [{ "$type": "LevelLoadingSystem", "_levelsPath": "Stages/Stage{0}" }] }
            ] }
            """);
        // Template 2 is both an authored level and a member of the pattern, so the catalog must
        // merge the two sources: 1 to 3 joined with 2 and 7 gives 1, 2, 3, 7.
        _folder.Write("config/GameConfig.json", """
            { "$type": "GameConfig", "MaxLevelsInGame": 3, "MaxLevelsInGameWithoutTutorials": 2, "LevelsRandomPatterns": [{ "LevelsNumber": [2, 7] }] }
            """);
        for (int n = 1; n <= 3; n++) _folder.Write($"resources/Stages/Stage{n}.json", $$"""{ "name": "Stage{{n}}" }""");
        Catalog = LevelCatalog.Read(new ContentLibrary(_folder.Root));
    }

    public LevelCatalog Catalog { get; }

    public string Root => _folder.Root;

    /// <summary>Writes a file of the folder and returns its full path.</summary>
    public string Write(string file, string text) => _folder.Write(file, text);

    public void Dispose() => _folder.Dispose();
}

public sealed class LevelCatalogTests : IDisposable
{
    private readonly StageContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void TheLevelsAreTheAuthoredOnesAndThoseOfThePatternsAtTheGameScenesPath()
    {
        var catalog = _content.Catalog;
        Assert.Equal([1, 2, 3, 7], catalog.Numbers);
        Assert.Equal("Stages/Stage7", catalog.PathOf(7));
        Assert.Equal("resources/Stages/Stage7.json", catalog.FileOf(7));
        Assert.True(catalog.Exists(3));
        // Being listed and having a file are separate questions: 7 has a number and a path, yet no
        // file.
        Assert.False(catalog.Exists(7));
    }

    [Theory]
    [InlineData("2", 2)]
    [InlineData("Stage2", 2)]
    [InlineData("stage3", 3)]
    public void ALevelIsNamedByItsNumberOrItsName(string given, int number)
    {
        Assert.Equal(number, _content.Catalog.Parse(given));
    }

    [Theory]
    [InlineData("5", "the game never loads template 5 (it loads 1, 2, 3, 7)")]
    [InlineData("Stage5", "the game never loads template 5")]
    [InlineData("Level2", "'Level2' names no level; give a template number or name, like 3 or Stage1, or a level file")]
    [InlineData("-1", "names no level")]
    public void ALevelTheGameNeverLoadsIsRefusedWithWhatItLoads(string given, string problem)
    {
        var e = Assert.Throws<ArgumentException>(() => _content.Catalog.Parse(given));
        // The expected text is matched as a part of the message, so a row may quote only its start
        // or its middle.
        Assert.Contains(problem, e.Message);
    }
}
