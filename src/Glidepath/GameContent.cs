using System.Reflection;
using Glidepath.Engine;

namespace Glidepath;

/// <summary>The designers' content the executable plays: the build list of content/build.json.</summary>
public static class GameContent
{
    public const string GameAssembly = "Glidepath.Game";

    public static IReadOnlyList<ISceneSource> BuildList()
    {
        // The game assembly loads lazily, so its component classes are registered before any scene names them.
        ContentTypes.Register(Assembly.Load(GameAssembly));
        return ContentLibrary.Default.LoadBuildList();
    }

    /// <summary>
    /// A level template read from a file anywhere (a stress copy of the authoring tool, a level in the making); its
    /// template instances come from the game's content. Throws <see cref="LevelFileException"/> with a message.
    /// </summary>
    public static Template LevelFile(string path)
    {
        string full = Path.GetFullPath(path);
        if (!full.EndsWith(".json", StringComparison.Ordinal)) throw new LevelFileException($"the level '{path}' must be a .json template file");
        string text;
        try { text = File.ReadAllText(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException($"the level '{path}' cannot be read ({e.Message.TrimEnd('.')})");
        }
        try { return ContentLibrary.Default.ParseTemplate(full[..^".json".Length], text); }
        catch (ContentException e)
        {
            throw new LevelFileException(e.Message);
        }
    }
}
