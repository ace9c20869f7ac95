using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Content;

/// <summary>"Did you mean" offers a name only when it is a slip or two away and no other name is as near.</summary>
public sealed class NearMissTests
{
    public static TheoryData<string, string[], string?> Guesses => new()
    {
        { "colour", ["color", "shape", "castShadow"], "color" },
        { "MeshRenderr", ["MeshRenderer", "MeshFilter", "LineRenderer"], "MeshRenderer" },
        { "meshrenderer", ["MeshRenderer", "LineRenderer"], "MeshRenderer" },
        { "postion", ["position", "rotation", "scale"], "position" },
        { "Props/Pnie", ["Props/Pine", "Props/Rock"], "Props/Pine" },
        // Two names as near: no guess rather than a coin toss.
        { "Lamp3", ["Lamp1", "Lamp2"], null },
        // Too far to be a slip, and a short name gets one edit only.
        { "speed", ["position", "rotation"], null },
        { "abc", ["xyz"], null },
        { "ab", ["cd", "abcd"], null },
        { "", ["a"], null },
    };

    [Theory]
    [MemberData(nameof(Guesses))]
    public void OnlyOneClearlyCloseNameIsOffered(string wrong, string[] names, string? guess)
    {
        Assert.Equal(guess, NearMiss.Closest(wrong, names));
        Assert.Equal(guess == null ? "" : $"; did you mean '{guess}'?", NearMiss.Hint(wrong, names));
    }
}
