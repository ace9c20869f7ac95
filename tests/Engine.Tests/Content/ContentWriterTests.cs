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
        string text = ContentWriter.Write(first);
        Assert.Contains("\"partnerSeenInAwake\": true", text); // set by Awake: not authored, but differs from a fresh probe

        var second = _world.Instantiate(_library.ParseTemplate("resources/Written", text));
        Assert.Equal(text, ContentWriter.Write(second));

        var glow = second.Transform.Find("Glow")!;
        Assert.Same(glow.GameObject.GetComponent<FixtureProbe>(), second.GetComponent<FixtureProbe>()!.partner);
        var k = glow.GameObject.GetComponent<FixtureKinds>()!;
        Assert.Same(glow.GameObject, k.target);
        Assert.Equal((2f, new Vector2Int(1, 2), "#336699ff"), (k.MoveSpeed, k.cell, k.tint.ToHex()));
        Assert.Equal("spin", Assert.IsType<FixtureWait>(Assert.Single(k.steps)).label);
        Assert.Same(_library.LoadConfig<FixtureConfig>("config/Settings"), k.config);
        Assert.Equal("sprites/coin", k.icon!.Path);
        Assert.True(Vector3.Distance(new Vector3(0, 45, 0), glow.LocalEulerAngles) < 1e-3f);
        // Untouched fields keep to their initial values and stay out of the file.
        Assert.DoesNotContain("\"numbers\"", text);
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
        probe.partner = probe;

        string text = ContentWriter.Write(root);
        var copy = _world.Instantiate(_library.ParseTemplate("resources/Gate", text));
        var copied = copy.GetComponent<FixtureProbe>()!;
        Assert.Same(copied, copied.partner);
        Assert.Same(copy.Transform.Find("Post L"), copied.anchor);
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
        var e = Assert.Throws<InvalidOperationException>(() => ContentWriter.Write(root));
        Assert.Contains("Root: FixtureProbe.anchor: refers to 'Stranger', which is outside the tree", e.Message);
    }
}
