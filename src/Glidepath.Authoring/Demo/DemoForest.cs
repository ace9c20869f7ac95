using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Authoring.Demo;

/// <summary>
/// Scatters trees and rocks over a long field on both sides of a clear strip, so the demo shows a scene of a
/// few thousand primitives without a content file of thousands of objects. The same seed gives the same field.
/// </summary>
public sealed class DemoForest : Behaviour
{
    public int trees = 1400;
    public int rocks = 300;
    public int seed = 7;
    /// <summary>Half width of the strip along Z that stays clear (the runway and its shoulders).</summary>
    public float clearHalfWidth = 13f;
    public float width = 120f;
    public float startZ = -30f;
    public float length = 1600f;
    public Color bark = Color.Parse("#7a5334");
    public Color leaves = Color.Parse("#2f7d3a");
    public Color stone = Color.Parse("#8c8a85");

    protected override void Awake()
    {
        var random = new Random(seed);
        for (int i = 0; i < trees; i++)
        {
            var tree = new GameObject(GameObject.World, "Tree");
            tree.Transform.SetParent(Transform, false);
            tree.Transform.LocalPosition = Place(random, clearHalfWidth);
            float size = 0.8f + (float)random.NextDouble() * 0.7f;
            Part(tree.Transform, "Trunk", PrimitiveShape.Cylinder, bark, new(0, size, 0), default, new(0.5f * size, 2f * size, 0.5f * size));
            Part(tree.Transform, "Crown", PrimitiveShape.Cone, leaves, new(0, 4f * size, 0), default, new(3f * size, 4.5f * size, 3f * size))
                .castShadow = true;
        }
        for (int i = 0; i < rocks; i++)
        {
            var at = Place(random, clearHalfWidth - 2f);
            float s = 0.8f + (float)random.NextDouble() * 1.8f;
            at.Y = 0.25f * s;
            Part(Transform, "Rock", PrimitiveShape.Sphere, stone, at, new(0, random.Next(360), 0), new(2f * s, 1.1f * s, 1.5f * s));
        }
    }

    private Vector3 Place(Random random, float clear)
    {
        float side = random.Next(2) == 0 ? -1f : 1f;
        float x = side * (clear + (float)random.NextDouble() * width);
        return new Vector3(x, 0, startZ + (float)random.NextDouble() * length);
    }

    private MeshRenderer Part(Transform parent, string name, PrimitiveShape shape, Color color, Vector3 position, Vector3 euler, Vector3 scale)
    {
        var go = new GameObject(GameObject.World, name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalEulerAngles = euler;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.shape = shape;
        renderer.color = color;
        return renderer;
    }
}
