/*
 * Checks how PoolingSystem makes, lends, takes back and clears copies of a template, first with
 * small pools built in code and at the end with the game's own start-up and shipped explosion
 * pool. PoolingSystem is reached through static calls, so each test case works in the world of a
 * new GameFixture. A test usually registers pools with Init, borrows with GetObject or
 * GetComponent, gives back with Pool, and then reads the free and busy counts or the children of
 * the pool's group. Restarts are played either by the Restart helper or by Bootstrap.GameRestart
 * followed by frames.
 */
using System.Numerics;
using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Glidepath.Play;
using Orvel;

namespace Glidepath.Game.Tests.Pooling;

/// <summary>A component of the pooled test template.</summary>
public sealed class Spark : Behaviour
{
    /// <summary>
    /// Goes up at each switch-on, so it shows how often a copy was made active, not only whether it
    /// is active now.
    /// </summary>
    public int Enables;

    protected override void OnEnable() => Enables++;
}

public class PoolingTests : IDisposable
{
    private readonly GameFixture _f = new();
    /// <summary>
    /// The position is away from the origin so that a lost or reset pose shows. BoxCollider is on
    /// the object but not in the list PoolOf caches, which gives the tests a component that exists
    /// and still cannot be borrowed.
    /// </summary>
    private readonly Template _boom = new CodeTemplate("Boom", w =>
    {
        var go = new GameObject(w, "made");
        go.Transform.Position = new Vector3(1, 2, 3);
        go.AddComponent<Spark>();
        go.AddComponent<BoxCollider>();
        return go;
    });

    /// <summary>
    /// One empty scene at index 0 is what Restart loads; tests that need real start-up replace this
    /// list with their own.
    /// </summary>
    public PoolingTests() => _f.World.Scenes.SetBuildList([new CodeScene("game", _ => { })]);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A capacity of 0 leaves the size to the base capacity of PoolingSystem. The cached names must
    /// match components on the template's root, or InitPool refuses the pool.
    /// </summary>
    private Pool PoolOf(Template template, int capacity = 0, float poolTime = 0, bool dontDestroy = false) =>
        new() { template = template, capacity = capacity, poolTime = poolTime, dontDestroy = dontDestroy, cachedComponents = ["Spark", "Transform"] };

    /// <summary>
    /// Lent copies are included, since lending leaves them under the group. The pool must be
    /// registered: without a group this throws.
    /// </summary>
    private static GameObject[] Copies(string key) =>
        Enumerable.Range(0, PoolingSystem.GroupOf(key)!.ChildCount).Select(i => PoolingSystem.GroupOf(key)!.GetChild(i).GameObject).ToArray();

    /// <summary>What a restart does to the pools: clear, load the scene again, and let start-up create them.</summary>
    private void Restart(params IPoolData[] pools)
    {
        // Clear runs before the scene load, as in the game's own restart. The 0 given to Init sets
        // no new base capacity, so the one from an earlier Init stays in force.
        PoolingSystem.Clear();
        _f.World.Scenes.LoadSceneNow(0);
        PoolingSystem.Init(pools, 0);
    }

    [Fact]
    public void APoolWithoutACapacityOfItsOwnStartsWithSixteenSwitchedOffCopiesNamedLikeTheTemplate()
    {
        PoolingSystem.Init([PoolOf(_boom)], 0);
        var group = PoolingSystem.GroupOf("Boom")!;
        Assert.Equal("[POOL] Boom group", group.GameObject.Name);
        Assert.Null(group.Parent);
        var copies = Copies("Boom");
        Assert.Equal(16, copies.Length);
        Assert.All(copies, c =>
        {
            // The builder calls its object "made", so this name can only have been set from the
            // template.
            Assert.Equal("Boom", c.Name);
            Assert.False(c.ActiveSelf);
            Assert.Equal(new Vector3(1, 2, 3), c.Transform.Position);
        });
        // Distinct ids prove sixteen separate objects.
        Assert.Equal(16, copies.Select(c => c.InstanceId).Distinct().Count());
    }

    [Theory]
    [InlineData(0, 16)]
    [InlineData(-4, 16)]
    [InlineData(5, 5)]
    public void TheBaseCapacityChangesOnlyForOneOrMoreAndOutlivesARestart(int capacity, int expected)
    {
        PoolingSystem.Init([PoolOf(_boom)], capacity);
        Assert.Equal(expected, PoolingSystem.FreeCount("Boom"));
        // With 5, the first Init sets the base to 5 and the 0 passed here leaves it there; with 0
        // or -4 the base is 16 from the start and stays so.
        Restart(PoolOf(_boom));
        Assert.Equal(expected, PoolingSystem.BaseCapacity);
        Assert.Equal(expected, PoolingSystem.FreeCount("Boom"));
    }

    [Fact]
    public void AnEmptyPoolGrowsByOneCopyPerBorrow()
    {
        PoolingSystem.Init([PoolOf(_boom)], 0);
        var lent = new List<GameObject>();
        for (int i = 0; i < 16; i++) lent.Add(PoolingSystem.GetObject(_boom));
        Assert.Equal(16, Copies("Boom").Length);

        // All sixteen are out, so this borrow has to build a copy. The count goes to 17 and then
        // 18: growth is by one, not by doubling.
        lent.Add(PoolingSystem.GetObject(_boom));
        Assert.Equal(17, Copies("Boom").Length);
        lent.Add(PoolingSystem.GetObject(_boom));
        Assert.Equal(18, Copies("Boom").Length);
        Assert.Equal(18, PoolingSystem.BusyCount("Boom"));
        Assert.Equal(0, PoolingSystem.FreeCount("Boom"));
        Assert.All(lent, c => Assert.True(c.ActiveSelf));
        Assert.All(lent, c => Assert.Equal("Boom", c.Name));
    }

    [Fact]
    public void FreeCopiesAreLentOldestReturnedFirstWhereTheyWereReturned()
    {
        PoolingSystem.Init([PoolOf(_boom, capacity: 2)], 0);
        var a = PoolingSystem.GetObject(_boom);
        var b = PoolingSystem.GetObject(_boom);
        // Moved away from the template's (1, 2, 3) to show that neither the return nor the next
        // lend resets the position. Returning a before b then fixes the order in which they are
        // lent again.
        a.Transform.Position = new Vector3(7, 0, 0);
        PoolingSystem.Pool(a);
        PoolingSystem.Pool(b);
        Assert.False(a.ActiveSelf);
        Assert.Same(PoolingSystem.GroupOf("Boom"), a.Transform.Parent);

        Assert.Same(a, PoolingSystem.GetObject(_boom));
        Assert.Equal(new Vector3(7, 0, 0), a.Transform.Position);
        Assert.Same(b, PoolingSystem.GetObject(_boom));
    }

    [Fact]
    public void BorrowingHandsBackTheCopysOwnCachedComponents()
    {
        PoolingSystem.Init([PoolOf(_boom, capacity: 1)], 0);
        // This lends a copy just as GetObject does, and finds the components by the types of the
        // out parameters.
        PoolingSystem.GetComponent(_boom, out Spark spark, out Transform transform);
        Assert.Same(spark.GameObject, transform.GameObject);
        Assert.True(spark.GameObject.ActiveSelf);
        Assert.Equal(2, spark.Enables); // made switched on, parked, lent again
    }

    [Fact]
    public void CallerErrorsFailWithAMissingKeyAndChangeNothingElse()
    {
        PoolingSystem.Init([PoolOf(_boom, capacity: 2)], 0);
        // It bears the pool's name but was never lent by it: a return is judged by the object, not
        // by its name.
        var stranger = new GameObject("Boom");
        Assert.Throws<KeyNotFoundException>(() => PoolingSystem.Pool(stranger));
        Assert.Equal(2, PoolingSystem.FreeCount("Boom"));

        // The copy is lent before the component is looked up, so a caller that catches this error
        // still leaves one copy busy.
        Assert.Throws<KeyNotFoundException>(() => PoolingSystem.GetComponent(_boom, out BoxCollider _)); // not cached
        Assert.Equal(1, PoolingSystem.BusyCount("Boom")); // the lend has happened
        Assert.Throws<KeyNotFoundException>(() => PoolingSystem.GetObject(new CodeTemplate("Nobody", w => new GameObject(w, "n"))));
    }

    [Fact]
    public void ASecondPoolUnderATakenNameIsIgnoredAndItsBorrowersGetTheFirstTemplate()
    {
        var other = new CodeTemplate("Boom", w => new GameObject(w, "other"));
        // Pools are keyed by template name, so the second entry and its capacity of 3 are dropped
        // without an error.
        PoolingSystem.Init([PoolOf(_boom, capacity: 1), PoolOf(other, capacity: 3)], 0);
        Assert.Equal(1, PoolingSystem.FreeCount("Boom"));
        PoolingSystem.GetObject(other);
        // The only ready copy went to the borrow before, so this one is newly built. Its Spark
        // shows that the first template made it, as the other has none.
        var grown = PoolingSystem.GetObject(other);
        Assert.NotNull(grown.GetComponent<Spark>());
    }

    [Fact]
    public void ATimedReturnComesOnTheRealClockEvenWhilePausedAndTakesBackOnlyItsOwnLend()
    {
        PoolingSystem.Init([PoolOf(_boom, capacity: 1, poolTime: 2)], 0);
        Time.TimeScale = 0;
        var copy = PoolingSystem.GetObject(_boom);
        // Nineteen frames of 0.1 s make 1.9 s, short of the 2 s pool time. The two frames after
        // the check bring it to 2.1 s, clear of rounding at exactly 2. With the time scale at 0, a
        // timer on game time would not move at all.
        for (int i = 0; i < 19; i++) _f.Frame(0.1f);
        Assert.True(copy.ActiveSelf);
        _f.Frame(0.1f);
        _f.Frame(0.1f);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(1, PoolingSystem.FreeCount("Boom"));

        // Returned early and lent again: the first lend's timer must not take it from its new borrower.
        var again = PoolingSystem.GetObject(_boom);
        PoolingSystem.Pool(again, 0.5f);
        _f.Frame(0.3f);
        PoolingSystem.Pool(again);
        Assert.Same(copy, PoolingSystem.GetObject(_boom));
        // 0.6 s have now passed since the return after 0.5 s was asked for, so that timer has run
        // out, while the new lend's own 2 s have not.
        _f.Frame(0.3f);
        Assert.True(copy.ActiveSelf);
    }

    [Fact]
    public void AKeptPoolComesThroughARestartWithAllItsCopiesFreeAndTheOthersAreMadeAfresh()
    {
        var kept = PoolOf(_boom, capacity: 3, dontDestroy: true);
        var fresh = PoolOf(new CodeTemplate("Coin", w => { var go = new GameObject(w, "c"); go.AddComponent<Spark>(); return go; }), capacity: 2);
        PoolingSystem.Init([kept, fresh], 0);
        var keptCopies = Copies("Boom");
        var oldCoins = Copies("Coin");
        // Two of the three kept copies and one coin are still out when the restart comes, so the
        // counts below also show that Clear takes lent copies back.
        PoolingSystem.GetObject(_boom);
        PoolingSystem.GetObject(_boom);
        PoolingSystem.GetObject(fresh.Template);

        // Init meets the kept pool already registered and adds nothing to it: three copies stay
        // three.
        Restart(kept, fresh);

        Assert.Equal(keptCopies, Copies("Boom"));
        Assert.All(keptCopies, c => Assert.False(c.IsDestroyed || c.ActiveSelf));
        Assert.Equal(3, PoolingSystem.FreeCount("Boom"));
        Assert.Equal(0, PoolingSystem.BusyCount("Boom"));
        Assert.All(oldCoins, c => Assert.True(c.IsDestroyed));
        var newCoins = Copies("Coin");
        Assert.Equal(2, newCoins.Length);
        Assert.Empty(newCoins.Intersect(oldCoins));
    }

    [Fact]
    public void ClearingAKeptPoolThatLentNothingChangesNothingForIt()
    {
        PoolingSystem.Init([PoolOf(_boom, capacity: 2, dontDestroy: true)], 0);
        var copies = Copies("Boom");
        // No scene load or Init follows, so what is checked here is the work of Clear alone.
        PoolingSystem.Clear();
        Assert.True(PoolingSystem.IsRegistered("Boom"));
        Assert.Equal(copies, Copies("Boom"));
        Assert.Equal(2, PoolingSystem.FreeCount("Boom"));
    }

    [Fact]
    public void TheAuthoringActionListsTheTemplatesRootComponentsInOrderAndBadListsAreRefused()
    {
        var pool = new Pool { template = _boom };
        // Builds the template in a scratch world and replaces the list with the names of its root
        // components, which Components then resolves to types.
        pool.GetComponents();
        Assert.Equal(["Transform", "Spark", "BoxCollider"], pool.cachedComponents);
        Assert.Same(_f.World, World.Current); // the scratch world it built in is gone
        Assert.Equal([typeof(Transform), typeof(Spark), typeof(BoxCollider)], pool.Components);

        // A repeated or unknown name stops InitPool before it registers anything, and for the
        // unknown one the message gives its index in the list.
        pool.cachedComponents = ["Spark", "Spark"];
        Assert.Contains("listed twice", Assert.Throws<ContentException>(() => PoolingSystem.InitPool(pool)).Message);
        pool.cachedComponents = ["Sparkle"];
        Assert.Contains("cachedComponents[0]", Assert.Throws<ContentException>(() => PoolingSystem.InitPool(pool)).Message);
        Assert.False(PoolingSystem.IsRegistered("Boom"));
    }

    [Fact]
    public void StartUpCreatesTheConfiguredPoolsAndARestartClearsThemBeforeTheSceneReloads()
    {
        // The pool has no capacity of its own, so it takes the default of 3 from the
        // configuration.
        var config = new PoolingConfig { defaultCapacity = 3, pools = [PoolOf(_boom)] };
        _f.World.Scenes.SetBuildList([
            new CodeScene("startup", _ => { }),
            new CodeScene("game", _ =>
            {
                // The installer must be set up while the scene is being built, because start-up
                // reads it in the first frame after the load.
                var entry = _f.Entry();
                var installer = entry.GetComponent<PoolInstaller>()!;
                installer.usePooling = true;
                installer.config = config;
                _f.State(EGamestate.Menu, false, [EGamestate.Game], typeof(ProbeSystem));
            }),
        ]);
        _f.World.Scenes.LoadSceneNow(1);
        _f.Frame();
        var first = Copies("Boom");
        Assert.Equal(3, first.Length);

        // The pools are gone as soon as this call returns, before any frame has run; two frames
        // later the scene is back with new copies.
        Bootstrap.GameRestart(1);
        Assert.False(PoolingSystem.IsRegistered("Boom"));
        _f.Frame();
        _f.Frame();
        Assert.Equal(3, PoolingSystem.FreeCount("Boom"));
        Assert.Empty(Copies("Boom").Intersect(first));
    }

    [Fact]
    public void SwitchingPoolingOnWithoutAConfigurationStopsStartUpNamingTheInstaller()
    {
        // Only the switch is set and config is left empty. Loading the scene succeeds, and the
        // error comes with the first frame, when start-up runs.
        _f.Scene(() => _f.Entry().GetComponent<PoolInstaller>()!.usePooling = true);
        var e = Assert.Throws<InvalidOperationException>(() => _f.Frame());
        Assert.Contains("PoolInstaller on 'Entry'", e.Message);
    }

    [Fact]
    public void TheShippedGameMakesItsExplosionPoolAtEveryStartUp()
    {
        // Uses the game's real scenes, with the game scene at index 1, so the two copies come from
        // the shipped configuration.
        _f.World.Scenes.SetBuildList(GameContent.BuildList(ContentLibrary.Current));
        _f.World.Scenes.LoadSceneNow(1);
        _f.Frame();
        var first = Copies("Explosion");
        Assert.Equal(2, first.Length);
        Assert.All(first, c => Assert.False(c.ActiveSelf));

        Bootstrap.GameRestart(1);
        _f.Frame();
        _f.Frame();
        Assert.Equal(2, PoolingSystem.FreeCount("Explosion"));
        Assert.Empty(Copies("Explosion").Intersect(first));

        // The shipped asset lists what its authoring action finds on the template.
        var pool = new ContentLibrary(ContentLibrary.GameContentRoot).LoadConfig<Pool>("config/ExplosionPool");
        // Kept before GetComponents rebuilds the list from the template. A component added to,
        // removed from or reordered on the template's root fails this check until the asset's list
        // is brought into line.
        var listed = pool.cachedComponents;
        pool.GetComponents();
        Assert.Equal(listed, pool.cachedComponents);
    }
}
