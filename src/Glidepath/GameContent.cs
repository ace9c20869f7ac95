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
}
