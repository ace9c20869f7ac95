using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Glidepath.Engine;

/// <summary>What an authored field holds, as an editor offers it.</summary>
public enum AuthoredKind
{
    Bool,
    Integer,
    Float,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Vector2Int,
    Color,
    LayerMask,
    Array,
    List,
    ObjectRef,
    TransformRef,
    ComponentRef,
    TemplateAsset,
    ConfigAsset,
    SpriteAsset,
    Record,
}

/// <summary>One field a content file may set on a class, with what the loader demands of its value.</summary>
public sealed record AuthoredField(FieldInfo Field, AuthoredKind Kind, bool Required, float? Minimum, float? Maximum, int? MaxCount)
{
    public string Name => Field.Name;

    public Type Type => Field.FieldType;
}

/// <summary>
/// What the content writer knows about objects built from files, for a tool that edits them live (the level editor):
/// which fields a class authors, which objects are template instances and what their template gives them, and copies
/// of a file's objects that are written back as the originals are.
/// </summary>
public static class ContentEditing
{
    private static readonly Dictionary<Type, IReadOnlyList<AuthoredField>> Fields = new();
    private static readonly object Gate = new();

    /// <summary>The fields content authors on <paramref name="type"/>, general to specific, each class in declaration order.</summary>
    public static IReadOnlyList<AuthoredField> FieldsOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (Gate)
        {
            if (Fields.TryGetValue(type, out var cached)) return cached;
        }
        var table = ContentFields.Of(type);
        var list = new List<AuthoredField>();
        foreach (var f in table.Ordered)
        {
            if (KindOf(f.FieldType) is not { } kind) continue;
            var rules = table.RulesOf(f);
            list.Add(new AuthoredField(f, kind, rules?.Required ?? false, (float?)rules?.Range?.Min, (float?)rules?.Range?.Max, rules?.MaxCount?.Count));
        }
        lock (Gate) Fields[type] = list;
        return list;
    }

    /// <summary>How content holds a value of <paramref name="type"/>; null for a type it cannot hold.</summary>
    public static AuthoredKind? KindOf(Type type)
    {
        var kind = ContentFields.KindOf(type);
        return kind == ContentKind.Unsupported ? null : (AuthoredKind)((int)kind - 1);
    }

    /// <summary>The element type of an array or list field.</summary>
    public static Type ElementOf(Type listType) => ContentFields.ElementOf(listType);

    /// <summary>A fresh value of a record class (or a component's defaults), its field initialisers run.</summary>
    public static object CreateRecord(Type type) => ContentFields.CreateRecord(type);

    /// <summary>
    /// The template <paramref name="go"/> is written as an instance of, or null for a plain object: a file's template
    /// instance, a copy made from a template file, or one of <see cref="Copy"/>'s copies of either. The root of a
    /// template file being written is never an instance of itself: say so with <paramref name="fileRoot"/>.
    /// </summary>
    public static TemplateFile? InstanceTemplate(GameObject go, bool fileRoot = false)
    {
        ArgumentNullException.ThrowIfNull(go);
        var node = go.ContentOrigin;
        if (node == null) return null;
        if (!fileRoot && node.Document.Template != null && node == node.Document.Root) return node.Document.Template;
        return node.Template;
    }

    /// <summary>
    /// The outermost template instance of <paramref name="draft"/> whose template made <paramref name="go"/>, or
    /// <paramref name="go"/> itself when it is an instance's root; null for an object the file itself describes.
    /// Objects a file adds below an instance's root belong to the file, not to the template.
    /// </summary>
    public static GameObject? InstanceOwning(GameObject go, ContentDraft draft)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(draft);
        var chain = new List<GameObject>();
        for (var t = go.Transform; t != null && t != draft.RootsParent; t = t.Parent) chain.Add(t.GameObject);
        if (chain.Count == 0 || chain[^1].Transform.Parent != draft.RootsParent) return null;
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var o = chain[i];
            var template = InstanceTemplate(o, fileRoot: !draft.IsScene && i == chain.Count - 1);
            if (template == null) continue;
            if (i == 0) return o;
            // The next one down is the template's own when it comes before the children the file adds.
            if (chain[i - 1].Transform.GetSiblingIndex() < template.Document.Root.Children.Count) return o;
        }
        return null;
    }

    /// <summary>
    /// What the template of instance <paramref name="instance"/> gives <paramref name="part"/> (the instance's root or an
    /// object its template made), or null when <paramref name="part"/> is not one of them.
    /// </summary>
    public static TemplateBase? BaseOf(GameObject instance, GameObject part, ContentDraft draft)
    {
        ArgumentNullException.ThrowIfNull(instance);
        ArgumentNullException.ThrowIfNull(part);
        ArgumentNullException.ThrowIfNull(draft);
        bool root = !draft.IsScene && instance.Transform.Parent == draft.RootsParent;
        var template = InstanceTemplate(instance, root);
        if (template == null) return null;
        var build = new ContentBuild(template.Document.ObjectCount);
        PreparedObject? found = null;
        if (!Pair(build, instance, template.Document.Root, part, ref found, top: true) || found == null) return null;
        return new TemplateBase(found, build);
    }

    // Pairs the copy's objects with the template's, as the writer does; false when the copy no longer has its shape.
    private static bool Pair(ContentBuild build, GameObject live, PreparedObject node, GameObject wanted, ref PreparedObject? found, bool top)
    {
        if (!top && live.Name != node.Name) return false;
        build.Objects[node.Index] = live;
        if (live == wanted) found = node;
        var t = live.Transform;
        if (t.ChildCount < node.Children.Count) return false;
        for (int i = 0; i < node.Children.Count; i++)
            if (!Pair(build, t.GetChild(i).GameObject, node.Children[i], wanted, ref found, top: false)) return false;
        return true;
    }

    /// <summary>
    /// A copy of <paramref name="source"/> and everything below it under <paramref name="parent"/>, built asleep (nothing
    /// wakes while the parent is switched off) and written back as the original is: a template instance stays an
    /// instance of its template with the same overrides. References inside the copied tree point into the copy, those
    /// outside it stay; the ids of the file stay with the originals.
    /// </summary>
    public static GameObject Copy(GameObject source, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(parent);
        var world = parent.GameObject.World;
        return world.Build(() =>
        {
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            var pairs = new List<(Component From, Component To)>();
            var copy = CopyTree(world, source, parent, map, pairs);
            foreach (var (from, to) in pairs)
            {
                foreach (var field in FieldsOf(from.GetType()))
                    field.Field.SetValue(to, CopyValue(field.Field.GetValue(from), map));
                if (from is Behaviour b && to is Behaviour c) c.Enabled = b.Enabled;
            }
            return copy;
        });
    }

    private static GameObject CopyTree(World world, GameObject source, Transform parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(world, source.Name) { ContentOrigin = source.ContentOrigin, Tag = source.Tag, Layer = source.Layer };
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        var t = copy.Transform;
        t.SetParent(parent, false);
        t.LocalPosition = source.Transform.LocalPosition;
        t.LocalRotation = source.Transform.LocalRotation;
        t.LocalScale = source.Transform.LocalScale;
        for (int i = 1; i < source.ComponentCount; i++)
        {
            var c = source.GetComponentAt(i);
            if (c.IsDestroyed) continue;
            var made = copy.AddComponent(c.GetType());
            map[c] = made;
            pairs.Add((c, made));
        }
        for (int i = 0; i < source.Transform.ChildCount; i++) CopyTree(world, source.Transform.GetChild(i).GameObject, t, map, pairs);
        if (!source.ActiveSelf) copy.SetActive(false);
        return copy;
    }

    /// <summary>
    /// A copy of an authored value that shares nothing that can be changed in place (lists, arrays, records), with
    /// references to objects in <paramref name="map"/> turned to their counterparts.
    /// </summary>
    public static object? CopyValue(object? value, IReadOnlyDictionary<object, object>? map = null)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject e:
                return map != null && map.TryGetValue(e, out var moved) ? moved : e;
            case Template or ConfigAsset or Sprite or string:
                return value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) ||
            type == typeof(Quaternion) || type == typeof(Color) || type == typeof(LayerMask) || type == typeof(Vector2Int) || type == typeof(decimal))
            return value;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list) copy.Add(CopyValue(item, map));
            return copy;
        }
        var record = CreateRecord(type);
        foreach (var field in FieldsOf(type)) field.Field.SetValue(record, CopyValue(field.Field.GetValue(value), map));
        return record;
    }
}

/// <summary>What a template gives one object of an instance: its properties and the fields of its components.</summary>
public sealed class TemplateBase
{
    private readonly PreparedObject _node;
    private readonly ContentBuild _build;

    internal TemplateBase(PreparedObject node, ContentBuild build)
    {
        _node = node;
        _build = build;
    }

    public string Name => _node.Name;

    public string Tag => _node.Tag ?? GameObject.Untagged;

    public int Layer => _node.Layer;

    public bool Active => _node.Active;

    public Vector3 LocalPosition => _node.Position;

    public Quaternion LocalRotation => _node.Rotation;

    public Vector3 LocalScale => _node.Scale;

    /// <summary>
    /// The template's value of <paramref name="field"/> on the component at <paramref name="componentIndex"/> (0 the
    /// first after the transform), references turned to the copy's objects; false when the template has no such component.
    /// </summary>
    public bool TryGetField(int componentIndex, FieldInfo field, out object? value)
    {
        value = null;
        if ((uint)componentIndex >= (uint)_node.Components.Count) return false;
        var prepared = _node.Components[componentIndex];
        if (!field.DeclaringType!.IsAssignableFrom(prepared.Type)) return false;
        foreach (var f in prepared.Fields)
        {
            if (f.Field != field) continue;
            value = f.Value.Make(_build);
            return true;
        }
        value = field.GetValue(ContentFields.CreateRecord(prepared.Type));
        return true;
    }
}
