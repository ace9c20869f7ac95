/*
 * Checks that faulty configuration and faulty win plates are refused at load time, with an error
 * an author can act on. The refusal tests each feed in a small JSON text with one fault and
 * compare the file, the field and part of the message in the ContentException. Configuration texts
 * go through LoadConfig; plate texts are built with Authored.Build and handed to WinPlates.Check.
 * The remaining test sends the shipped configuration and the levels it names through the same kind
 * of check and passes when nothing is thrown.
 */
using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Orvel;

namespace Glidepath.Game.Tests.Outcome;

/// <summary>Configuration and level content that would fail in the middle of a win is refused when it loads.</summary>
public class ContentRuleTests
{
    /// <summary>
    /// Registers the game assembly's types before parsing, because the texts name their type in
    /// "$type". Assert.Throws accepts exactly ContentException, not a subclass, and hands it back
    /// so the caller can inspect it. The path goes in without an extension, while the exception is
    /// expected to report it with ".json".
    /// </summary>
    private static ContentException LoadConfig(string text)
    {
        ContentTypes.Register(typeof(GameConfig).Assembly);
        return Assert.Throws<ContentException>(() => ContentLibrary.ForGame().ParseConfig("config/GameConfig", text));
    }

    /// <summary>
    /// Each row breaks one rule and keeps the others, so the field named can come from that rule
    /// alone. In the fourth row the limit is 2: pattern 0 has two entries and passes, pattern 1 has
    /// one and is named by its index. In the fifth the list is long enough (2 entries for a limit
    /// of 1), which leaves the 0 at index 1 as the fault.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "GameConfig", "MaxLevelsInGame": 0, "MaxLevelsInGameWithoutTutorials": 1, "LevelsRandomPatterns": [{ "LevelsNumber": [1] }] }""",
        "MaxLevelsInGame", "is 0")]
    [InlineData("""{ "$type": "GameConfig", "MaxLevelsInGame": 2, "MaxLevelsInGameWithoutTutorials": 0, "LevelsRandomPatterns": [{ "LevelsNumber": [1] }] }""",
        "MaxLevelsInGameWithoutTutorials", "is 0")]
    [InlineData("""{ "$type": "GameConfig", "MaxLevelsInGame": 2, "MaxLevelsInGameWithoutTutorials": 2 }""",
        "LevelsRandomPatterns", "is empty")]
    [InlineData("""{ "$type": "GameConfig", "MaxLevelsInGame": 2, "MaxLevelsInGameWithoutTutorials": 2, "LevelsRandomPatterns": [{ "LevelsNumber": [1, 2] }, { "LevelsNumber": [2] }] }""",
        "LevelsRandomPatterns[1].LevelsNumber", "has 1 entries; every pattern needs at least MaxLevelsInGameWithoutTutorials (2)")]
    [InlineData("""{ "$type": "GameConfig", "MaxLevelsInGame": 2, "MaxLevelsInGameWithoutTutorials": 1, "LevelsRandomPatterns": [{ "LevelsNumber": [2, 0] }] }""",
        "LevelsRandomPatterns[0].LevelsNumber[1]", "template numbers start at 1")]
    public void AConfigurationTheLevelAdvanceCannotFollowIsRefusedNamingTheFileAndField(string text, string field, string problem)
    {
        var e = LoadConfig(text);
        Assert.Equal("config/GameConfig.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void EveryTemplateTheShippedConfigurationNamesIsALevelWhosePlatesKeepTheRules()
    {
        ContentTypes.Register(typeof(GameConfig).Assembly);
        var library = new ContentLibrary(ContentLibrary.FindRoot(AppContext.BaseDirectory));
        var config = library.LoadConfig<GameConfig>("config/GameConfig");
        // The set joins 1 to MaxLevelsInGame with the numbers in the patterns, so a template named
        // twice is loaded once. A maximum of 3 with a pattern [2, 5] would give 1, 2, 3, 5.
        var templates = new SortedSet<int>(Enumerable.Range(1, config.MaxLevelsInGame));
        foreach (var pattern in config.LevelsRandomPatterns) templates.UnionWith(pattern.LevelsNumber);
        using var world = new World(seed: 1) { RethrowExceptions = true };
        foreach (int n in templates)
        {
            var template = Resources.Load(library, $"Levels/Level{n}");
            var level = world.Instantiate(template);
            Assert.NotNull(level.GetComponent<LevelComponent>());
            // There is no result to assert: a broken rule throws and fails the test, and the file
            // name passed in tells which level it was.
            WinPlates.Check(level, template.File);
        }
    }

    /// <summary>
    /// The expected path is built from the object names, root first. The rows cover a collider on
    /// layer 17 without a plate component, a plate off that layer, a plate with nothing for a ray
    /// to hit, and a multiplier of 0.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Level", "children": [{ "name": "Stripe", "layer": 17, "components": [{ "$type": "BoxCollider" }] }] }""",
        "Level/Stripe", "layer", "only win plates")]
    [InlineData("""{ "name": "Level", "children": [{ "name": "Plate", "components": [{ "$type": "WinPlateComponent", "_multiplier": 2 }, { "$type": "BoxCollider" }] }] }""",
        "Level/Plate", "layer", "a win plate lies on layer 17")]
    [InlineData("""{ "name": "Level", "children": [{ "name": "Plate", "layer": 17, "components": [{ "$type": "WinPlateComponent", "_multiplier": 2 }] }] }""",
        "Level/Plate", "WinPlateComponent", "no collider")]
    [InlineData("""{ "name": "Level", "children": [{ "name": "Plate", "layer": 17, "components": [{ "$type": "WinPlateComponent", "_multiplier": 0 }, { "$type": "BoxCollider" }] }] }""",
        "Level/Plate", "WinPlateComponent._multiplier", "is 0")]
    public void APlateThatCannotPayAsItLooksIsRefusedNamingTheObjectAndField(string template, string path, string field, string problem)
    {
        using var f = new GameFixture();
        var level = Authored.Build(template);
        // The level comes from the text above, not from this path; the path is handed over so that
        // the exception can carry it back.
        var e = Assert.Throws<ContentException>(() => WinPlates.Check(level, "resources/Levels/Level9.json"));
        Assert.Equal("resources/Levels/Level9.json", e.File);
        Assert.Equal(path, e.ObjectPath);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
    }
}
