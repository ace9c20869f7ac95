using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Glidepath.Engine;

/// <summary>What a field holds, as far as content is concerned.</summary>
internal enum ContentKind
{
    Unsupported,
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

/// <summary>The attributes of one authored field that the loader enforces.</summary>
internal sealed record FieldRules(bool Required, RangeAttribute? Range, MaxCountAttribute? MaxCount)
{
    public bool Any => Required || Range != null || MaxCount != null;

    public static bool IsEmpty(object? value) => value == null || value is string { Length: 0 };
}

/// <summary>
/// The fields content authors on a class, by declared name: the public instance fields and the non-public ones
/// marked <see cref="SettingAttribute"/>, from the class itself up to (not including) the engine bases. Every other
/// field is run-time state and never read from or written to a file. Cached per type.
/// </summary>
internal sealed class ContentFields
{
    private static readonly Dictionary<Type, ContentFields> Cache = new();
    private static readonly Dictionary<Type, ContentKind> Kinds = new();
    private static readonly object Gate = new();

    private readonly Dictionary<string, FieldInfo> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<FieldInfo, FieldRules> _rules = new();
    private object? _fresh;

    private ContentFields(Type type)
    {
        Type = type;
        // Base classes first, each in declaration order, so written files read from general to specific.
        var chain = new List<Type>();
        for (var t = type; t != null && !IsEngineBase(t); t = t.BaseType) chain.Add(t);
        var ordered = new List<FieldInfo>();
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var declared = chain[i].GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            Array.Sort(declared, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in declared)
            {
                if (!IsContentField(f)) continue;
                // A field redeclared lower down hides the one above it.
                if (_byName.TryGetValue(f.Name, out var hidden)) ordered.Remove(hidden);
                _byName[f.Name] = f;
                ordered.Add(f);
            }
        }
        Ordered = ordered;
        var required = new List<FieldInfo>();
        foreach (var f in ordered)
        {
            var rules = new FieldRules(f.IsDefined(typeof(RequiredAttribute), true), f.GetCustomAttribute<RangeAttribute>(true), f.GetCustomAttribute<MaxCountAttribute>(true));
            if (!rules.Any) continue;
            _rules[f] = rules;
            if (rules.Required) required.Add(f);
        }
        Required = required;
    }

    /// <summary>The fields marked <see cref="RequiredAttribute"/>, in <see cref="Ordered"/> order.</summary>
    public IReadOnlyList<FieldInfo> Required { get; }

    /// <summary>What the attributes of a field of this class demand of its value, or null when they demand nothing.</summary>
    public FieldRules? RulesOf(FieldInfo field) => _rules.TryGetValue(field, out var rules) ? rules : null;

    /// <summary>Whether a file that leaves the field out leaves it empty: the class's own default is null or "".</summary>
    public bool IsEmptyByDefault(FieldInfo field)
    {
        lock (Gate) _fresh ??= CreateRecord(Type);
        return FieldRules.IsEmpty(field.GetValue(_fresh));
    }

    public Type Type { get; }

    /// <summary>General to specific, each class in declaration order.</summary>
    public IReadOnlyList<FieldInfo> Ordered { get; }

    public bool TryGet(string name, out FieldInfo field) => _byName.TryGetValue(name, out field!);

    public static ContentFields Of(Type type)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(type, out var table)) Cache[type] = table = new ContentFields(type);
            return table;
        }
    }

    private static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(ValueType) || t == typeof(Component) || t == typeof(Behaviour) ||
        t == typeof(EngineObject) || t == typeof(ConfigAsset);

    private static bool IsContentField(FieldInfo f) =>
        (f.IsPublic || f.IsDefined(typeof(SettingAttribute), false)) && IsPlainField(f);

    private static bool IsPlainField(FieldInfo f) =>
        !f.IsStatic && !f.IsLiteral && !f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute), false) && !f.Name.Contains('<') &&
        !typeof(Delegate).IsAssignableFrom(f.FieldType) && !f.IsDefined(typeof(CompilerGeneratedAttribute), false);

    /// <summary>True when the class has a field of this name that content may not set (for a clearer error).</summary>
    public static bool IsRunTimeState(Type type, string name)
    {
        for (var t = type; t != null && !IsEngineBase(t); t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f != null) return !IsContentField(f);
        }
        return false;
    }

    public static ContentKind KindOf(Type t)
    {
        lock (Gate)
        {
            if (!Kinds.TryGetValue(t, out var kind)) Kinds[t] = kind = Classify(t);
            return kind;
        }
    }

    /// <summary>The element type of an array or List field.</summary>
    public static Type ElementOf(Type t) => t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];

    private static ContentKind Classify(Type t)
    {
        if (t == typeof(bool)) return ContentKind.Bool;
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint) ||
            t == typeof(ushort) || t == typeof(sbyte) || t == typeof(ulong)) return ContentKind.Integer;
        if (t == typeof(float) || t == typeof(double)) return ContentKind.Float;
        if (t == typeof(string)) return ContentKind.String;
        if (t.IsEnum) return ContentKind.Enum;
        if (t == typeof(Vector2)) return ContentKind.Vector2;
        if (t == typeof(Vector3)) return ContentKind.Vector3;
        if (t == typeof(Vector4)) return ContentKind.Vector4;
        if (t == typeof(Quaternion)) return ContentKind.Quaternion;
        if (t == typeof(Vector2Int)) return ContentKind.Vector2Int;
        if (t == typeof(Color)) return ContentKind.Color;
        if (t == typeof(LayerMask)) return ContentKind.LayerMask;
        if (t.IsArray) return t.GetArrayRank() == 1 && KindOf(t.GetElementType()!) != ContentKind.Unsupported ? ContentKind.Array : ContentKind.Unsupported;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return KindOf(t.GetGenericArguments()[0]) != ContentKind.Unsupported ? ContentKind.List : ContentKind.Unsupported;
        if (t == typeof(GameObject)) return ContentKind.ObjectRef;
        if (t == typeof(Transform)) return ContentKind.TransformRef;
        if (typeof(Component).IsAssignableFrom(t)) return ContentKind.ComponentRef;
        if (typeof(Template).IsAssignableFrom(t)) return ContentKind.TemplateAsset;
        if (typeof(ConfigAsset).IsAssignableFrom(t)) return ContentKind.ConfigAsset;
        if (t == typeof(Sprite)) return ContentKind.SpriteAsset;
        if (t.IsPointer || t.IsByRef || typeof(Delegate).IsAssignableFrom(t) || t.IsGenericTypeDefinition) return ContentKind.Unsupported;
        if (t.Namespace != null && (t.Namespace == "System" || t.Namespace.StartsWith("System.", StringComparison.Ordinal)))
            return ContentKind.Unsupported;
        if (t.IsInterface || t.IsAbstract) return ContentKind.Record; // polymorphic: the value names its class
        if (t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null)
            return ContentKind.Record;
        return ContentKind.Unsupported;
    }

    /// <summary>A fresh record of this class, with its field initialisers run.</summary>
    public static object CreateRecord(Type t) => Activator.CreateInstance(t, nonPublic: true)!;
}
