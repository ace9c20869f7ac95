/*
 * Shows that building a level with a look component sets the sky, sun, ambient light and fog on
 * the main camera and scene light without a frame being run.
 */
using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;

namespace Glidepath.Game.Tests.Flight;

public class LevelLookTests
{
    [Fact]
    public void ALevelAppearingGivesTheSceneItsSkyLightAndFog()
    {
        using var world = new World(seed: 1) { RethrowExceptions = true };
        // Camera and light exist before the level is built, because the look is applied to them as
        // the level appears.
        var camera = new GameObject(world, "Main Camera").AddComponent<Camera>();
        camera.isMain = true;
        var sun = new GameObject(world, "Sun").AddComponent<SceneLight>();

        Authored.Build("""
            { "name": "Level", "components": [{ "$type": "LevelLookComponent", "_sky": "#203040ff", "_sunDirection": [0, -1, 0],
              "_sunColor": "#ff8040ff", "_ambient": "#101020ff", "_fogStart": 50, "_fogEnd": 200, "_fog": "#05060cff" }] }
            """);

        Assert.Equal(Color.Parse("#203040ff"), camera.BackgroundColor);
        Assert.Equal(new System.Numerics.Vector3(0, -1, 0), sun.direction);
        Assert.Equal(Color.Parse("#ff8040ff"), sun.color);
        Assert.Equal(Color.Parse("#101020ff"), sun.ambient);
        Assert.Equal((50f, 200f), (sun.fogStart, sun.fogEnd));
        Assert.Equal(Color.Parse("#05060cff"), sun.fogColor);
    }
}
