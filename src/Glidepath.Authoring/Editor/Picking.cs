using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Authoring.Editor;

/// <summary>
/// What lies under the pointer: the drawn shapes of the open file (switched-off objects too, since the coins wait
/// switched off until play), the colliders of objects that draw nothing, and markers for empty objects such as the
/// spawn point. The shapes are listed again only when objects come or go.
/// </summary>
public sealed class Picking
{
    /// <summary>How large an empty object's marker is, in world units.</summary>
    public const float MarkerRadius = 1.5f;

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<GameObject> _markers = new();
    private readonly List<GameObject> _objects = new();

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<GameObject> Markers => _markers;

    /// <summary>Lists the file's shapes afresh.</summary>
    public void Refresh(EditorDocument document)
    {
        _renderers.Clear();
        _colliders.Clear();
        _markers.Clear();
        document.Objects(_objects);
        var found = new List<MeshRenderer>(4);
        foreach (var go in _objects)
        {
            found.Clear();
            go.GetComponents(found);
            _renderers.AddRange(found);
            if (go.Transform.ChildCount == 0 && go.ComponentCount == 1 && go.Transform.Parent != document.Draft.RootsParent) _markers.Add(go);
            if (go.GetComponent<Collider>() is { } c && go.GetComponentInChildren<MeshRenderer>(includeInactive: true) == null) _colliders.Add(c);
        }
    }

    /// <summary>The object whose shape the ray meets first, with the distance along the ray; null when it meets none.</summary>
    public GameObject? Pick(Ray ray, out float distance)
    {
        distance = float.MaxValue;
        GameObject? best = null;
        foreach (var r in _renderers)
        {
            if (r.IsDestroyed || !Drawn(r)) continue;
            if (HitShape(ray, r.Transform.LocalToWorldMatrix, r.shape, out float t) && t < distance)
            {
                distance = t;
                best = r.GameObject;
            }
        }
        foreach (var c in _colliders)
        {
            if (c.IsDestroyed) continue;
            var b = c.Bounds;
            if (HitBox(ray.Origin, ray.Direction, b.Min, b.Max, out float t) && t < distance)
            {
                distance = t;
                best = c.GameObject;
            }
        }
        foreach (var m in _markers)
        {
            if (m.IsDestroyed) continue;
            if (HitSphere(ray.Origin - m.Transform.Position, ray.Direction, MarkerRadius, out float t) && t < distance)
            {
                distance = t;
                best = m;
            }
        }
        return best;
    }

    /// <summary>A renderer counts when its colour shows at all.</summary>
    private static bool Drawn(MeshRenderer r) => r.color.A > 0.01f;

    /// <summary>The ray against one primitive at a local-to-world placement (row vectors, as the engine keeps them).</summary>
    public static bool HitShape(Ray ray, Matrix4x4 world, PrimitiveShape shape, out float distance)
    {
        distance = 0;
        if (!Matrix4x4.Invert(world, out var inverse)) return false;
        var o = Vector3.Transform(ray.Origin, inverse);
        var d = Vector3.TransformNormal(ray.Direction, inverse);
        switch (shape)
        {
            case PrimitiveShape.Sphere:
                return HitSphere(o, d, 0.5f, out distance);
            case PrimitiveShape.Plane:
                return HitBox(o, d, new Vector3(-0.5f, -0.01f, -0.5f), new Vector3(0.5f, 0.01f, 0.5f), out distance);
            case PrimitiveShape.Capsule:
                return HitBox(o, d, new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f), out distance);
            default:
                return HitBox(o, d, new Vector3(-0.5f), new Vector3(0.5f), out distance);
        }
    }

    /// <summary>Slabs: the nearest distance at which o + t d enters the box, t at least 0.</summary>
    public static bool HitBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float distance)
    {
        float near = 0f, far = float.MaxValue;
        distance = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t0 = (lo - oa) / da, t1 = (hi - oa) / da;
            if (t0 > t1) (t0, t1) = (t1, t0);
            near = MathF.Max(near, t0);
            far = MathF.Min(far, t1);
            if (near > far) return false;
        }
        distance = near;
        return true;
    }

    private static bool HitSphere(Vector3 o, Vector3 d, float radius, out float distance)
    {
        distance = 0;
        float a = Vector3.Dot(d, d);
        float b = 2f * Vector3.Dot(o, d);
        float c = Vector3.Dot(o, o) - radius * radius;
        float disc = b * b - 4f * a * c;
        if (disc < 0 || a < 1e-12f) return false;
        float root = MathF.Sqrt(disc);
        float t = (-b - root) / (2f * a);
        if (t < 0) t = (-b + root) / (2f * a);
        if (t < 0) return false;
        distance = t;
        return true;
    }

    /// <summary>The world box around everything an object draws (its own shapes and those below it), or its position.</summary>
    public static Bounds BoundsOf(GameObject go)
    {
        var renderers = go.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        if (renderers.Length == 0)
        {
            var c = go.GetComponent<Collider>();
            if (c != null) return c.Bounds;
            var p = go.Transform.Position;
            return new Bounds(p - new Vector3(MarkerRadius), p + new Vector3(MarkerRadius));
        }
        Bounds? all = null;
        foreach (var r in renderers)
        {
            var box = ShapeBounds(r);
            all = all is { } a ? a.Union(box) : box;
        }
        return all!.Value;
    }

    /// <summary>The world box of one renderer's unit shape.</summary>
    public static Bounds ShapeBounds(MeshRenderer r)
    {
        var m = r.Transform.LocalToWorldMatrix;
        float halfY = r.shape == PrimitiveShape.Capsule ? 1f : r.shape == PrimitiveShape.Plane ? 0f : 0.5f;
        var centre = new Vector3(m.M41, m.M42, m.M43);
        var extent = new Vector3(
            0.5f * MathF.Abs(m.M11) + halfY * MathF.Abs(m.M21) + 0.5f * MathF.Abs(m.M31),
            0.5f * MathF.Abs(m.M12) + halfY * MathF.Abs(m.M22) + 0.5f * MathF.Abs(m.M32),
            0.5f * MathF.Abs(m.M13) + halfY * MathF.Abs(m.M23) + 0.5f * MathF.Abs(m.M33));
        return new Bounds(centre - extent, centre + extent);
    }
}
