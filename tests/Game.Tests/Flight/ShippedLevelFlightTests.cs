/*
 * Plays whole runs of the shipped levels without a window and checks how they end. Fly does the
 * shared work: it loads the game scene, lets the tapper get through the menu, hands the stick to a
 * pilot and steps the world until the airplane has stopped or broken. The tests then read what the
 * run left in Bootstrap.RunData, which is why the world stays alive until Dispose. One test flies
 * nothing and only measures the level templates against the allowed volume.
 */
using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Glidepath.Pilots;
using Glidepath.Play;
using Orvel;

namespace Glidepath.Game.Tests.Flight;

/// <summary>The shipped game scene and its levels, flown through the on-screen stick at the frame rates players have.</summary>
public class ShippedLevelFlightTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each flight has its own world
    /// and data folder and no saved progress carries over.
    /// </summary>
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Flies level template <paramref name="template"/> from a fresh player record that names it.</summary>
    private (AirplaneState State, float Seconds) Fly(IPilot pilot, float fps, int template = 1)
    {
        // Saved before the scene loads, so that the record is in place when the game starts.
        // Template 1 needs no record, because the data folder starts empty.
        if (template != 1) SaveExtension.Save(new PlayerData { LevelNumberToLoad = template }, Bootstrap.saveKey);
        var world = _f.World;
        world.Scenes.SetBuildList(GameContent.BuildList(ContentLibrary.Current));
        world.Scenes.LoadSceneNow(1);
        var tapper = new MenuTapper();
        var hand = new JoystickHand(pilot);
        float dt = 1f / fps, t = 0;
        // Counts game time, not real time: 60 seconds are about 900 steps at 15 frames a second
        // and 8640 at 144.
        while (t < 60f)
        {
            if (tapper.Done) hand.BeforeFrame(world);
            else tapper.BeforeFrame(world);
            world.Step(dt);
            t += dt;
            var state = Bootstrap.RunData?.airplaneState;
            if (state is AirplaneState.Stopped or AirplaneState.Broken) return (state.Value, t);
        }
        // Out of time: the state reached so far is returned, and the callers' check for Stopped or
        // Broken fails on it.
        return (Bootstrap.RunData!.airplaneState, t);
    }

    [Fact]
    public void TheWheelTrailsOfALandingRunAboveThePaintedPlatesTheAirplaneBrakesOn()
    {
        Assert.Equal(AirplaneState.Stopped, Fly(new Autopilot(), 60f).State);
        var trails = Bootstrap.RunData!.PlayerAirplane!.GameObject.GetComponentsInChildren<TrailRenderer>()
            .Where(t => t.GameObject.Name.StartsWith("WheelTrail", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, trails.Count);
        Assert.All(trails, t => Assert.True(t.Emitting, t.GameObject.Path));
        // The highest painted surface of any plate, its numbers included (unit cubes: half the world height of the box).
        var plates = new List<WinPlateComponent>();
        _f.World.FindObjectsOfType(plates, false);
        Assert.NotEmpty(plates);
        float top = plates
            .SelectMany(plate => plate.GameObject.GetComponentsInChildren<MeshRenderer>())
            .Max(r =>
            {
                var m = r.Transform.LocalToWorldMatrix;
                // M42 is the height of the box's center, and M12, M22 and M32 are what its local
                // axes add to the height, so half their absolute sum is the reach upward even for
                // a tilted box. An upright box at y 1 with height 0.2 tops out at 1 + 0.5 * 0.2 =
                // 1.1.
                return m.M42 + 0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32));
            });
        // The trail must clear the paint by more than 0.01; lying level with it is not enough.
        Assert.All(trails, t => Assert.True(t.Transform.Position.Y > top + 0.01f, $"{t.GameObject.Path} at y {t.Transform.Position.Y}, under the paint at {top}"));
    }

    public static TheoryData<int, float> EveryLevelAtEveryFrameRate()
    {
        var cases = new TheoryData<int, float>();
        // Crosses each template with four frame rates, so a failure names the level and the rate
        // that broke it.
        foreach (int template in ShippedLevelsTests.ShippedTemplates())
            foreach (float fps in new[] { 15f, 30f, 60f, 144f }) cases.Add(template, fps);
        return cases;
    }

    [Theory]
    [MemberData(nameof(EveryLevelAtEveryFrameRate))]
    public void TheAutopilotWinsEachLevelThroughTheGatesOnTheBestPlatePickingEveryCoinAtEveryFrameRate(int template, float fps)
    {
        var (state, seconds) = Fly(new Autopilot(), fps, template);
        Assert.Equal(AirplaneState.Stopped, state);
        // Seconds of game time, so the range holds at each frame rate and however fast the test
        // machine is.
        Assert.InRange(seconds, 20f, 45f);
        var run = Bootstrap.RunData!;
        Assert.True(run.PassedFinish);
        Assert.Equal(5, WinPlates.FindMultiplier(run, WinPlates.LayerMask));
        // Every coin of the level lies on the line it flies.
        var coins = new List<CheckpointComponent>();
        // Looks for what is still under the level after the run. An empty list would also fit a
        // level without coins, so the picked count is checked as well.
        run.Level!.GameObject.GetComponentsInChildren(coins);
        Assert.Empty(coins);
        Assert.True(run.PickedAmountOfCoins > 0);
    }

    [Fact]
    public void WithTheStickLeftAloneTheHeadOnEnemyFliesIntoTheAirplaneAndBothBreak()
    {
        // A zero stick never steers out of the enemy's way, so this run ends in a crash.
        Assert.Equal(AirplaneState.Broken, Fly(new HeldStick(System.Numerics.Vector2.Zero), 60, template: 7).State);
        var enemy = Bootstrap.RunData!.LevelComponent!.EnemyAirplaneComponent!;
        // The two models swap: the broken one is shown and the normal one hidden.
        Assert.True(enemy.GetBrokenAirplane().ActiveSelf);
        Assert.False(enemy.GetNormalAirplane().ActiveSelf);
    }

    public static TheoryData<int, float> EveryLevelWithEachHeldStick()
    {
        var cases = new TheoryData<int, float>();
        // Stick left alone, held fully left and held fully right, for each template.
        foreach (int template in ShippedLevelsTests.ShippedTemplates())
            foreach (float x in new[] { 0f, -1f, 1f }) cases.Add(template, x);
        return cases;
    }

    [Theory]
    [MemberData(nameof(EveryLevelWithEachHeldStick))]
    public void EachLevelIsLostWithTheStickLeftAloneOrHeldToOneSide(int template, float x)
    {
        Assert.Equal(AirplaneState.Broken, Fly(new HeldStick(new System.Numerics.Vector2(x, 0)), 60, template).State);
    }

    [Fact]
    public void EveryLevelsSpawnPointAndRunwayLieInsideTheAllowedVolume()
    {
        var world = _f.World;
        world.Scenes.SetBuildList(GameContent.BuildList(ContentLibrary.Current));
        world.Scenes.LoadSceneNow(1);
        var bounds = world.FindObjectOfType<BoundsCrashingSystem>(includeInactive: true)!;
        // Takes the level files from the folder itself, so a newly added level is covered without
        // a list to update.
        var levels = Directory.GetFiles(Path.Combine(ContentLibrary.GameContentRoot, "resources", "Levels"), "Level*.json");
        Assert.NotEmpty(levels);
        foreach (var file in levels)
        {
            string name = Path.GetFileNameWithoutExtension(file);
            var level = world.Instantiate(ContentLibrary.Current.LoadTemplate("resources/Levels/" + name)).GetComponent<LevelComponent>()!;
            var road = level.Road;
            float roadX = road.Position.X;
            // The spawn may be shifted 15 to the left on template two.
            Assert.False(bounds.IsOutside(level.PlayerSpawnPoint.Position - new System.Numerics.Vector3(15, 0, 0), roadX), name + ": spawn point");
            Assert.False(bounds.IsOutside(level.PlayerSpawnPoint.Position, roadX), name + ": spawn point");
            // Treats the runway as an upright unit cube scaled up, so its position minus and plus
            // half the scale are its two extreme corners: z 100 with scale 300 reaches from -50 to
            // 250.
            var half = road.LossyScale * 0.5f;
            foreach (var corner in new[] { road.Position - half, road.Position + half })
                Assert.False(bounds.IsOutside(corner, roadX), $"{name}: the runway reaches {corner}, outside the allowed volume");
            // Removed at once, so that the levels do not pile up in the world while the loop goes
            // on.
            EngineObject.DestroyImmediate(level.GameObject);
        }
    }
}
