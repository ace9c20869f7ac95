using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Rendering;

/// <summary>What fades in the window's draw list for standing in the way of what must stay in sight.</summary>
public class KeepInSightTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly World _world = new(seed: 1) { RethrowExceptions = true };
    private readonly RenderRegistry _registry;
    private readonly Camera _camera;
    private readonly KeepInSight _keeper;
    private readonly SceneDrawList _drawn = new();

    public KeepInSightTests()
    {
        _registry = _world.Module<RenderRegistry>();
        _camera = new GameObject(_world, "Camera").AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(0, 10, -20);
        _camera.Transform.Rotation = Transform.LookRotation(new Vector3(0, -5, 20), Vector3.UnitY);
        // An airplane-sized box at (0, 5, 0), with a part of its own and a reach of 4 ahead of it.
        var airplane = new GameObject(_world, "Airplane");
        airplane.Transform.Position = new Vector3(0, 5, 0);
        _keeper = airplane.AddComponent<KeepInSight>();
        _keeper.size = new Vector3(10, 3, 9);
        _keeper.reachAhead = 4;
        _keeper.fadedAlpha = 0.3f;
        _keeper.fadeTime = 0.15f;
    }

    public void Dispose() => _world.Dispose();

    private MeshRenderer Prop(Vector3 at, Vector3 scale, PrimitiveShape shape = PrimitiveShape.Cube, float alpha = 1f, Transform? parent = null, float turn = 0)
    {
        var go = new GameObject(_world, "Prop");
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = at;
        go.Transform.LocalScale = scale;
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape;
        r.color = new Color(0.5f, 0.5f, 0.5f, alpha);
        return r;
    }

    private void Frames(int count, float dt = Dt)
    {
        for (int i = 0; i < count; i++)
        {
            _world.Step(dt);
            var t = _camera.Transform;
            _registry.Gather(new ViewVolume(t.Position, t.Forward, t.Up, t.Right, _camera, aspect: 1f, far: 300f), _drawn);
        }
    }

    private float Alpha(MeshRenderer r) => Assert.Single(_drawn.Renderers.ToArray(), v => v.Slot == r.Slot).Color.A;

    [Fact]
    public void WhatStandsInTheWayFadesOverTheFadeTimeAndComesBackOnceClear()
    {
        var tree = Prop(new Vector3(2, 7, -8), new Vector3(2, 6, 2), PrimitiveShape.Cone);
        Frames(1);
        Assert.Equal(1f, Alpha(tree)); // the first frame has no time to fade in
        Frames(4);
        Assert.InRange(Alpha(tree), 0.31f, 0.99f);
        Frames(6);
        Assert.Equal(0.3f, Alpha(tree), 1e-5f);

        tree.Transform.Position = new Vector3(0, 12.5f, -8); // above every line to the box
        Frames(10);
        Assert.Equal(1f, Alpha(tree));
    }

    [Fact]
    public void ASeeThroughThingFadesFromItsOwnOpacityAndTheFadeGoesOnWhileTheGameStandsStill()
    {
        var glass = Prop(new Vector3(0, 8, -10), new Vector3(3, 3, 1), alpha: 0.5f);
        _world.Clock.TimeScale = 0;
        Frames(20);
        Assert.Equal(0.15f, Alpha(glass), 1e-5f);
    }

    [Theory]
    // Along the sight line to a wing tip, which the line to the middle misses.
    [InlineData(4.2f, 6.4f, -4f, 1f, true)]
    // Inside the box: a canister flown through.
    [InlineData(0f, 5f, 2f, 1.5f, true)]
    // In the reach ahead: a coin about to be taken.
    [InlineData(3f, 4f, 6.5f, 1f, true)]
    // Beyond the reach, beside the box, or behind the airplane as the camera sees it.
    [InlineData(0f, 5f, 10f, 0.5f, false)]
    [InlineData(9f, 5f, 0f, 1f, false)]
    [InlineData(0f, 4f, 20f, 2f, false)]
    public void ThingsOnTheLinesToTheBoxOrTouchingItOrItsReachFadeAndOthersDoNot(float x, float y, float z, float size, bool fades)
    {
        var thing = Prop(new Vector3(x, y, z), new Vector3(size, size, size), PrimitiveShape.Sphere);
        Frames(15);
        Assert.Equal(fades ? 0.3f : 1f, Alpha(thing), 1e-5f);
    }

    [Fact]
    public void TheAirplanesOwnPartsFlatGroundAndABeamWhoseSphereButNotItsBoxMeetsTheLineNeverFade()
    {
        var wing = Prop(new Vector3(3, 5, 0), new Vector3(5, 0.2f, 1.7f), parent: _keeper.Transform);
        var runway = Prop(new Vector3(0, 3.5f, 0), new Vector3(24, 0.1f, 300)); // the wheels touch it
        // Long and thin, beside the lines: its bounding sphere takes them all in, its box none.
        var beam = Prop(new Vector3(8, 7.5f, -10), new Vector3(0.5f, 0.5f, 40));
        Frames(15);
        Assert.Equal([1f, 1f, 1f], new[] { Alpha(wing), Alpha(runway), Alpha(beam) });

        // Turned across the lines, the same beam is in the way.
        beam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Frames(15);
        Assert.Equal(0.3f, Alpha(beam), 1e-5f);
    }

    [Fact]
    public void WithoutAnythingToKeepInSightNothingFades()
    {
        var tree = Prop(new Vector3(0, 7, -8), new Vector3(2, 6, 2), PrimitiveShape.Cone);
        Frames(15);
        Assert.Equal(0.3f, Alpha(tree), 1e-5f);
        _keeper.Enabled = false;
        Frames(1);
        Assert.Equal(1f, Alpha(tree));
    }
}
