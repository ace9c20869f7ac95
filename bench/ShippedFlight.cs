using Glidepath.Authoring;
using Glidepath.Engine;
using Orvel;

namespace Glidepath.Bench;

/// <summary>The real game scene in flight over level 1 as shipped or over a stress copy of it, for the frame benchmarks.</summary>
internal static class ShippedFlight
{
    /// <summary>A stress copy with <paramref name="scenery"/> times level 1's scenery written to <paramref name="file"/>; null for level 1 itself.</summary>
    public static Template? Level(int scenery, out string? file)
    {
        file = null;
        ContentTypes.Register(typeof(Bootstrap).Assembly);
        if (scenery <= 1) return null;
        // As the game plays a stress copy with --large-content.
        var library = new ContentLibrary(ContentLibrary.GameContentRoot) { SizeLimits = ContentSizeLimits.Large };
        file = Path.Combine(Path.GetTempPath(), $"glidepath-stress-{Guid.NewGuid():N}.json");
        var level = ContentFile.Locate(library.FullPath("resources/Levels/Level1.json"));
        new StressCopy { Scale = scenery }.Write(level, file);
        return library.ParseTemplate(file[..^".json".Length], File.ReadAllText(file));
    }

    /// <summary>
    /// A fresh world with the run just started: the start button tapped and 30 frames flown, over
    /// <paramref name="level"/>, else over the shipped level <paramref name="number"/>.
    /// </summary>
    public static World Start(Template? level, int number = 1)
    {
        var world = new World(seed: 1) { Store = PreferenceStore.InMemory() };
        if (number != 1) SaveExtension.Save(new PlayerData { LevelNumberToLoad = number }, Bootstrap.saveKey);
        LevelLoadingSystem.LevelInstead = level;
        world.Scenes.SetBuildList(world.Content.LoadBuildList());
        world.Scenes.LoadSceneNow(1);
        for (int i = 0; i < 5; i++) world.Step(1f / 60f);
        world.FindObjectOfType<MenuUIScreen>()!.TapToStartButton!.onClick.Invoke();
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        if (Bootstrap.GetCurrentGamestate() != EGamestate.Game) throw new InvalidOperationException("the flight did not start");
        return world;
    }
}
