using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Glidepath.Play;
using Orvel;
using Xunit.Abstractions;

namespace Glidepath.Game.Tests.Keep;

/// <summary>The menu with its turning airplane, the map and the hangar left open allocate nothing frame after frame.</summary>
[Collection(AllocationCollection.Name)]
public class MenuAllocationTests(ITestOutputHelper output) : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    public static TheoryData<string> Screens() => ["menu", "map", "hangar"];

    [Theory]
    [MemberData(nameof(Screens))]
    public void AnOpenScreenAllocatesNothingAfterWarmUp(string screen)
    {
        SaveExtension.Save(new PlayerData { LevelNumberToLoad = 4, LevelScore = 3, CoinsOverall = 900 }, Bootstrap.saveKey);
        var world = _f.World;
        world.Scenes.SetBuildList(GameContent.BuildList(ContentLibrary.Current));
        world.Scenes.LoadSceneNow(1);
        for (int i = 0; i < 5; i++) world.Step(HeadlessHostOptions.DefaultFrameTime);
        // The level behind the menu is built and shown over as many frames as its share of each takes: loading, which
        // allocates; what is measured is the menu standing open after it.
        var loading = world.FindObjectOfType<LevelLoadingSystem>(includeInactive: true)!;
        for (int i = 0; i < 5000 && !loading.StillPartsShown; i++) world.Step(HeadlessHostOptions.DefaultFrameTime);
        Assert.True(loading.StillPartsShown, "the level behind the menu never came into view");
        if (screen == "map") world.FindObjectOfType<LevelsMapPanel>(includeInactive: true)!.Open();
        if (screen == "hangar") world.FindObjectOfType<HangarPanel>(includeInactive: true)!.Open();
        // Warm-up, with the focus moved along the way as a player would.
        for (int i = 0; i < 60; i++)
        {
            world.Input.SetKey(Key.Right, i % 10 == 0);
            world.Step(HeadlessHostOptions.DefaultFrameTime);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            world.Input.SetKey(i % 40 < 20 ? Key.Left : Key.Right, i % 20 == 0);
            world.Step(HeadlessHostOptions.DefaultFrameTime);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        output.WriteLine($"300 frames of the {screen} allocated {allocated} bytes");
        Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate());
        Assert.NotNull(world.FindObjectOfType<MenuShowcaseSystem>()!.Shown);
        Assert.Equal(0, allocated);
    }
}
