using System.Text.Json;
using Glidepath.Engine;

namespace Glidepath.Game.Tests.Framework;

/// <summary>
/// Objects built from a small template text, the way a designer authors them: how tests give components their
/// settings (private fields that only content sets).
/// </summary>
public static class Authored
{
    private static int _made; // names only need to differ, across threads too

    /// <summary>Builds a copy of the template text in the current world (inside a running build, it joins that build).</summary>
    public static GameObject Build(string template)
    {
        ContentTypes.Register(typeof(Orvel.UIScreen).Assembly);
        return EngineObject.Instantiate(ContentLibrary.Current.ParseTemplate($"tests/Authored{Interlocked.Increment(ref _made)}", template));
    }

    /// <summary>An object holding one component given as content, such as <c>{ "$type": "X", "_speed": 2 }</c>.</summary>
    public static T Component<T>(string name, string component) where T : Component =>
        Build($$"""{ "name": {{JsonSerializer.Serialize(name)}}, "components": [{{component}}] }""").GetComponent<T>()!;
}
