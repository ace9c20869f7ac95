/*
 * Follows template instances through their whole life: parsed from JSON, copied into a world with
 * overrides applied and references bound, edited through a ContentDraft, and written back as
 * instances. The tests share the fixture library's Street template, which holds four instances,
 * and most compare either the live objects or the exact text written. Broken files and template
 * cycles must fail while parsing, with an error that names file, line, column, object and field.
 * The last test counts values read and bytes allocated, to show that copying a loaded template
 * does not go back to its authored values.
 */
using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Content;

/// <summary>Templates placed inside other templates and scenes: built at load time, written back as instances.</summary>
[Collection(AllocationCollection.Name)]
public class TemplateInstanceTests : IDisposable
{
    private readonly World _world = new(seed: 1) { RethrowExceptions = true };
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so neither loaded templates nor
    /// the ValuesRead count carry over from one test to another.
    /// </summary>
    private readonly ContentLibrary _library = new(ContentLoadingTests.FixtureRoot);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Compares by distance because positions and Euler angles are floats that may pick up rounding
    /// on the way through a transform; exact equality would be brittle.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Takes the root of a lamp, not the bulb itself. A missing child or component ends in a
    /// NullReferenceException here rather than in a failed assertion.
    /// </summary>
    private static FixtureKinds Bulb(Transform lamp) => lamp.Find("Bulb")!.GameObject.GetComponent<FixtureKinds>()!;

    /// <summary>
    /// Lamp A stands for the plain copy and Lamp B for the overridden one. AssertSame checks matter
    /// more than names here: both lamps have a Bulb, so a reference bound into the wrong copy would
    /// still have the right name.
    /// </summary>
    [Fact]
    public void InstancesAreCopiesOfTheirTemplateWithTheirOverridesAndReferencesBound()
    {
        var street = _world.Instantiate(_library.LoadTemplate("resources/Street"));
        var a = street.Transform.Find("Lamp A")!;
        var b = street.Transform.Find("Lamp B")!;

        // A plain copy: the template's objects, its references pointing into this copy, placed by the instance.
        Assert.Equal(["Pole", "Bulb"], Children(a));
        Near(new Vector3(1, 0, 0), a.LocalPosition);
        Assert.Same(a.Find("Bulb"), a.GameObject.GetComponent<FixtureProbe>()!.anchor);
        Assert.Equal(("#ffffffff", 2f), (Bulb(a).tint.ToHex(), Bulb(a).speed));
        // The containing file names the instance's root by the instance's id.
        Assert.Same(a, street.GetComponent<FixtureProbe>()!.anchor);

        // Overrides of the root and of a child, references naming the containing file's objects, an added child.
        Assert.Equal("Player", b.GameObject.Tag);
        Near(new Vector3(0, 90, 0), b.LocalEulerAngles);
        Assert.Same(street.GetComponent<FixtureProbe>(), b.GameObject.GetComponent<FixtureProbe>()!.partner);
        Assert.Same(b.Find("Bulb"), b.GameObject.GetComponent<FixtureProbe>()!.anchor);
        Near(new Vector3(0, 4, 0), b.Find("Bulb")!.LocalPosition);
        Assert.Equal("#ff0000ff", Bulb(b).tint.ToHex());
        Assert.Same(a.GameObject, Bulb(b).target);
        Assert.Equal(["Pole", "Bulb", "Sign"], Children(b));

        // Without a name the instance takes the template's; a template inside a template takes outer overrides too.
        Assert.NotNull(street.Transform.Find("Lamp"));
        // A plain Lamp has speed 2. The 4 on Left comes from an override that Street puts on the
        // pair under the path Left/Bulb, so it reaches through two levels of template.
        var pair = street.Transform.Find("LampPair")!;
        Assert.Equal((4f, 3f), (Bulb(pair.Find("Left")!).speed, Bulb(pair.Find("Right")!).speed));

        // Overrides stay with their instance: the template itself is untouched.
        var plain = _world.Instantiate(_library.LoadTemplate("resources/Props/Lamp"));
        Assert.Equal(("#ffffffff", 2f), (Bulb(plain.Transform).tint.ToHex(), Bulb(plain.Transform).speed));
    }

    /// <summary>
    /// Direct children only, in sibling order, so comparing the list also checks that an added
    /// child such as Sign comes after the template's own.
    /// </summary>
    private static List<string> Children(Transform t)
    {
        var names = new List<string>();
        for (int i = 0; i < t.ChildCount; i++) names.Add(t.GetChild(i).GameObject.Name);
        return names;
    }

    [Fact]
    public void InstancesAreWrittenBackAsInstancesCarryingOnlyWhatDiffersFromTheirTemplate()
    {
        var draft = ContentDraft.Of(_world, _library.LoadTemplate("resources/Street"));
        string text = draft.Write();
        // Splitting on the key gives one piece more than its occurrences, hence the minus one:
        // Lamp A, Lamp B, the unnamed Lamp and LampPair make four.
        Assert.Equal(4, text.Split("\"template\":").Length - 1);
        // Pole belongs to the Lamp template and Street changes nothing on it, so its name turning
        // up would mean an instance had been written out in full.
        Assert.DoesNotContain("\"Pole\"", text);
        Assert.Contains("\"Left/Bulb\": { \"FixtureKinds\": { \"speed\": 4 } }", text);
        // Writing, parsing and writing again must give the same text; otherwise each save by a
        // tool would alter the file further.
        Assert.Equal(text, ContentDraft.Of(_world, _library.ParseTemplate("resources/Street", text)).Write());

        // An authoring tool edits the copies: each change becomes an override, an added copy an instance.
        var root = draft.Roots[0].Transform;
        var a = root.Find("Lamp A")!;
        a.Find("Pole")!.GameObject.GetComponent<FixtureKinds>()!.speed = 5;
        a.Find("Bulb")!.LocalPosition = new Vector3(0, 6, 0);
        a.Find("Bulb")!.GameObject.SetActive(false);
        // This copy never stood in the file; it is made straight from the template and only
        // parented under the draft's root. Write must still recognise it as an instance, and
        // leaves out the name because it is the template's own.
        var added = _world.Instantiate(_library.LoadTemplate("resources/Props/Lamp"), root);
        added.Transform.LocalPosition = new Vector3(0, 0, 20);
        string edited = draft.Write();
        Assert.Contains("\"Pole\": { \"FixtureKinds\": { \"speed\": 5 } }", edited);
        // Two separate edits to one object are gathered in a single entry that holds only the
        // changed fields.
        Assert.Contains("\"Bulb\": { \"active\": false, \"position\": [0, 6, 0] }", edited);
        Assert.Contains("{ \"template\": \"Props/Lamp\", \"position\": [0, 0, 20] }", edited);

        var reread = _world.Instantiate(_library.ParseTemplate("resources/Street", edited)).Transform;
        Assert.Equal(5f, reread.Find("Lamp A/Pole")!.GameObject.GetComponent<FixtureKinds>()!.speed);
        Assert.False(reread.Find("Lamp A/Bulb")!.GameObject.ActiveSelf);
        // Street's four instances and the added lamp.
        Assert.Equal(5, reread.ChildCount);
    }

    [Fact]
    public void ASceneHoldsInstancesAmongItsRootsAndWritesThemBack()
    {
        // The comparison at the end is exact, so this literal has to keep the writer's own layout.
        // The blank last line gives the text its closing newline, and carriage returns are
        // stripped there because a raw string takes the line endings of the source file.
        const string text = """
            {
              "objects": [
                { "template": "Props/Lamp", "id": "lamp", "position": [0, 0, 4] },
                { "name": "Watcher", "components": [{ "$type": "FixtureProbe", "anchor": { "ref": "lamp" } }] }
              ]
            }

            """;
        var scene = _library.ParseScene("scenes/Street.json", text);
        _world.Scenes.SetBuildList([scene]);
        _world.Scenes.LoadSceneNow(0);
        var lamp = _world.Find("Lamp")!;
        // Watcher reaches the instance by the id given in the scene, while the lamp's own anchor
        // on the next line must still resolve inside the lamp, by the template's ids.
        Assert.Same(lamp.Transform, _world.Find("Watcher")!.GetComponent<FixtureProbe>()!.anchor);
        Assert.Same(lamp.Transform.Find("Bulb"), lamp.GetComponent<FixtureProbe>()!.anchor);
        Assert.Equal(text.Replace("\r", ""), ContentDraft.Of(_world, scene).Write());
    }

    [Fact]
    public void ACopyWhoseStructureNoLongerMatchesItsTemplateIsRefusedByName()
    {
        var draft = ContentDraft.Of(_world, _library.LoadTemplate("resources/Street"));
        var root = draft.Roots[0].Transform;
        // An instance takes no components list, and an override may only name a component the
        // template has, so an added component cannot be expressed. Write must refuse rather than
        // drop it silently.
        root.Find("Lamp A/Pole")!.GameObject.AddComponent<FixtureProbe>();
        var e = Assert.Throws<InvalidOperationException>(() => draft.Write());
        Assert.Contains("Lamp A/Pole: a copy of template 'Props/Lamp'", e.Message);

        var other = ContentDraft.Of(_world, _library.LoadTemplate("resources/Street"));
        // A containing file can refer to an instance's root by the instance's id, but ids inside
        // the template are not visible to it. Lamp A's Pole therefore has no name that Lamp B's
        // override could use.
        other.Roots[0].Transform.Find("Lamp B")!.GameObject.GetComponent<FixtureProbe>()!.anchor = other.Roots[0].Transform.Find("Lamp A/Pole");
        e = Assert.Throws<InvalidOperationException>(() => other.Write());
        Assert.Contains("refers to", e.Message);
        Assert.Contains("inside a template instance", e.Message);
    }

    /// <summary>Each broken file marks with '»' the value its error must point at.</summary>
    public static TheoryData<string, string, string> BrokenInstances => new()
    {
        { """{ "name": "R", "children": [{ "template": »"Props/Nope" }] }""",
          "object 'R/Props/Nope', field 'template': ", "no such template 'Props/Nope' (resources/Props/Nope.json does not exist)" },
        { """{ "name": "R", "children": [{ "template": »"Props/Lmap" }] }""",
          "object 'R/Props/Lmap', field 'template': ", "did you mean 'Props/Lamp'?" },
        { """{ "name": "R", "children": [{ "template": "Props/Lamp", "overrides": { »"Shade": { "tag": "x" } } }] }""",
          "object 'R/Lamp', field 'overrides.Shade': ", "template 'resources/Props/Lamp' has no object 'Shade'" },
        { """{ "name": "R", "children": [{ "template": "Props/Lamp", "overrides": { »"Blub": { "tag": "x" } } }] }""",
          "object 'R/Lamp', field 'overrides.Blub': ", "did you mean 'Bulb'?" },
        { """{ "name": "R", "children": [{ "template": "Props/Lamp", "overrides": { "Bulb": { »"MeshRenderer": {} } } }] }""",
          "object 'R/Lamp/Bulb', field 'MeshRenderer': ", "no component 'MeshRenderer'" },
        { """{ "name": "R", "children": [{ "template": "Props/Lamp", "overrides": { "Bulb": { "FixtureKinds": { »"nope": 1 } } } }] }""",
          "object 'R/Lamp/Bulb', field 'FixtureKinds.nope': ", "FixtureKinds has no field 'nope'" },
        { """{ "name": "R", "children": [{ "template": "Props/Lamp", "overrides": { "Bulb": { "FixtureKinds": { "speed": »[1e39, 0, 0] } } } }] }""",
          "object 'R/Lamp/Bulb', field 'FixtureKinds.speed': ", "expected a number" },
        { """{ "name": "R", "children": [{ "template": "Props/Lamp", "overrides": { ".": { »"position": [1, 2, 3] } } }] }""",
          "object 'R/Lamp', field 'position': ", "set \"position\" on the instance itself" },
        { """{ "name": "R", "children": [{ "template": "Props/Lamp", »"components": [] }] }""",
          "object 'R/Lamp', field 'components': ", "does not take \"components\"" },
        // The template's own ids are not names in the containing file.
        { """{ "name": "R", "components": [{ "$type": "FixtureProbe", "anchor": { "ref": »"bulb" } }], "children": [{ "template": "Props/Lamp" }] }""",
          "object 'R', field 'FixtureProbe.anchor': ", "no object with id 'bulb'" },
        { """{ "name": "R", "children": [{ "template": "Props/Lamp", "position": [»1e39, 30, 0] }] }""",
          "object 'R/Lamp', field 'position[0]': ", "out of range" },
    };

    /// <summary>
    /// The mark is taken out before parsing, so the position is that of the value in the clean
    /// text. In the first row 42 characters stand before the mark, and the message must start with
    /// broken.json(1,43). The place is checked as a prefix, the problem only as a part of the
    /// message.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenInstances))]
    public void ABrokenInstanceIsReportedAtTheValueAtFaultWithItsObjectAndField(string marked, string where, string problem)
    {
        var (text, line, column) = MarkedText.Split(marked);
        var e = Assert.Throws<ContentException>(() => _library.ParseTemplate("broken", text));
        Assert.StartsWith($"broken.json({line},{column}): error: {where}", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void AnInstanceOfABrokenTemplateIsReportedAtTheInstanceAndThenInTheTemplate()
    {
        // The broken template lives in a temporary root of its own, so the shared fixtures stay
        // loadable.
        string root = Directory.CreateTempSubdirectory("glidepath-broken-template-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "resources", "Props"));
            File.WriteAllText(Path.Combine(root, "resources", "Props", "Bent.json"), "{\n  \"name\": \"Bent\",\n  \"layer\": 40\n}\n");
            // The instance's template value starts at column 30 of the second line, and the 40 in
            // Bent.json at column 12 of the third; the two lines expected below carry these
            // positions.
            var e = Assert.Throws<ContentException>(() => new ContentLibrary(root).ParseTemplate("resources/Street",
                "{ \"name\": \"Street\",\n  \"children\": [{ \"template\": \"Props/Bent\" }] }"));
            Assert.Equal(
                "resources/Street.json(2,30): error: object 'Street/Props/Bent', field 'template': template 'Props/Bent' cannot be loaded; its error follows\n" +
                "resources/Props/Bent.json(3,12): error: object 'Bent', field 'layer': a layer lies in 0..31, not 40", e.Message);
            // The expected text is 39 characters long, hence the cut. It checks that the prefix is
            // put before the nested second line as well, not just at the start of the message.
            Assert.Equal("content/resources/Props/Bent.json(3,12)", e.Describe("content/").Split('\n')[1][..39]);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    public static TheoryData<string, string, string[]> Cycles => new()
    {
        // An instance of itself, and a template field that leads back to the template.
        { "resources/Loop", """{ "name": "Loop", "children": [{ "template": "Loop" }] }""", ["resources/Loop.json -> resources/Loop.json"] },
        { "resources/Loop", """{ "name": "Loop", "components": [{ "$type": "FixtureKinds", "prefab": { "asset": "resources/Loop" } }] }""",
          ["resources/Loop.json -> resources/Loop.json"] },
        // Through two files: an instance one way, a template field the other.
        { "resources/Start", """{ "name": "Start", "children": [{ "template": "Cycle/Ping" }] }""",
          ["resources/Cycle/Ping.json -> resources/Cycle/Pong.json -> resources/Cycle/Ping.json"] },
    };

    /// <summary>
    /// The error's File is the file whose parsing began, but the chain holds only the loop itself.
    /// For Start, which leads into Ping, then Pong, then Ping again, the chain begins at Ping and
    /// Start appears only as the File.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cycles))]
    public void TemplateCyclesAreContentErrorsNamingTheFilesOfTheCycle(string asset, string text, string[] chain)
    {
        var e = Assert.Throws<ContentException>(() => _library.ParseTemplate(asset, text));
        Assert.Equal(asset + ".json", e.File);
        Assert.Contains("template cycle: " + chain[0], e.Message);
        // The failed load leaves nothing behind that would make a sound template look like part of a cycle.
        Assert.Equal("LampPair", _library.LoadTemplate("resources/Props/LampPair").Name);
    }

    [Fact]
    public void APreparedTemplateIsCopiedWithoutReadingItsFieldsAgain()
    {
        var street = _library.LoadTemplate("resources/Street");
        long read = _library.ValuesRead;
        // Guards the comparison below: a counter that stayed at zero would make it pass without
        // proving anything.
        Assert.True(read > 0);
        for (int i = 0; i < 5; i++) _world.Instantiate(street);
        Assert.Equal(read, _library.ValuesRead);

        // What a copy allocates does not grow with its authored values: the same objects with their fields left at
        // the defaults cost as much.
        var bare = _library.ParseTemplate("resources/Bare", """
            { "name": "Lamp", "components": [{ "$type": "FixtureProbe" }],
              "children": [{ "name": "Pole", "components": [{ "$type": "FixtureKinds" }] }, { "name": "Bulb", "components": [{ "$type": "FixtureKinds" }] }] }
            """);
        var lamp = _library.LoadTemplate("resources/Props/Lamp");
        // Bare has the same objects, names and components as Lamp, so the difference leaves only
        // the cost of authored values. The 64 bytes either way leave room for list growth that
        // falls into one run and not the other.
        Assert.InRange(BytesPerCopy(lamp) - BytesPerCopy(bare), -64, 64);
    }

    /// <summary>
    /// Average bytes allocated on this thread for one copy. The copies stay in the world, so its
    /// lists may still grow during the count; a single 12,800-byte growth, spread over 200 copies,
    /// would add 64 to the result.
    /// </summary>
    private long BytesPerCopy(Template template)
    {
        const int copies = 200;
        for (int i = 0; i < 20; i++) _world.Instantiate(template); // warm up the world's lists and the build table
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < copies; i++) _world.Instantiate(template);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / copies;
    }
}
