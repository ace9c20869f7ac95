/*
 * Checks the shipped level templates against the game configuration and against what play relies
 * on: which levels get played, hazards and enemies, coins with their confetti, and multiplier
 * texts on the landing plates. ShippedTemplates takes the level numbers from the file names, and
 * Instantiate turns a number into a live level in the fixture's world. The two tests that examine
 * levels one at a time destroy each before building the next.
 */
using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Orvel;

namespace Glidepath.Game.Tests;

/// <summary>What the shipped level templates and the configuration promise each other.</summary>
public class ShippedLevelsTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>The template numbers of the level files shipped under resources/Levels, in order.</summary>
    public static int[] ShippedTemplates() =>
        Directory.GetFiles(Path.Combine(ContentLibrary.GameContentRoot, "resources", "Levels"), "Level*.json")
            .Select(file => int.Parse(Path.GetFileNameWithoutExtension(file)["Level".Length..], System.Globalization.CultureInfo.InvariantCulture))
            .Order()
            .ToArray();

    private LevelComponent Instantiate(int template)
    {
        // Templates name their components by type, so the game's assembly is registered before one
        // is loaded.
        ContentTypes.Register(typeof(Bootstrap).Assembly);
        return _f.World.Instantiate(ContentLibrary.Current.LoadTemplate($"resources/Levels/Level{template}")).GetComponent<LevelComponent>()!;
    }

    [Fact]
    public void TheConfigurationPlaysEveryShippedLevelAndOnlyThose()
    {
        var config = ContentLibrary.Current.LoadConfig<GameConfig>("config/GameConfig");
        var shipped = ShippedTemplates();
        Assert.NotEmpty(config.LevelsRandomPatterns);
        // The authored levels in order, then the entries each pattern gives before the next one starts.
        var played = new HashSet<int>(Enumerable.Range(1, config.MaxLevelsInGame));
        // Suppose 5 authored levels, 3 entries taken per pattern and a pattern of 7, 4, 6, 2. The
        // set starts as 1 to 5 and gains 7 and 6; 4 is already there and 2 is not reached. The
        // shipped files must then be exactly 1 to 7.
        foreach (var pattern in config.LevelsRandomPatterns)
        {
            // Take returns fewer entries without complaint when the array is short, so the length
            // is checked on its own.
            Assert.True(pattern.LevelsNumber.Length >= config.MaxLevelsInGameWithoutTutorials, "a pattern shorter than the entries taken from it");
            Assert.All(pattern.LevelsNumber, n => Assert.Contains(n, shipped));
            played.UnionWith(pattern.LevelsNumber.Take(config.MaxLevelsInGameWithoutTutorials));
        }
        // Equality works both ways: a level that is played but has no file fails, and so does a
        // file that no level number leads to.
        Assert.Equal(shipped, played.Order());
    }

    [Fact]
    public void EveryHazardFlagAndBothWaysOfTheEnemyShowInSomeLevel()
    {
        // The list is built once up front; left lazy, each assertion below would instantiate the
        // levels again.
        var levels = ShippedTemplates().Select(Instantiate).ToList();
        Assert.Contains(levels, l => l.EngineIsOnFire);
        Assert.Contains(levels, l => l.HasLowFuel);
        // These conditions must meet in one level: moving obstacles count only where there are
        // checkpoints and at least one obstacle as well.
        Assert.Contains(levels, l => l.HasMoveableObstacles && l.CheckpointsParent != null && l.ObstaclesParent.ChildCount > 0);
        var enemies = levels.Where(l => l.IsEnemyAirplaneAtLevel).Select(l => l.EnemyAirplaneComponent!).ToList();
        Assert.Contains(enemies, e => e.GetTypeOfMoving());
        Assert.Contains(enemies, e => !e.GetTypeOfMoving());
        foreach (var enemy in enemies)
        {
            // The intact airplane shows and the wreck is hidden before play; the object's path in
            // the message tells which level's enemy is wrong.
            Assert.True(enemy.GetNormalAirplane().ActiveSelf && !enemy.GetBrokenAirplane().ActiveSelf, enemy.GameObject.Path);
            Assert.NotNull(enemy.GetNormalAirplane().GetComponentInChildren<TriggerListenerComponent>());
            Assert.Equal("EnemyAirplane", enemy.GetNormalAirplane().GetComponentInChildren<Collider>()!.Tag);
        }
    }

    [Fact]
    public void EveryLevelHasCoinsUnderItsCheckpointsAndEveryCoinAConfettiThatPlays()
    {
        foreach (int template in ShippedTemplates())
        {
            var level = Instantiate(template);
            var checkpoints = level.CheckpointsParent!;
            Assert.False(checkpoints.GameObject.ActiveSelf, $"Level{template}: the checkpoints show only once play starts");
            // The parent was just shown to be inactive, so the search has to include inactive
            // objects or it could miss the coins.
            var coins = checkpoints.GameObject.GetComponentsInChildren<CheckpointComponent>(includeInactive: true);
            Assert.True(coins.Length >= 12, $"Level{template} has {coins.Length} coins");
            Assert.All(coins, coin =>
            {
                Assert.Equal("Coin", coin.GameObject.Tag);
                // The second condition rules out a coin that names itself as its confetti.
                Assert.True(coin.Confetti.IsChildOf(coin.Transform) && coin.Confetti != coin.Transform);
                var effects = coin.Confetti.GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
                Assert.True(effects.Length >= 3, "a confetti of several colours");
                // The effects must neither start by themselves nor repeat, so a burst plays only
                // when it is asked for.
                Assert.All(effects, e => Assert.False(e.playOnAwake || e.looping));
            });
            EngineObject.DestroyImmediate(level.GameObject);
        }
    }

    [Fact]
    public void EveryPlateReadsItsOwnMultiplierPaintedInsideItsLane()
    {
        foreach (int template in ShippedTemplates())
        {
            var level = Instantiate(template);
            var plates = level.GameObject.GetComponentsInChildren<WinPlateComponent>();
            Assert.NotEmpty(plates);
            foreach (var plate in plates)
            {
                string where = $"Level{template}/{plate.GameObject.Name}";
                // Single throws unless the plate has exactly one Paint renderer. The fourth row of
                // its world matrix is the centre, and M11, M22 and M33 are read as its width,
                // height and length, which holds while the paint is not rotated.
                var paint = plate.GameObject.GetComponentsInChildren<MeshRenderer>().Single(r => r.GameObject.Name == "Paint").Transform.LocalToWorldMatrix;
                var texts = plate.GameObject.GetComponentsInChildren<GroundText>();
                Assert.True(texts.Length >= 1, $"{where} shows no multiplier");
                foreach (var text in texts)
                {
                    Assert.Equal("x" + plate.Multiplier, text.Text);
                    // The painted box, across and along the level, lies on the paint and inside its edges: nothing spills
                    // onto the next lane.
                    var m = text.Transform.LocalToWorldMatrix;
                    // The length of a matrix row is the scale along that local axis, whichever way
                    // the text is turned. The text lies flat, so its height, Size.Y, is scaled by
                    // the third row and runs along the level.
                    float halfAcross = 0.5f * text.Size.X * new System.Numerics.Vector3(m.M11, m.M12, m.M13).Length();
                    float halfAlong = 0.5f * text.Size.Y * new System.Numerics.Vector3(m.M31, m.M32, m.M33).Length();
                    // The offset between centres plus half the text must stay 0.2 short of the
                    // lane's edge. On paint 4 wide, a text 0.5 off centre with a half width of 1.2
                    // reaches 1.7, within the 1.8 allowed.
                    Assert.True(MathF.Abs(m.M41 - paint.M41) + halfAcross <= 0.5f * MathF.Abs(paint.M11) - 0.2f, $"{where}: {text.GameObject.Name} spills across its lane");
                    // Along the level the text may reach the very end of the plate, so no margin
                    // is taken off.
                    Assert.True(MathF.Abs(m.M43 - paint.M43) + halfAlong <= 0.5f * MathF.Abs(paint.M33), $"{where}: {text.GameObject.Name} runs off its plate");
                    // The paint's top face is its centre plus half its height; a text at or below
                    // that would be hidden by it.
                    Assert.True(m.M42 > paint.M42 + 0.5f * MathF.Abs(paint.M22), $"{where}: {text.GameObject.Name} lies under the paint");
                }
            }
            EngineObject.DestroyImmediate(level.GameObject);
        }
    }
}
