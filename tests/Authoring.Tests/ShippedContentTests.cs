/*
 * Reads the shipped content folder with the game's own loader and checks that it loads and
 * survives being written out again. The first test only loads. The second takes each JSON file
 * through load, write, parse and write, choosing the calls by the file's folder. Draft and Drawn
 * do the work in worlds of their own: one turns content into text, the other into a list of what
 * would be drawn, and the two sides are then compared.
 */
using Glidepath.Engine;
using Glidepath.Play;

namespace Glidepath.Authoring.Tests;

/// <summary>Everything in content/ that the game ships loads: a broken file fails here, not in a player's hands.</summary>
public class ShippedContentTests
{
    private static readonly string Root = ContentLibrary.FindRoot(AppContext.BaseDirectory);

    [Fact]
    public void EveryScenePrefabAndConfigurationLoads()
    {
        var library = new ContentLibrary(Root);
        // The game's build list must hold exactly two scenes, so adding or removing one means
        // changing this number.
        Assert.Equal(2, GameContent.BuildList(library).Count);
        // Resources are searched in depth, whereas the config loop below reads only files lying
        // directly in its folder.
        foreach (var file in Directory.GetFiles(Path.Combine(Root, "resources"), "*.json", SearchOption.AllDirectories))
            library.LoadTemplate(AssetPath(file));
        foreach (var file in Directory.GetFiles(Path.Combine(Root, "config"), "*.json"))
            library.LoadConfig(AssetPath(file), typeof(ConfigAsset));
    }

    public static TheoryData<string> ShippedFiles()
    {
        var files = new TheoryData<string>();
        // Separators become forward slashes on Windows too, because the paths are later tested for
        // prefixes such as "config/" and "scenes/".
        foreach (var file in Directory.GetFiles(Root, "*.json", SearchOption.AllDirectories))
            files.Add(Path.GetRelativePath(Root, file).Replace('\\', '/'));
        return files;
    }

    /// <summary>
    /// Load, write, reload, write: the two writes are the same text, which is the shipped file itself (every file is in
    /// the writer's layout), and the reloaded scene or template draws what the shipped one draws.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void EveryFileRewritesToItselfAndItsReloadDrawsTheSame(string file)
    {
        // Both assemblies are registered before any content is read, so that component classes
        // from either can be found by name.
        ContentTypes.Register(typeof(Orvel.Bootstrap).Assembly);
        ContentTypes.Register(typeof(Authoring.ContentTool).Assembly);
        var library = new ContentLibrary(Root);
        string shipped = File.ReadAllText(Path.Combine(Root, file));
        // Templates and configurations are loaded by name without the extension, "config/Pool" for
        // "config/Pool.json", while a scene is loaded by its full file name.
        string asset = file[..^".json".Length];
        string first, second;
        // Build lists and configurations put nothing in a world, so only their text is compared.
        // Scenes and templates are drawn as well, which catches a value the writer loses both
        // times and would therefore not show as a difference between the two texts.
        if (file == ContentLibrary.BuildListFile)
        {
            first = ContentWriter.WriteBuildList(ContentLibrary.ParseBuildList(shipped));
            second = ContentWriter.WriteBuildList(ContentLibrary.ParseBuildList(first));
        }
        else if (file.StartsWith("config/", StringComparison.Ordinal))
        {
            first = ContentWriter.WriteConfig(library.LoadConfig(asset, typeof(ConfigAsset)));
            second = ContentWriter.WriteConfig(library.ParseConfig(asset, first));
        }
        else if (file.StartsWith("scenes/", StringComparison.Ordinal))
        {
            var original = library.LoadScene(file);
            first = Draft(world => ContentDraft.Of(world, original));
            var reloaded = library.ParseScene(file, first);
            second = Draft(world => ContentDraft.Of(world, reloaded));
            Assert.Equal(Drawn(world => LoadScene(world, original)), Drawn(world => LoadScene(world, reloaded)));
        }
        else
        {
            var original = library.LoadTemplate(asset);
            first = Draft(world => ContentDraft.Of(world, original));
            var reloaded = library.ParseTemplate(asset, first);
            second = Draft(world => ContentDraft.Of(world, reloaded));
            Assert.Equal(Drawn(world => world.Instantiate(original)), Drawn(world => world.Instantiate(reloaded)));
        }
        // Checked before the shipped text, so a writer that disagrees with itself is not reported
        // as a badly formatted file.
        Assert.Equal(first, second);
        Assert.True(shipped == first, $"{file} is not in the writer's layout: run `dotnet run --project src/Glidepath.Authoring -- format content/{file}`");
    }

    /// <summary>
    /// Opens the content in a fresh world and writes it out before that world is disposed, so
    /// nothing carries over from the first write to the second.
    /// </summary>
    private static string Draft(Func<World, ContentDraft> open)
    {
        using var world = new World(seed: 1) { RethrowExceptions = true };
        return open(world).Write();
    }

    /// <summary>
    /// The build list holds just this scene, which makes its index 0.
    /// </summary>
    private static void LoadScene(World world, SceneFile scene)
    {
        world.Scenes.SetBuildList([scene]);
        world.Scenes.LoadSceneNow(0);
    }

    /// <summary>What the window would draw after the build woke: each renderer's shape, colour, shadow and world matrix.</summary>
    private static List<string> Drawn(Action<World> build)
    {
        // Both sides of a comparison get the same seed, so anything random during waking comes out
        // alike.
        using var world = new World(seed: 1) { RethrowExceptions = true };
        build(world);
        var registry = world.Module<RenderRegistry>();
        var drawn = new List<string>();
        // Lines follow the registry's order, and the lists are compared in that order, so
        // renderers registered in a different sequence count as a difference.
        for (int i = 0; i < registry.RendererCount; i++)
        {
            var r = registry.RendererAt(i);
            var m = r.Transform.LocalToWorldMatrix;
            // Twelve of the matrix's sixteen numbers are enough: for a transform of move, turn and
            // scale, the fourth column is fixed at 0, 0, 0, 1.
            drawn.Add($"{r.GameObject.Path} {r.shape} {r.color.ToHex()} {r.castShadow} {Round(m.M11)} {Round(m.M12)} {Round(m.M13)} " +
                      $"{Round(m.M21)} {Round(m.M22)} {Round(m.M23)} {Round(m.M31)} {Round(m.M32)} {Round(m.M33)} " +
                      $"{Round(m.M41)} {Round(m.M42)} {Round(m.M43)}");
        }
        return drawn;
    }

    // Plus zero, so a rounded -0 reads as 0.
    private static string Round(float v) => (MathF.Round(v, 3) + 0f).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives the name the loader takes: resources/Props/Pine.json under the root becomes
    /// "resources/Props/Pine".
    /// </summary>
    private static string AssetPath(string file) =>
        Path.ChangeExtension(Path.GetRelativePath(Root, file), null).Replace('\\', '/');
}
