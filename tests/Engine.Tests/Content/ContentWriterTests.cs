/*
 * Checks what ContentWriter puts into a file and that the file can be read again. Objects come
 * from a fixture template, a scene or plain code, are written to text, and the text is searched
 * for what it must and must not hold. Where a test goes on to reading, the text is parsed and
 * built in the same world, so the copy stands beside its source and references can be compared by
 * identity. Writing a copy again must give the same text, which shows that nothing was lost or
 * reordered on the way.
 */
using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Content;

public class ContentWriterTests : IDisposable
{
    private readonly World _world = new(seed: 1) { RethrowExceptions = true };
    private readonly ContentLibrary _library = new(ContentLoadingTests.FixtureRoot);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void WrittenTemplateLoadsBackIntoTheSameTreeAndRewritesIdentically()
    {
        var first = _world.Instantiate(_library.LoadTemplate("resources/Pickup"));
        // Gives the check on the text its meaning: the flag is true by now, so its absence from
        // the file cannot come from it still having its initial value.
        Assert.True(first.GetComponent<FixtureProbe>()!.PartnerSeenInAwake);
        string text = ContentWriter.Write(first);
        // Awake's run-time state stays out of the file; the private setting and the one class key are in it.
        Assert.DoesNotContain("partnerSeenInAwake", text, StringComparison.OrdinalIgnoreCase);
        // The field is private in FixtureMover and starts at 1, so finding 2 shows that the writer
        // reaches a base class's private setting once its value differs.
        Assert.Contains("\"_moveSpeed\": 2", text);
        Assert.Contains("\"$type\": \"FixtureProbe\"", text);
        // The search includes both quotes, so the "$type" key does not match it.
        Assert.DoesNotContain("\"type\"", text);
        Assert.Contains("\"position\": [0, 1, 0]", text);

        var second = _world.Instantiate(_library.ParseTemplate("resources/Written", text));
        Assert.Equal(text, ContentWriter.Write(second));

        var glow = second.Transform.Find("Glow")!;
        // Compared with the second tree's own Glow: a reference still pointing into the first tree
        // would fail here.
        Assert.Same(glow.GameObject.GetComponent<FixtureProbe>(), second.GetComponent<FixtureProbe>()!.partner);
        var k = glow.GameObject.GetComponent<FixtureKinds>()!;
        Assert.Same(glow.GameObject, k.target);
        Assert.Equal((2f, new Vector2Int(1, 2), "#336699ff"), (k.MoveSpeed, k.cell, k.tint.ToHex()));
        Assert.Equal("spin", Assert.IsType<FixtureWait>(Assert.Single(k.steps)).label);
        // Loading the same path again gives the same object, so the copy must share the asset and
        // not hold one of its own.
        Assert.Same(_library.LoadConfig<FixtureConfig>("config/Settings"), k.config);
        Assert.Equal("sprites/coin", k.icon!.Path);
        Assert.True(Vector3.Distance(new Vector3(0, 45, 0), glow.LocalEulerAngles) < 1e-3f);
        // Untouched fields keep to their initial values and stay out of the file.
        Assert.DoesNotContain("\"numbers\"", text);
    }

    [Fact]
    public void RunTimeStateOfPlayingEffectsAndDrawnRenderersStaysOutOfTheFile()
    {
        var root = new GameObject("Fire");
        root.AddComponent<MeshRenderer>().color = Color.Red;
        root.AddComponent<ParticleSystem>().rateOverTime = 50;
        root.AddComponent<TrailRenderer>().emitting = true;
        for (int i = 0; i < 10; i++)
        {
            // Moving between steps gives the trail a path to record. Ten steps of 0.05 s make half
            // a second, time for about 25 particles at 50 a second.
            root.Transform.Position += new Vector3(0, 0, 1);
            _world.Step(0.05f);
        }
        Assert.True(root.GetComponent<ParticleSystem>()!.ParticleCount > 0);

        string text = ContentWriter.Write(root);
        Assert.DoesNotContain("\"_", text);
        Assert.DoesNotContain("Registry", text);
        // The copy is drawn and plays like the original: nothing of the original's run left it marked as done.
        var registry = _world.Module<RenderRegistry>();
        // Counted while the first tree is still in the world, so drawing the copy must raise it by
        // exactly one.
        int drawn = registry.RendererCount;
        var copy = _world.Instantiate(_library.ParseTemplate("resources/Fire", text));
        Assert.Equal(drawn + 1, registry.RendererCount);
        _world.Step(0.1f);
        Assert.True(copy.GetComponent<ParticleSystem>()!.ParticleCount > 0);
    }

    [Fact]
    public void TreeBuiltInCodeGetsIdsForReferencedObjectsOnly()
    {
        var root = new GameObject("Gate");
        var left = new GameObject("Post L");
        left.Transform.SetParent(root.Transform, false);
        left.Transform.LocalPosition = new Vector3(-2, 0, 0);
        new GameObject("Plain").Transform.SetParent(root.Transform, false);
        var probe = root.AddComponent<FixtureProbe>();
        probe.anchor = left.Transform;
        // A component that refers to itself makes the root need an id as well, and must come back
        // pointing at the copy, not at this probe.
        probe.partner = probe;

        string text = ContentWriter.Write(root);
        var copy = _world.Instantiate(_library.ParseTemplate("resources/Gate", text));
        var copied = copy.GetComponent<FixtureProbe>()!;
        Assert.Same(copied, copied.partner);
        Assert.Same(copy.Transform.Find("Post L"), copied.anchor);
        // The id is the object's name with the space turned into an underscore.
        Assert.Contains("\"id\": \"Post_L\"", text);
        Assert.Contains("\"id\": \"Gate\"", text);
        Assert.DoesNotContain("\"id\": \"Plain\"", text);
    }

    [Fact]
    public void ReferenceOutsideTheTreeIsRefused()
    {
        var root = new GameObject("Root");
        var stranger = new GameObject("Stranger");
        root.AddComponent<FixtureProbe>().anchor = stranger.Transform;
        // The error is raised while writing, and names the holder, the component's field and the
        // target, so an author can find the bad reference without a file to look at.
        var e = Assert.Throws<InvalidOperationException>(() => ContentWriter.Write(root));
        Assert.Contains("Root: FixtureProbe.anchor: refers to 'Stranger', which is outside the tree", e.Message);
    }

    [Fact]
    public void ShortArraysAndSmallObjectsStayOnOneLineAndListsOfObjectsDoNot()
    {
        var root = new GameObject("Row");
        var k = root.AddComponent<FixtureKinds>();
        k.numbers = [1, 2, 3];
        k.words = [new string('w', 150)];
        for (int i = 0; i < 2; i++) new GameObject("Post" + i).Transform.SetParent(root.Transform, false);

        string text = ContentWriter.Write(root);
        Assert.Contains("\n      \"numbers\": [1, 2, 3],\n", text);
        Assert.Contains("\"words\": [\n", text); // too long for one line
        Assert.Contains("\"children\": [\n    { \"name\": \"Post0\" },\n    { \"name\": \"Post1\" }\n  ]", text);
        // A single string cannot be broken across lines, so the line with the 150-character word
        // is excused from the width.
        foreach (var line in text.Split('\n'))
            Assert.True(line.Length <= ContentWriter.LineWidth || line.Contains(new string('w', 150)), $"line too long: {line}");
    }

    [Fact]
    public void SceneWritesItsRootsInOrderAndRewritesIdentically()
    {
        var scene = _library.LoadScene("scenes/AllKinds.json");
        var draft = ContentDraft.Of(_world, scene);
        string text = draft.Write();
        Assert.StartsWith("{\n  \"objects\": [\n", text);

        var again = ContentDraft.Of(_world, _library.ParseScene("scenes/AllKinds.json", text));
        Assert.Equal(text, again.Write());
        // Two texts with the same wrong order would still be equal, so the order of the roots is
        // checked by name too.
        Assert.Equal(["Holder", "Other"], again.Roots.Select(r => r.Name));
    }

    [Fact]
    public void ConfigurationAssetWritesItsClassAndChangedFields()
    {
        string text = ContentWriter.WriteConfig(_library.LoadConfig<FixtureConfig>("config/Settings"));
        // The raw string takes its line ends from the source file, so carriage returns are removed
        // before comparing. Its blank last line stands for the newline that ends the written text.
        Assert.Equal("""
            {
              "$type": "FixtureConfig",
              "MaxLevelsInGame": 3,
              "template": { "asset": "resources/Spark" },
              "range": { "min": 0.5, "max": 1.5 }
            }

            """.Replace("\r", ""), text);
        var reread = (FixtureConfig)_library.ParseConfig("config/Settings", text);
        Assert.Equal((3, 1.5f), (reread.MaxLevelsInGame, reread.range.max));
    }
}
