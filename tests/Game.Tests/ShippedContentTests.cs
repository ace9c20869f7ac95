using Glidepath.Engine;

namespace Glidepath.Game.Tests;

/// <summary>Everything in content/ that the game ships loads: a broken file fails here, not in a player's hands.</summary>
public class ShippedContentTests
{
    private static readonly string Root = ContentLibrary.FindRoot(AppContext.BaseDirectory);

    [Fact]
    public void EveryScenePrefabAndConfigurationLoads()
    {
        Assert.Equal(2, GameContent.BuildList().Count);
        var library = new ContentLibrary(Root);
        // Templates are searched for in subfolders too, while configurations are taken from the
        // top of config/ alone.
        foreach (var file in Directory.GetFiles(Path.Combine(Root, "resources"), "*.json", SearchOption.AllDirectories))
            library.LoadTemplate(AssetPath(file));
        foreach (var file in Directory.GetFiles(Path.Combine(Root, "config"), "*.json"))
            library.LoadConfig(AssetPath(file), typeof(ConfigAsset));
    }

    /// <summary>
    /// Turns a full path into the library's form: resources/Levels/Level1.json under the root
    /// becomes resources/Levels/Level1.
    /// </summary>
    private static string AssetPath(string file) =>
        Path.ChangeExtension(Path.GetRelativePath(Root, file), null).Replace('\\', '/');
}
