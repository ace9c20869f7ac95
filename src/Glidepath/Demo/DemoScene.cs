/*
 * Fills a World with objects made in code: Source wraps Build as a scene, and Build adds the
 * light, ground, runway, scenery, airplane and camera in turn. Each visible piece goes through
 * Part, which creates one object, places it and gives it a coloured MeshRenderer. The airplane has
 * to exist before the camera, whose follow component takes its Transform as target. The class
 * keeps no state between builds beyond Source and the read-only colours.
 */
using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Demo;

/// <summary>
/// A small scene for the window until the game scene is drawn: a meadow with a striped runway, trees and
/// rocks, and a little airplane flying forward and banking right, watched by a camera that follows it.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Static fields initialise in textual order, so the colours below are still unset while this
    /// line runs; Build is only handed over here and must not be called before they are set.
    /// </summary>
    public static readonly ISceneSource Source = new CodeScene("Demo", Build);

    public static readonly Color Grass = Color.Parse("#5f9a4a");
    public static readonly Color Asphalt = Color.Parse("#4a4d52");
    public static readonly Color Paint = Color.Parse("#f4f4ee");
    public static readonly Color Bark = Color.Parse("#7a5334");
    public static readonly Color Leaves = Color.Parse("#2f7d3a");
    public static readonly Color Stone = Color.Parse("#8c8a85");
    public static readonly Color Hull = Color.Parse("#dedad0");
    /// <summary>Wings and tail: a colour nothing else in the scene has, so a picture of it can be measured.</summary>
    public static readonly Color Wing = Color.Parse("#d3372c");
    public static readonly Color Glass = Color.Parse("#28435e");
    public static readonly Color Hangar = Color.Parse("#6f86a6");

    public const float StartHeight = 14f;

    public static void Build(World world)
    {
        var light = new GameObject(world, "Sun");
        light.AddComponent<SceneLight>();

        Part(world, null, "Ground", PrimitiveShape.Plane, Grass, new(0, 0, 780), default, new(600, 1, 1700));
        BuildRunway(world);
        BuildScenery(world);

        var airplane = BuildAirplane(world);
        // Moving the root after its parts are attached carries them along, since they are placed
        // in its local space.
        airplane.Transform.Position = new Vector3(0, StartHeight, 0);

        var cameraObject = new GameObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        var follow = cameraObject.AddComponent<DemoFollowCamera>();
        follow.target = airplane.Transform;
    }

    private static void BuildRunway(World world)
    {
        Part(world, null, "Runway", PrimitiveShape.Cube, Asphalt, new(0, 0.05f, 150), default, new(16, 0.1f, 200));
        // Twelve stripes, at z = 60, 76 and so on to 236; each is 7 long, which leaves gaps of 9.
        for (float z = 60; z < 240; z += 16)
            Part(world, null, "Centre Stripe", PrimitiveShape.Cube, Paint, new(0, 0.12f, z), default, new(0.8f, 0.02f, 7f));
        // Threshold bars in two groups, clear of the centre line.
        for (int i = 0; i < 6; i++)
        {
            // Bars 0 to 2 stand at x = -6.5, -4.5, -2.5 and bars 3 to 5 at 2.5, 4.5, 6.5, mirrored
            // about the centre line.
            float x = (i < 3 ? -6.5f : 2.5f) + (i % 3) * 2f;
            Part(world, null, "Threshold", PrimitiveShape.Cube, Paint, new(x, 0.12f, 54), default, new(1.2f, 0.02f, 9f));
        }
    }

    private static void BuildScenery(World world)
    {
        // The fixed seed repeats the same layout on each build. Trees and rocks share this one
        // sequence, so adding, removing or reordering a draw shifts everything placed after it.
        var random = new Random(7);
        for (int i = 0; i < 1400; i++)
        {
            float side = random.Next(2) == 0 ? -1f : 1f;
            // Trunks stand 14 to 124 from the centre line on either side, outside the runway's
            // half width of 8.
            float x = side * (14f + (float)random.NextDouble() * 110f);
            float z = -30f + (float)random.NextDouble() * 1600f;
            float size = 0.8f + (float)random.NextDouble() * 0.7f;
            var tree = new GameObject(world, "Tree");
            tree.Transform.Position = new Vector3(x, 0, z);
            // Offsets and scales of trunk and crown share the factor size, so a tree keeps its
            // proportions while its root stays unscaled.
            Part(world, tree.Transform, "Trunk", PrimitiveShape.Cylinder, Bark, new(0, 1f * size, 0), default, new(0.5f * size, 2f * size, 0.5f * size));
            Part(world, tree.Transform, "Crown", PrimitiveShape.Cone, Leaves, new(0, 4f * size, 0), default, new(3f * size, 4.5f * size, 3f * size))
                .GetComponent<MeshRenderer>()!.castShadow = true;
        }
        for (int i = 0; i < 300; i++)
        {
            float side = random.Next(2) == 0 ? -1f : 1f;
            float x = side * (11f + (float)random.NextDouble() * 90f);
            float z = -30f + (float)random.NextDouble() * 1600f;
            float s = 0.8f + (float)random.NextDouble() * 1.8f;
            // The three scales differ, so the random turn about Y makes rocks of equal size look
            // different.
            Part(world, null, "Rock", PrimitiveShape.Sphere, Stone, new(x, 0.25f * s, z), new(0, random.Next(360), 0), new(2f * s, 1.1f * s, 1.5f * s));
        }
        // A hangar on the right of the runway: a landmark that tells left from right on screen.
        Part(world, null, "Hangar", PrimitiveShape.Cube, Hangar, new(24, 3, 70), default, new(12, 6, 16));
    }

    private static GameObject BuildAirplane(World world)
    {
        var root = new GameObject(world, "Airplane");
        root.AddComponent<DemoFlight>();
        var t = root.Transform;
        // The hull lies along Z: a capsule stands on Y, a quarter turn about X lays it forward.
        Part(world, t, "Hull", PrimitiveShape.Capsule, Hull, Vector3.Zero, new(90, 0, 0), new(1.2f, 2.4f, 1.2f))
            .GetComponent<MeshRenderer>()!.castShadow = true;
        Part(world, t, "Wing", PrimitiveShape.Cube, Wing, new(0, -0.15f, 0.4f), default, new(8.5f, 0.16f, 1.5f))
            .GetComponent<MeshRenderer>()!.castShadow = true;
        Part(world, t, "Stabiliser", PrimitiveShape.Cube, Wing, new(0, 0.25f, -2.4f), default, new(3.4f, 0.12f, 0.8f));
        Part(world, t, "Fin", PrimitiveShape.Cube, Wing, new(0, 0.95f, -2.45f), default, new(0.14f, 1.5f, 1.0f));
        Part(world, t, "Windscreen", PrimitiveShape.Cube, Glass, new(0, 0.42f, 1.7f), new(-20, 0, 0), new(0.8f, 0.3f, 0.7f));
        // Forward is +Z: the quarter turn about X points the cone's Y axis that way, ahead of the
        // hull, while the tail parts sit at negative z.
        Part(world, t, "Nose", PrimitiveShape.Cone, Asphalt, new(0, 0, 3.05f), new(90, 0, 0), new(0.5f, 0.5f, 0.5f));
        return root;
    }

    /// <summary>
    /// Position, euler angles in degrees and scale are relative to parent, or to the world when it
    /// is null. The returned object always carries a MeshRenderer, which callers rely on when they
    /// chain GetComponent with a null-forgiving mark.
    /// </summary>
    private static GameObject Part(World world, Transform? parent, string name, PrimitiveShape shape, Color color,
        Vector3 position, Vector3 euler, Vector3 scale)
    {
        var go = new GameObject(world, name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalEulerAngles = euler;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.shape = shape;
        renderer.color = color;
        return go;
    }
}
