/*
 * Checks how the two singleton bases choose their instance, in a game world that the fixture sets
 * up for each test. A plain singleton leaves duplicates alone, while a kept one survives scene
 * loads and has a later copy's whole object destroyed. The instance belongs to the current world,
 * so a second world starts with none.
 */
using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Orvel;

namespace Glidepath.Game.Tests.Utilities;

public sealed class Registry : Singleton<Registry> { }

public sealed class Service : DontDestroySingleton<Service>
{
    /// <summary>
    /// Start adds one each time, so a value of 1 after a reload shows that the kept component was
    /// not started again.
    /// </summary>
    public int Starts;

    protected override void Start() => Starts++;
}

public class SingletonTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void TwoPlainSingletonsBothStayAndTheFirstIsTheInstanceUntilItIsDestroyed()
    {
        Registry first = null!, second = null!;
        _f.Scene(() =>
        {
            first = new GameObject("First").AddComponent<Registry>();
            second = new GameObject("Second").AddComponent<Registry>();
        });
        _f.Frame();
        Assert.Same(first, Registry.Instance);
        Assert.False(second.IsDestroyed);

        EngineObject.Destroy(first.GameObject);
        // Destroying the first clears the instance at once, without a frame, and the second,
        // though still alive, is not promoted. The next one added takes the role.
        Assert.Null(Registry.Instance);
        var third = new GameObject("Third").AddComponent<Registry>();
        Assert.Same(third, Registry.Instance);
    }

    [Fact]
    public void ASecondKeptSingletonRemovesItsWholeObjectAndTheFirstSurvivesEverySceneLoad()
    {
        GameObject? child = null;
        _f.World.Scenes.SetBuildList([
            new CodeScene("game", _ =>
            {
                var go = new GameObject("Services");
                go.AddComponent<Service>();
                // Each build of the scene overwrites this variable, so the first child has to be
                // set aside before the reload.
                child = new GameObject("Part");
                child.Transform.SetParent(go.Transform, false);
            }),
        ]);
        _f.World.Scenes.LoadSceneNow(0);
        var kept = Service.Instance!;
        var keptChild = child!;
        _f.Frame();

        _f.World.Scenes.LoadScene(0); // a restart brings a second copy
        _f.Frame();
        _f.Frame();

        Assert.Same(kept, Service.Instance);
        Assert.Equal(1, kept.Starts);
        Assert.False(keptChild.IsDestroyed);
        Assert.NotSame(keptChild, child);
        // The child carries no singleton itself, so its destruction shows that the duplicate's
        // whole object went, not just the component.
        Assert.True(child!.IsDestroyed);
        Assert.Single(_f.World.Objects, o => o.Name == "Services");
    }

    [Fact]
    public void EachWorldHasItsOwnInstances()
    {
        _f.Scene(() =>
        {
            new GameObject("R").AddComponent<Registry>();
            new GameObject("S").AddComponent<Service>();
        });
        var first = (Registry.Instance, Service.Instance);
        // Creating a world makes it the current one, and disposing it gives the place back.
        using (var other = new World(seed: 1))
        {
            Assert.Null(Registry.Instance);
            Assert.Null(Service.Instance);
            var theirs = new GameObject("R").AddComponent<Registry>();
            Assert.Same(theirs, Registry.Instance);
        }
        // The other world handed the thread back: the first world's roles are where they were.
        Assert.Same(first.Item1, Registry.Instance);
        Assert.Same(first.Item2, Service.Instance);
    }
}
