using Glidepath.Engine;

namespace Glidepath;

/// <summary>The scenes the executable plays, in build order.</summary>
public static class GameContent
{
    public static IReadOnlyList<ISceneSource> BuildList() => [new CodeScene("Startup", _ => { })];
}
