/*
 * Covers the life of behaviours and objects: waking, enabling, starting, disabling, destroying,
 * scene reloads, searches and templates. The WorldTest base supplies a fresh world and an empty
 * Journal, Recorder behaviours write their callbacks there, and Frame steps the world once.
 * World.Build matters to many tests, since it holds back Awake until its delegate returns, so
 * objects can be switched off before they wake. Starts and the carrying out of a destroy happen
 * only within a step, so the tests check the state both before and after Frame.
 */
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Core;

public class LifecycleTests : WorldTest
{
    [Fact]
    public void EntryOrderStartsAfterEveryDefaultBehaviourAndAllStartsPrecedeTheFirstUpdate()
    {
        // The entry object is made first but carries ExecutionOrder 500. Its place at the end of
        // the Start, Update and LateUpdate entries therefore comes from that order, while Awake
        // and OnEnable ignore it and follow creation.
        World.Build(() =>
        {
            new GameObject("entry").AddComponent<LateRecorder>();
            new GameObject("a").AddComponent<Recorder>();
            new GameObject("b").AddComponent<Recorder>();
            return 0;
        });
        // Awake and OnEnable run in creation order as soon as the build ends.
        Assert.Equal(["entry.Awake", "entry.OnEnable", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], Journal);
        Journal.Clear();

        Frame(0.01f); // no fixed step due yet
        Assert.Equal(["a.Start", "b.Start", "entry.Start", "a.Update", "b.Update", "entry.Update", "a.LateUpdate", "b.LateUpdate", "entry.LateUpdate"], Journal);
    }

    [Fact]
    public void BehaviourCreatedByAStartStillStartsBeforeTheFirstUpdate()
    {
        new GameObject("spawner").AddComponent<Spawner>();
        Frame();
        int start = Journal.IndexOf("spawned.Start");
        // IndexOf gives -1 for a missing entry, so a Start that never ran fails the first half and
        // a missing Update fails the second.
        Assert.True(start >= 0 && start < Journal.IndexOf("spawned.Update"));
        Assert.DoesNotContain("spawned.FixedUpdate", Journal.Take(start));
    }

    private sealed class Spawner : Behaviour
    {
        protected override void Start() => new GameObject("spawned").AddComponent<Recorder>();
    }

    [Fact]
    public void AwakeOfAnObjectCreatedInactiveWaitsForItsFirstActivation()
    {
        var go = World.Build(() =>
        {
            var o = new GameObject("sleeper");
            o.AddComponent<Recorder>();
            // Switched off while the build still runs, so the recorder has not woken yet and the
            // later SetActive(true) is its first activation.
            o.SetActive(false);
            return o;
        });
        Frame();
        Assert.Empty(Journal);

        // Awake and OnEnable run inside this call, but Start waits for the next frame.
        go.SetActive(true);
        Assert.Equal(["sleeper.Awake", "sleeper.OnEnable"], Journal);
        Frame();
        Assert.Contains("sleeper.Start", Journal);
        Assert.Contains("sleeper.Update", Journal);
    }

    [Fact]
    public void DisabledBehaviourIsAwakeButNeitherEnabledNorStarted()
    {
        var r = World.Build(() =>
        {
            var b = new GameObject("quiet").AddComponent<Recorder>();
            // Disabling the behaviour, unlike deactivating its object, does not hold back Awake;
            // only OnEnable and Start wait.
            b.Enabled = false;
            return b;
        });
        Frame();
        Assert.Equal(["quiet.Awake"], Journal);

        r.Enabled = true;
        Frame();
        Assert.Equal(["quiet.Awake", "quiet.OnEnable", "quiet.Start", "quiet.Update", "quiet.LateUpdate"], Journal);
    }

    [Fact]
    public void DeactivatingAParentStopsItsChildrensUpdatesAndCallsOnDisable()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>();
        Frame();
        Journal.Clear();

        parent.SetActive(false);
        // OnDisable arrives inside SetActive itself, without a frame in between. The child keeps
        // its own active flag and is off only through its parent.
        Assert.Equal(["child.OnDisable"], Journal);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Frame(0.1f);
        Assert.Equal(["child.OnDisable"], Journal);

        parent.SetActive(true);
        Frame();
        // Coming back brings OnEnable but no second Awake or Start. Fixed updates are filtered out
        // because their number depends on the time gathered over the earlier frames.
        Assert.Equal(["child.OnDisable", "child.OnEnable", "child.Update", "child.LateUpdate"], Journal.Where(e => !e.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameButTheObjectIsGoneAtOnce()
    {
        var victim = new GameObject("victim");
        victim.AddComponent<Recorder>();
        var killer = new GameObject("killer").AddComponent<Killer>();
        killer.Target = victim;
        Frame();
        Assert.True(killer.SawGoneAtOnce);
        Assert.False(EngineObject.IsAlive(victim));
        Assert.Null(World.Find("victim"));
        Assert.Contains("victim.OnDisable", Journal);
        // OnDestroy is the last entry of the frame, after OnDisable and after the updates.
        Assert.Equal("victim.OnDestroy", Journal[^1]);
        Journal.Clear();
        Frame();
        Assert.Empty(Journal);
    }

    private sealed class Killer : Behaviour
    {
        /// <summary>
        /// Must be set before the first frame for the test to mean anything: IsAlive is false for
        /// null, so an unset target makes Update return at once.
        /// </summary>
        public GameObject Target = null!;
        public bool SawGoneAtOnce;

        protected override void Update()
        {
            // Update runs again in the second frame, when the target is already gone; without this
            // return the checks below would run on a destroyed object.
            if (!EngineObject.IsAlive(Target)) return;
            Destroy(Target);
            // Once Destroy returns, the object counts as dead and lookups skip its components,
            // although OnDestroy has not run yet. The count below is 2, the transform and the
            // recorder, less 1 for the transform.
            SawGoneAtOnce = !IsAlive(Target) && Target.GetComponent<Recorder>() == null && FindObjectOfType<Recorder>() == null;
            // Still attached until the end of the frame.
            Assert.Equal(1, Target.ComponentCount - 1);
        }
    }

    [Fact]
    public void DestroyingAParentTakesTheSubtreeAndDestroyingAComponentKeepsTheObject()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        var other = new GameObject("other").AddComponent<Recorder>();

        EngineObject.Destroy(other);
        EngineObject.Destroy(parent);
        // Destroying the parent marks the child and its recorder as dead at once, before any frame
        // runs.
        Assert.False(EngineObject.IsAlive(child));
        Assert.False(EngineObject.IsAlive(r));
        Frame();
        Assert.NotNull(World.Find("other"));
        Assert.Null(World.Find("other")!.GetComponent<Recorder>());
        Assert.Null(World.Find("child"));
        // IsAlive takes any reference: an object that is not an engine object counts as alive, and
        // only null or a destroyed engine object does not.
        Assert.True(EngineObject.IsAlive("any plain reference"));
        Assert.False(EngineObject.IsAlive(null));
    }

    [Fact]
    public void SceneReloadDestroysTheOldSceneButKeepsObjectsMarkedToLive()
    {
        // Counts runs of the scene's build delegate: LoadSceneNow makes it 1 at once, and the
        // queued LoadScene makes it 2 in the following frame.
        int builds = 0;
        World.Scenes.SetBuildList([new CodeScene("level", w =>
        {
            builds++;
            new GameObject("scenery").AddComponent<Recorder>();
        })]);
        World.Scenes.LoadSceneNow(0);
        var keeper = new GameObject("keeper");
        keeper.AddComponent<Recorder>();
        EngineObject.DontDestroyOnLoad(keeper);
        Frame();

        World.Scenes.LoadScene(0);
        Assert.NotNull(World.Find("scenery")); // still there until the end of the frame
        // Cleared here so that the Awake found below can only come from the second build.
        Journal.Clear();
        Frame();

        Assert.Equal(2, builds);
        Assert.Same(keeper, World.Find("keeper"));
        Assert.Contains("scenery.OnDestroy", Journal);
        Assert.Contains("scenery.Awake", Journal); // the new copy
        Assert.DoesNotContain("keeper.OnDestroy", Journal);
        // Single fails on two matches as well as on none, so it shows both that the old copy left
        // and that the new one came.
        Assert.Single(World.Objects, o => o.Name == "scenery");
        Assert.Equal(0, World.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void SearchesFindActiveObjectsInCreationOrderAndSubtreesFromTheObjectItself()
    {
        // The tree is root, hidden, deep, with hidden switched off, so deep is inactive only
        // through its parent. Root gets its recorder last, after "second", so an order by
        // component age would differ from the one by object age.
        var root = new GameObject("root");
        var hidden = new GameObject("hidden");
        hidden.Transform.SetParent(root.Transform);
        var deep = new GameObject("deep");
        deep.Transform.SetParent(hidden.Transform);
        var deepRecorder = deep.AddComponent<Recorder>();
        hidden.SetActive(false);
        var second = new GameObject("second").AddComponent<Recorder>();
        var rootRecorder = root.AddComponent<Recorder>();

        Assert.Same(rootRecorder, root.GetComponentInChildren<Recorder>());
        Assert.Same(deepRecorder, hidden.GetComponentInChildren<Recorder>(includeInactive: true));
        // Without includeInactive an inactive object yields nothing, even when the search starts
        // from that object.
        Assert.Null(hidden.GetComponentInChildren<Recorder>());
        Assert.Equal([rootRecorder, deepRecorder], root.GetComponentsInChildren<Recorder>(includeInactive: true));
        // In creation order: root was created before second.
        Assert.Equal([rootRecorder, second], EngineObject.FindObjectsOfType<Recorder>());
        Assert.Same(rootRecorder, EngineObject.FindObjectOfType<Recorder>());
        Assert.Equal(3, EngineObject.FindObjectsOfType<Recorder>(includeInactive: true).Count);
    }

    [Fact]
    public void InstantiatedTemplateIsPlacedAndWakesAfterItIsWholeAndKeepsTheTemplateName()
    {
        var template = new CodeTemplate("Coin", w =>
        {
            // The root's own name is replaced by the template's, while the child keeps "spark".
            var root = new GameObject(w, "anything");
            var child = new GameObject(w, "spark");
            child.Transform.SetParent(root.Transform, false);
            child.AddComponent<Recorder>();
            return root;
        });
        var parent = new GameObject("parent").Transform;
        // The parent is moved off the origin to tell world from local placement: the copy must
        // stand at (5, 6, 7) in the world, which is (4, 6, 7) relative to this parent.
        parent.Position = new System.Numerics.Vector3(1, 0, 0);
        var copy = EngineObject.Instantiate(template, new System.Numerics.Vector3(5, 6, 7), System.Numerics.Quaternion.Identity, parent);
        Assert.Equal("Coin", copy.Name);
        Assert.Equal(new System.Numerics.Vector3(5, 6, 7), copy.Transform.Position);
        Assert.Same(parent, copy.Transform.Parent);
        Assert.Equal(["spark.Awake", "spark.OnEnable"], Journal);
    }

    [Fact]
    public void AFailedBuildLeavesNothingBehind()
    {
        int before = World.Objects.Count;
        // The exception reaches the caller with its type intact. The half-built object is dropped
        // before it wakes, so not even OnDestroy is logged.
        Assert.Throws<InvalidDataException>(() => World.Build<int>(() =>
        {
            new GameObject("half").AddComponent<Recorder>();
            throw new InvalidDataException("broken file");
        }));
        Assert.Equal(before, World.Objects.Count);
        Frame();
        Assert.Empty(Journal);
    }

    [Fact]
    public void DestroyAndInstantiateActOnTheObjectsOwnWorldWhicheverIsCurrent()
    {
        var victim = new GameObject("victim");
        victim.AddComponent<Recorder>();
        var holder = new GameObject("holder").Transform;
        // Making a second world makes it the current one, so code that went by World.Current would
        // now pick the wrong world.
        using var other = new World(seed: 8) { RethrowExceptions = true };
        var bystander = new GameObject(other, "victim");
        Assert.Same(other, World.Current);

        EngineObject.Destroy(victim);
        var copy = EngineObject.Instantiate(new CodeTemplate("Coin", w => new GameObject(w, "coin")), holder);
        // Stepping the other world must not carry out the destroy that is pending in the first;
        // that needs the first world's own step below.
        other.Step(1f / 60f);
        Assert.Same(bystander, other.Find("victim"));
        Assert.DoesNotContain("victim.OnDestroy", Journal);
        Assert.Same(World, copy.World);
        Assert.Null(other.Find("Coin"));

        World.Step(1f / 60f);
        Assert.Null(World.Find("victim"));
        Assert.Contains("victim.OnDestroy", Journal);
        Assert.Same(copy, World.Find("Coin"));
        // A parent from a different world is refused, and the refused copy leaves no object behind
        // in either case checked here.
        Assert.Throws<ArgumentException>(() => other.Instantiate(new CodeTemplate("Stray", w => new GameObject(w, "stray")), holder));
        Assert.Null(other.Find("Stray"));
    }
}
