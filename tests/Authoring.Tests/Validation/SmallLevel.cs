using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Authoring.Tests.Validation;

/// <summary>
/// The shipped content with level one replaced by a small level of known pieces, in a content folder of its own: a runway straight ahead of a low start with the finish gates before it and a x3 win plate along its middle,
/// a row of three coins along the glide and a stray coin far beside it, and beside the line a canister, a rock, a car
/// and a cow; a rock among the hidden moveable obstacles.
/// </summary>
public sealed class SmallLevel : IDisposable
{
    public static readonly Vector3 Spawn = new(0, 20, 0);
    public static readonly Vector3 StrayCoin = new(40, 5, 120);
    public static readonly Vector3 Canister = new(30, 10, 60), Rock = new(-30, 0.625f, 100), Car = new(30, 0.1f, 200), Cow = new(-30, 0, 150);
    /// <summary>A rock under the switched-off obstacles: neither met nor drawn.</summary>
    public static readonly Vector3 HiddenRock = new(12, 0.625f, 40);
    public static readonly Color Ground = Color.Parse("#6fae4fff");

    private static readonly string Level = $$"""
        {
          "name": "Level1",
          "components": [{ "$type": "LevelComponent", "_checkpointsParent": { "ref": "checkpoints" }, "_playerSpawnPoint": { "ref": "spawn" }, "_obstaclesParent": { "ref": "obstacles" }, "_road": { "ref": "road" } }],
          "children": [
            { "name": "Ground", "tag": "Ground", "position": [0, -0.5, 200], "scale": [200, 1, 500], "components": [{ "$type": "MeshRenderer", "color": "{{Ground.ToHex()}}" }, { "$type": "BoxCollider" }] },
            { "name": "Road", "id": "road", "tag": "Road", "position": [0, 0.05, 160], "scale": [24, 0.1, 200], "components": [{ "$type": "MeshRenderer", "color": "#4b4e53ff" }, { "$type": "BoxCollider" }] },
            { "name": "SpawnPoint", "id": "spawn", "position": {{At(Spawn)}} },
            { "template": "Props/FinishGate", "position": [0, 0, 50] },
            { "template": "Props/WinPlates/X3", "position": [0, 0.16, 160] },
            { "name": "Row", "position": [0, 16.8, 36], "children": [{ "template": "Props/Coin" }, { "template": "Props/Coin", "position": [0, -1.7, 8] }, { "template": "Props/Coin", "position": [0, -3.4, 16] }] },
            { "name": "Stray", "children": [{ "template": "Props/Coin", "position": {{At(StrayCoin)}} }] },
            { "template": "Props/Canister", "position": {{At(Canister)}} },
            { "template": "Props/Rock", "position": {{At(Rock)}} },
            { "template": "Props/Car", "position": {{At(Car)}} },
            { "template": "Props/Animals/Cow", "position": {{At(Cow)}} },
            { "name": "Checkpoints", "id": "checkpoints", "active": false },
            { "name": "Obstacles", "id": "obstacles", "children": [{ "template": "Props/Rock", "position": {{At(HiddenRock)}} }] }
          ]
        }
        """;

    private readonly ContentCopy _copy = new();

    /// <summary>The content folder holding the small level, to fly it from.</summary>
    public string Root => _copy.Root;

    /// <summary>Level one of the copy: the small level, as the game loads it.</summary>
    public LevelTarget Level1 => new LevelFinder(Root, rootGiven: true).Find("1");

    /// <param name="changeGameScene">Changes the game scene's text before the test uses it.</param>
    /// <param name="changeLevel">Changes the small level's text before the test uses it.</param>
    public SmallLevel(Func<string, string>? changeGameScene = null, Func<string, string>? changeLevel = null)
    {
        _copy.Write("resources/Levels/Level1.json", changeLevel == null ? Level : changeLevel(Level));
        if (changeGameScene != null) _copy.Change("scenes/Game.json", changeGameScene);
    }

    /// <summary>Writes a file of the copy and returns its full path.</summary>
    public string Write(string file, string text) => _copy.Write(file, text);

    public void Dispose() => _copy.Dispose();

    private static string At(Vector3 v) => FormattableString.Invariant($"[{v.X}, {v.Y}, {v.Z}]");
}
