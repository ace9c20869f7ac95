/*
 * Checks that a template copied through BeginInstantiate and repeated Step calls ends up like one
 * made by Instantiate, and that a copy failing midway is taken down again. Each test writes its
 * JSON under a temporary root with Write, loads a template through a ContentLibrary on that root,
 * and advances the build by hand. Describe turns a tree into lines of text, so the whole copy can
 * be destroyed before the sliced one is compared with it.
 */
namespace Glidepath.Engine.Tests.Content;

/// <summary>A template copy built a slice at a time: the same tree as a whole build, and nothing awake before it is done.</summary>
public sealed class SlicedBuildTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("glidepath-sliced-").FullName;
    private readonly World _world = new(seed: 1) { RethrowExceptions = true };

    public void Dispose()
    {
        _world.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The tree is laid out so that references cross slices: the root's partner is Last, near the
    /// end of the nine objects, and Last refers on to its own child First. Off is inactive, which
    /// gives a probe that must stay asleep even once the root is switched on.
    /// </summary>
    private ContentLibrary Library()
    {
        Write("resources/Leaf.json", """
            { "name": "Leaf", "components": [{ "$type": "FixtureProbe" }], "children": [{ "name": "Vein" }] }
            """);
        Write("resources/Tree.json", """
            { "name": "Tree", "components": [{ "$type": "FixtureProbe", "partner": { "ref": "last" }, "anchor": { "ref": "off" } }],
              "children": [
                { "name": "Trunk", "components": [{ "$type": "FixtureProbe", "partner": { "ref": "last" } }] },
                { "template": "Leaf", "name": "LeafA" },
                { "name": "Off", "id": "off", "active": false, "components": [{ "$type": "FixtureProbe" }] },
                { "template": "Leaf", "name": "LeafB" },
                { "name": "Last", "id": "last", "components": [{ "$type": "FixtureProbe", "partner": { "ref": "first" } }],
                  "children": [{ "name": "First", "id": "first", "components": [{ "$type": "FixtureProbe" }] }] } ] }
            """);
        return new ContentLibrary(_root);
    }

    private void Write(string file, string text)
    {
        string path = Path.Combine(_root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Lists a parent before its children, in sibling order, so a moved or missing object changes
    /// the result too. A missing probe and an unset reference both print as an empty name.
    /// </summary>
    private static List<string> Describe(GameObject root)
    {
        var lines = new List<string>();
        void Walk(Transform t, string path)
        {
            var go = t.GameObject;
            var probe = go.GetComponent<FixtureProbe>();
            lines.Add($"{path} active={go.ActiveSelf} partner={probe?.partner?.GameObject.Name} anchor={probe?.anchor?.GameObject.Name}");
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), path + "/" + t.GetChild(i).GameObject.Name);
        }
        Walk(root.Transform, root.Name);
        return lines;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(1000)]
    public void ASlicedCopyIsTheWholeCopyAndWakesOnlyWhenItsRootIsSwitchedOn(int perStep)
    {
        var template = Library().LoadTemplate("resources/Tree");
        var whole = _world.Instantiate(template);
        var expected = Describe(whole);
        EngineObject.DestroyImmediate(whole);

        var build = _world.BeginInstantiate(template);
        int steps = 0;
        while (true)
        {
            int before = build.Made;
            bool done = build.Step(perStep);
            steps++;
            Assert.True(build.Made - before <= perStep, $"a step of {perStep} made {build.Made - before} objects");
            _world.Step(1f / 60f); // the world goes on between slices
            // Without includeInactive, probes under a switched-off object could drop out of the
            // list, and the check would then pass on nothing.
            Assert.All(build.Root!.GetComponentsInChildren<FixtureProbe>(includeInactive: true), p => Assert.False(p.Woke, p.GameObject.Name + " woke"));
            if (done) break;
        }
        Assert.Equal(build.Total, build.Made);
        // Division rounded up: nine objects take 9, 3 and 1 steps at 1, 3 and 1000 a step, which
        // leaves no room for an extra step that only binds.
        Assert.Equal((build.Total + perStep - 1) / perStep, steps); // the fields are bound with the last slice

        var root = build.Root!;
        Assert.False(root.ActiveSelf);
        root.SetActive(true);
        Assert.Equal(expected, Describe(root));
        var awake = root.GetComponentsInChildren<FixtureProbe>(includeInactive: true);
        // Off is still inactive here, so its probe must not have woken, while the probes of active
        // objects must have.
        Assert.All(awake, p => Assert.Equal(p.GameObject.ActiveInHierarchy, p.Woke));
        Assert.True(root.GetComponent<FixtureProbe>()!.PartnerSeenInAwake); // references across slices were bound before waking
    }

    [Fact]
    public void ACopyThatFailsPartWayLeavesNothingBehind()
    {
        Write("resources/Brittle.json", """
            { "name": "Brittle", "children": [{ "name": "Fine" }, { "name": "Child", "components": [{ "$type": "FixtureHolder", "brittle": {} }] }] }
            """);
        var template = new ContentLibrary(_root).LoadTemplate("resources/Brittle");
        var build = _world.BeginInstantiate(template);
        // This step makes Brittle and Fine, two of the three objects. Finding Fine now shows that
        // the nulls below come from the failed build being undone, not from objects that were
        // never made.
        Assert.False(build.Step(2));
        Assert.NotNull(_world.Find("Fine"));
        var e = Assert.Throws<ContentException>(() => build.Step(10));
        Assert.Contains("no entry 'spin' in the table", e.Message);
        Assert.Null(_world.Find("Brittle"));
        Assert.Null(_world.Find("Fine"));
        Assert.Null(build.Root);
    }
}
