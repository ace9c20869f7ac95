using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Rendering;

public class SceneLightTests
{
    [Fact]
    public void TheHorizonIsTheSkyLightenedUnlessTheSceneNamesItsOwnFogColour()
    {
        var sky = new Color(0.1f, 0.2f, 0.4f, 1f);
        Assert.Equal(Color.Lerp(sky, Color.White, 0.35f), SceneLight.Defaults.Horizon(sky));

        using var world = new World(seed: 1);
        var light = new GameObject(world, "Sun").AddComponent<SceneLight>();
        light.fogColor = new Color(0.02f, 0.03f, 0.08f, 0.5f);
        // Any alpha above clear counts as set, and the haze is always opaque.
        Assert.Equal(new Color(0.02f, 0.03f, 0.08f, 1f), light.Settings.Horizon(sky));
    }
}
