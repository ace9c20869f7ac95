/*
 * Loads JSON scenes, templates and configuration assets through a ContentLibrary and checks that
 * good content becomes the tree it describes, while bad content fails with an error naming the
 * file and the place at fault. Parsing yields a template or asset and leaves the world alone;
 * Instantiate or a scene load then builds the objects, binds their references and wakes them, so a
 * failure can belong to either stage. The world and the library belong to one test, but the class
 * registry behind ContentTypes is static and outlives it. Tests that need special files on disk
 * build a temporary root and delete it in a finally block.
 */
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Content;

/// <summary>
/// xUnit constructs this class anew for each test case and disposes it afterwards, so objects in
/// the world and assets cached by the library do not carry over from one case to the next.
/// </summary>
public class ContentLoadingTests : IDisposable
{
    /// <summary>
    /// Lies beside the test binaries, not in the source tree, so a new fixture has to be copied to
    /// the output folder before a test can load it.
    /// </summary>
    public static readonly string FixtureRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures");

    /// <summary>
    /// With RethrowExceptions set, a callback that throws fails the test. The test about logged
    /// callbacks makes its own world without the flag, because there the error must end up in the
    /// log.
    /// </summary>
    private readonly World _world = new(seed: 1) { RethrowExceptions = true };
    private readonly ContentLibrary _library = new(FixtureRoot);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Compares by distance, not by equality, because angles that pass through a quaternion come
    /// back with rounding error. The whole vector may be off by less than 0.0001, not each axis by
    /// that much.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void SceneWithEveryValueKindLoadsIntoTheExpectedTree()
    {
        // Only reads the file: the scene becomes live objects at LoadSceneNow, whose argument is
        // an index into the build list. The list set below holds one scene, so index 0 is this
        // one.
        var scene = _library.LoadScene("scenes/AllKinds.json");
        Assert.Equal("AllKinds", scene.Name);
        _world.Scenes.SetBuildList([scene]);
        _world.Scenes.LoadSceneNow(0);

        var holder = _world.Find("Holder")!;
        Assert.Equal(("Player", 17), (holder.Tag, holder.Layer));
        Near(new Vector3(1, 2, 3), holder.Transform.Position);
        Near(new Vector3(0, 90, 0), holder.Transform.EulerAngles);
        Near(new Vector3(2, 2, 2), holder.Transform.LocalScale);
        var spawn = holder.Transform.Find("Spawn")!;
        // Find also returns a child that is switched off; otherwise the null result would break
        // this line before the assertion ran.
        Assert.False(holder.Transform.Find("Hidden")!.GameObject.ActiveSelf);

        var k = holder.GetComponent<FixtureKinds>()!;
        Assert.Equal(7.5f, k.MoveSpeed); // private field of the base class
        Assert.True(k.flag);
        // Values chosen to expose narrowing: 9000000000 does not fit an int, whose maximum is
        // 2147483647, and 0.1 read by way of a float would come back as about 0.1000000015 and
        // fail the exact comparison.
        Assert.Equal((-4, 9000000000L, 0.25f, 0.1), (k.count, k.big, k.speed, k.precise));
        Assert.Equal("quote \" and ünïcode", k.label);
        Assert.Equal(FixtureMood.Angry, k.mood);
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3)), (k.v2, k.v3));
        // Content gives the rotation as angles but the field holds a quaternion, so it is turned
        // back into angles and compared with a tolerance.
        Near(new Vector3(10, 0, 0), Euler.FromQuaternion(k.turn));
        Assert.Equal(new Vector2Int(3, -5), k.cell);
        Assert.Equal("#ff000080", k.tint.ToHex());
        Assert.True(k.mask.Contains(17));
        Assert.Equal([1, 2, 3], k.numbers);
        Assert.Equal(["a", "b"], k.words);
        Assert.Equal((9, 1f, 2f), (k.settings.count, k.settings.range.min, k.settings.range.max));
        Assert.Equal((-1f, 1f), (k.range.min, k.range.max));
        // Collection requires exactly two items in this order, and IsType accepts only the exact
        // class. Together they show that a list declared with the abstract FixtureStep keeps the
        // concrete class named for each item.
        Assert.Collection(k.steps,
            s => Assert.Equal(("hold", 0.5f), (Assert.IsType<FixtureWait>(s).label, s.duration)),
            s => Assert.Equal(new Vector3(0, 4, 0), Assert.IsType<FixtureJump>(s).height));

        // One id, three kinds of reference: the field's type decides.
        Assert.Same(spawn.GameObject, k.target);
        Assert.Same(spawn, k.point);
        var other = _world.Find("Other")!;
        // The probe sits on a different object from the field that refers to it, and its own
        // anchor points back to Spawn, so references resolve across the whole scene, not just
        // within one object.
        Assert.Same(other.GetComponent<FixtureProbe>(), k.probe);
        Assert.Same(spawn, k.probe!.anchor);
        // FixtureProbe records in Awake whether its partner was already set. Checking partner here
        // instead would prove nothing about order, since by now the load has finished.
        Assert.True(k.probe.PartnerSeenInAwake, "references are bound before Awake");

        // Sameness matters more than equal contents: a reference in a file and a direct
        // LoadTemplate call must reach the one template the library keeps for that path.
        Assert.Same(_library.LoadTemplate("resources/Pickup"), k.prefab);
        Assert.Equal("Pickup", k.prefab!.Name);
        Assert.Equal(("config/Settings", 3), (k.config!.AssetPath, k.config.MaxLevelsInGame));
        Assert.Equal("sprites/coin", k.icon!.Path);
        Assert.True(File.Exists(k.icon.FilePath));

        // A class with a field of its own named "type" is named by "$type".
        Assert.Equal(FixtureMood.Angry, other.GetComponent<FixtureMenuScreen>()!.Type);
    }

    /// <summary>Each broken file marks with '»' the value its error must point at.</summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { """{ "name": "Root", "components": [{ "$type": »"NoSuchThing" }] }""",
          "object 'Root', field 'components[0]': ", "unknown component type 'NoSuchThing'" },
        { """{ "name": "Root", "components": [{ "$type": »"FixtureProbr" }] }""",
          "object 'Root', field 'components[0]': ", "unknown component type 'FixtureProbr'; did you mean 'FixtureProbe'?" },
        { """{ "name": "Root", "children": [{ "name": "Child", "components": [{ "$type": "FixtureProbe", »"nope": 1 }] }] }""",
          "object 'Root/Child', field 'FixtureProbe.nope': ", "FixtureProbe has no field 'nope'" },
        { """{ "name": "Root", "components": [{ "$type": "FixtureProbe", »"ancor": null }] }""",
          "object 'Root', field 'FixtureProbe.ancor': ", "FixtureProbe has no field 'ancor'; did you mean 'anchor'?" },
        { """{ "name": "Root", "components": [{ "$type": "FixtureKinds", "speed": »"fast" }] }""",
          "object 'Root', field 'FixtureKinds.speed': ", "expected a number, found the string \"fast\"" },
        { """{ "name": "Root", "components": [{ "$type": "FixtureKinds", "count": »1.5 }] }""",
          "object 'Root', field 'FixtureKinds.count': ", "whole number" },
        { """{ "name": "Root", "components": [{ "$type": "FixtureKinds", "mood": »"Sleepy" }] }""",
          "object 'Root', field 'FixtureKinds.mood': ", "expected one of FixtureMood Calm, Angry" },
        { """{ "name": "Root", "components": [{ "$type": "FixtureKinds", "mood": »"angry" }] }""",
          "object 'Root', field 'FixtureKinds.mood': ", "did you mean 'Angry'?" },
        { """{ "name": "Root", "components": [{ "$type": "FixtureKinds", "v3": »[1, 2] }] }""",
          "object 'Root', field 'FixtureKinds.v3': ", "[x, y, z]" },
        { """{ "name": "Root", "components": [{ "$type": "FixtureKinds", "steps": [»{ "duration": 1 }] }] }""",
          "object 'Root', field 'FixtureKinds.steps[0]': ", "needs \"$type\"" },
        { """{ "name": "Root", "components": [{ "$type": "FixtureKinds", "target": { "ref": »"ghost" } }] }""",
          "object 'Root', field 'FixtureKinds.target': ", "no object with id 'ghost'" },
        { """{ "name": "Root", "id": "spawn", "components": [{ "$type": "FixtureKinds", "target": { "ref": »"spwan" } }] }""",
          "object 'Root', field 'FixtureKinds.target': ", "no object with id 'spwan' in this file; did you mean 'spawn'?" },
        { """{ "name": "Root", "id": "me", "components": [{ "$type": "FixtureKinds", "probe": { "ref": »"me" } }] }""",
          "object 'Root', field 'FixtureKinds.probe': ", "object 'Root' (id 'me') has no FixtureProbe" },
        { """{ "name": "Root", "components": [{ "$type": "FixtureKinds", "prefab": { "asset": »"resources/Missing" } }] }""",
          "object 'Root', field 'FixtureKinds.prefab': ", "no such template 'resources/Missing' (resources/Missing.json does not exist)" },
        { """{ "name": "Root", "components": [{ "$type": "FixtureKinds", "prefab": { "asset": »"resources/Pickpu" } }] }""",
          "object 'Root', field 'FixtureKinds.prefab': ", "; did you mean 'resources/Pickup'?" },
        { """{ "name": "Root", "components": [{ "$type": "FixtureKinds", "icon": { "asset": »"../../etc/passwd" } }] }""",
          "object 'Root', field 'FixtureKinds.icon': ", "has a segment starting with '.'" },
        { """{ "name": "Root", »"colour": "#fff" }""", "object 'Root', field 'colour': ", "unknown object property" },
        { """{ "name": "Root", »"postion": [0, 1, 0] }""", "object 'Root', field 'postion': ", "unknown object property; did you mean 'position'?" },
        // Numbers too large for their field are refused, in an array as in a plain field.
        { """{ "name": "Root", "position": [»1e39, 30, 0] }""", "object 'Root', field 'position[0]': ", "1e39 is out of range for a float" },
        { """{ "name": "Root", "components": [{ "$type": "FixtureKinds", "v2": [0, »-1e39] }] }""",
          "object 'Root', field 'FixtureKinds.v2[1]': ", "out of range for a float" },
        { """{ "name": "Root", "components": [{ "$type": "FixtureKinds", "speed": »1e39 }] }""", "object 'Root', field 'FixtureKinds.speed': ", "out of range for a float" },
        { """{ "name": "Root", "components": [{ "$type": "FixtureKinds", "precise": »1e400 }] }""", "object 'Root', field 'FixtureKinds.precise': ", "out of range" },
        // Run-time state is not a setting, and "type" is not the class key.
        { """{ "name": "Root", "components": [{ "$type": "FixtureProbe", »"_partnerSeenInAwake": true }] }""",
          "object 'Root', field 'FixtureProbe._partnerSeenInAwake': ", "run-time state, not a setting" },
        { """{ "name": "Root", "components": [»{ "type": "FixtureProbe" }] }""", "object 'Root', field 'components[0]': ", "needs \"$type\"" },
        // The parser's own error, in its words, at its place: once, 1-based.
        { "{ \"name\": \"Root\",\n  \"layer\": »}", "", "malformed JSON: '}' is an invalid start of a value." },
        // Columns count characters, not the bytes of their UTF-8.
        { "{ \"name\": \"Wür\",\n  \"tag\": \"Ärger\", \"layer\": »32 }", "object 'Wür', field 'layer': ", "a layer lies in 0..31, not 32" },
    };

    /// <summary>
    /// Runs once per row of BrokenFiles. A row gives the marked text, the object and field part of
    /// the message, and a piece of the explanation; the part is empty where the text is not valid
    /// JSON and no object can be named.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileIsReportedAtTheValueAtFaultWithItsObjectAndField(string marked, string where, string problem)
    {
        var (text, line, column) = MarkedText.Split(marked);
        // The name is passed without an extension, and errors report it as broken.json. No such
        // file is needed, since the text is handed over directly.
        var e = Assert.Throws<ContentException>(() => _library.ParseTemplate("broken", text));
        Assert.Equal(("broken.json", line, column), (e.File, e.Line, e.Column));
        Assert.StartsWith($"broken.json({line},{column}): error: {where}", e.Message);
        Assert.Contains(problem, e.Message);
        // The JSON reader of .NET ends its own messages with LineNumber and a byte position. That
        // tail has to be cut off, or the error would give a second, zero-based position beside the
        // one at its front.
        Assert.DoesNotContain("LineNumber", e.Message);
        Assert.Single(e.Message.Split('\n'));
    }

    /// <summary>
    /// Parsing succeeds here, since the empty braces are a well-formed value for the field. The
    /// error arises in Instantiate, when the FixtureBrittle constructor throws halfway through the
    /// tree.
    /// </summary>
    [Fact]
    public void AFailureWhileBuildingNamesTheFileObjectAndComponentAndLeavesNothingBehind()
    {
        var template = _library.ParseTemplate("resources/Brittle", """
            // The table has no entry the holder asks for.
            { "name": "Root", "children": [{ "name": "Child", "components": [{ "$type": "FixtureHolder", "brittle": {} }] }] }
            """);
        int before = _world.Objects.Count;
        var e = Assert.Throws<ContentException>(() => _world.Instantiate(template));
        Assert.Equal("resources/Brittle.json(2,105): error: object 'Root/Child', field 'FixtureHolder.brittle': building it failed: KeyNotFoundException: no entry 'spin' in the table", e.Message);
        Assert.IsType<KeyNotFoundException>(e.InnerException);
        // The objects are counted only after a step, so that work put off until the next step has
        // had its turn before the world is compared with its earlier state.
        _world.Step(0.02f);
        Assert.Equal(before, _world.Objects.Count);
    }

    /// <summary>
    /// Unlike a constructor that fails during the build, a callback that throws does not stop
    /// Instantiate in a world without RethrowExceptions. The call returns, and one logged error
    /// carries the path of the object, the component and the callback.
    /// </summary>
    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    public void ACallbackThatThrowsWhileABuildWakesIsLoggedWithTheFileObjectAndComponent(string callback)
    {
        // Two dollar signs make double braces the placeholder, so the single braces stay literal
        // JSON. The failIn value must be set before waking starts, because FixtureFaulty reads it
        // in Awake and OnEnable.
        var template = _library.ParseTemplate("resources/Faulty", $$"""
            { "name": "Root", "children": [{ "name": "Camera", "components": [{ "$type": "FixtureFaulty", "failIn": "{{callback}}" }] }] }
            """);
        using var world = new World(seed: 1);
        using var log = Log.Capture();
        world.Instantiate(template);
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith($"resources/Faulty.json: object 'Root/Camera', component 'FixtureFaulty', {callback}: InvalidOperationException: no airplane to follow", error);
    }

    [Fact]
    public void TemplateCopiesAreIndependentTreesWithTheirReferencesRemapped()
    {
        // Resources.Load looks below the resources folder, so "Pickup" stands for
        // resources/Pickup. Loading it twice gives the same template, which is what makes separate
        // copies from it worth checking.
        var template = Resources.Load(_library, "Pickup");
        Assert.Same(template, Resources.Load(_library, "Pickup"));

        var a = _world.Instantiate(template);
        var b = _world.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Equal(("Pickup", "Pickup"), (a.Name, b.Name));
        Near(new Vector3(0, 1, 0), a.Transform.Position);
        // The position given to Instantiate replaces the template's own and is not added to it:
        // the result is (5, 0, 0), not (5, 1, 0).
        Near(new Vector3(5, 0, 0), b.Transform.Position);

        // Each reference must lead to an object inside the same copy. If remapping were skipped,
        // both copies would share one target and these checks would fail for at least one of them.
        foreach (var copy in new[] { a, b })
        {
            var glow = copy.Transform.Find("Glow")!;
            var rootProbe = copy.GetComponent<FixtureProbe>()!;
            Assert.Same(glow.GameObject.GetComponent<FixtureProbe>(), rootProbe.partner);
            Assert.Same(glow, rootProbe.anchor);
            Assert.Same(glow.GameObject, glow.GameObject.GetComponent<FixtureKinds>()!.target);
        }

        // Mutable values are fresh per copy; configuration assets are shared.
        var ka = a.GetComponentInChildren<FixtureKinds>()!;
        var kb = b.GetComponentInChildren<FixtureKinds>()!;
        Assert.NotSame(ka.steps, kb.steps);
        Assert.NotSame(ka.settings, kb.settings);
        Assert.Same(ka.config, kb.config);
        Assert.Same(_library.LoadConfig<FixtureConfig>("config/Settings"), ka.config);
    }

    [Fact]
    public void ConfigAssetIsOneObjectPerPathAndAWrongTypeIsNamed()
    {
        var config = _library.LoadConfig<FixtureConfig>("config/Settings");
        Assert.Equal(("config/Settings", "Settings", 3), (config.AssetPath, config.Name, config.MaxLevelsInGame));
        Assert.Equal((0.5f, 1.5f), (config.range.min, config.range.max));
        Assert.Same(_library.LoadTemplate("resources/Spark"), config.template);

        // The path is already loaded as a FixtureConfig at this point, so the requested type has
        // to be checked against a cached asset as well, not only while a file is being read.
        var e = Assert.Throws<ContentException>(() => _library.LoadConfig("config/Settings", typeof(WrongConfig)));
        Assert.Contains("config/Settings.json: error: the asset is a FixtureConfig, not a WrongConfig", e.Message);
    }

    public sealed class WrongConfig : ConfigAsset { }

    /// <summary>An asset whose two fields only work together: the low end may not lie above the high one.</summary>
    public sealed class SpanConfig : ConfigAsset
    {
        public int low, high;

        /// <summary>
        /// Runs once the fields hold their values from the file, so both can be compared. Equal
        /// ends pass: low 3 with high 3 is accepted, low 5 with high 2 is not.
        /// </summary>
        protected internal override void CheckLoaded()
        {
            if (low > high) throw Invalid(nameof(low), $"is {low}, above high ({high})");
        }
    }

    [Fact]
    public void AnAssetThatRefusesItsLoadedValuesFailsToLoadNamingTheFileAndField()
    {
        string text = """{ "$type": "SpanConfig", "low": 5, "high": 2 }""";
        var e = Assert.Throws<ContentException>(() => _library.ParseConfig("config/Span", text));
        // Column 33 is where the value 5 stands, not where the key "low" begins: Invalid is given
        // only the field's name, and the loader finds the place in the text.
        Assert.Equal("config/Span.json(1,33): error: field 'low': is 5, above high (2)", e.Message);
        // Uses the same path as the failed parse, so a refused asset must not block a later good
        // one.
        Assert.Equal(3, ((SpanConfig)_library.ParseConfig("config/Span", """{ "$type": "SpanConfig", "low": 1, "high": 3 }""")).high);
    }

    [Fact]
    public void MissingResourceNamesItsPath()
    {
        var e = Assert.Throws<ContentException>(() => Resources.Load(_library, "Levels/Level99"));
        Assert.StartsWith("resources/Levels/Level99.json: error: no such template", e.Message);
    }

    /// <summary>
    /// Opening a named pipe for reading normally waits until something writes to it, and nothing
    /// does here. A library that opened the file before looking at its kind would hang this test
    /// instead of failing it.
    /// </summary>
    [UnixFact]
    public void AContentFileThatIsAPipeIsRefusedWithoutOpeningIt()
    {
        string root = Directory.CreateTempSubdirectory("glidepath-pipe-content-").FullName;
        try
        {
            SpecialFiles.Pipe(Path.Combine(root, "resources", "Levels", "Level1.json"));
            var e = Assert.Throws<ContentException>(() => Resources.Load(new ContentLibrary(root), "Levels/Level1"));
            Assert.StartsWith("resources/Levels/Level1.json: ", e.Message);
            Assert.EndsWith("is a named pipe, not a file", e.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The first entry exists and the second does not, so the error has to single out index 1,
    /// counted from zero. It is charged to the build list, the file that has to be edited, and not
    /// to the absent scene.
    /// </summary>
    [Fact]
    public void ASceneTheBuildListNamesButTheFolderLacksIsTheBuildListsFaultNamingTheEntry()
    {
        string root = Directory.CreateTempSubdirectory("glidepath-build-list-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            File.WriteAllText(Path.Combine(root, "scenes", "Startup.json"), """{ "objects": [] }""");
            File.WriteAllText(Path.Combine(root, ContentLibrary.BuildListFile), """["scenes/Startup.json", "scenes/Gone.json"]""");
            var e = Assert.Throws<ContentException>(() => new ContentLibrary(root).LoadBuildList());
            Assert.Equal((ContentLibrary.BuildListFile, "[1]"), (e.File, e.Field));
            Assert.Contains("names the scene 'scenes/Gone.json', which does not exist", e.Problem);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Content names a class without its namespace, so two classes that differ only in namespace
    /// cannot be told apart in a file. The second one is generated in memory, which keeps the clash
    /// out of the real test assembly.
    /// </summary>
    [Fact]
    public void TwoContentClassesWithOneNameAreRejectedAtRegistration()
    {
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("ClashingContent"), AssemblyBuilderAccess.Run);
        var module = assembly.DefineDynamicModule("ClashingContent");
        module.DefineType("Elsewhere.FixtureProbe", TypeAttributes.Public | TypeAttributes.Sealed, typeof(Behaviour)).CreateType();

        // Makes sure the first FixtureProbe is registered before the clash; without it, the
        // generated class could take the name unopposed.
        Assert.NotNull(ContentTypes.Find("FixtureProbe"));
        var e = Assert.Throws<InvalidOperationException>(() => ContentTypes.Register(assembly));
        Assert.Contains("Two content classes are named 'FixtureProbe'", e.Message);
        Assert.Contains("Elsewhere.FixtureProbe", e.Message);
        // The registry is shared by the whole process, so a refused registration must leave the
        // earlier class in place, or other tests that load a FixtureProbe would get the wrong one.
        Assert.Equal(typeof(FixtureProbe), ContentTypes.Find("FixtureProbe"));
    }
}
