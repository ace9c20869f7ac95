using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Glidepath.Engine;

/// <summary>Finds what a <c>{ "ref": "id" }</c> points at; during validation it only checks that it would be found.</summary>
internal interface IContentRefs
{
    object? Resolve(string id, Type fieldType, string objectPath, string field);
}

/// <summary>Turns the JSON value of one field into the field's type, or fails naming file, object and field.</summary>
internal sealed class ContentValueReader(ContentLibrary library, string file, IContentRefs? refs)
{
    /// <summary>The class key of components, configuration assets and polymorphic records.</summary>
    public const string TypeKey = "type";

    /// <summary>The class key for a class that has a field named "type" of its own.</summary>
    public const string EscapedTypeKey = "$type";

    public string File => file;

    public ContentException Error(string objectPath, string? field, string problem, Exception? inner = null) =>
        new(file, objectPath, field, problem, inner);

    /// <summary>
    /// Sets every field member of <paramref name="json"/> on <paramref name="target"/> (only checks them when it is null);
    /// "type"/"$type" is skipped where it names the class.
    /// </summary>
    public void BindFields(object? target, Type type, JsonElement json, string objectPath, string label)
    {
        var table = ContentFields.Of(type);
        bool typeIsClassKey = !json.TryGetProperty(EscapedTypeKey, out _) && !table.Has(TypeKey);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in json.EnumerateObject())
        {
            if (member.Name == EscapedTypeKey || (member.Name == TypeKey && typeIsClassKey)) continue;
            string field = label + "." + member.Name;
            if (!seen.Add(member.Name)) throw Error(objectPath, field, "given twice");
            if (!table.TryGet(member.Name, out var info))
                throw Error(objectPath, field, $"{type.Name} has no field '{member.Name}'");
            var value = Read(member.Value, info.FieldType, objectPath, field);
            if (target != null) info.SetValue(target, value);
        }
    }

    /// <summary>The class a component, asset or polymorphic record object names, checked against <paramref name="required"/>.</summary>
    public Type? ClassNamed(JsonElement json, Type required, bool mandatory, string objectPath, string? label)
    {
        string key = json.TryGetProperty(EscapedTypeKey, out _) ? EscapedTypeKey : TypeKey;
        if (!json.TryGetProperty(key, out var name))
        {
            if (mandatory) throw Error(objectPath, label, $"needs \"{TypeKey}\": the class name of the {Describe(required)}");
            return null;
        }
        if (name.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(name.GetString()))
            throw Error(objectPath, label, $"\"{key}\" must be a class name in quotes");
        string text = name.GetString()!;
        Type? type;
        try
        {
            type = typeof(Component).IsAssignableFrom(required) || typeof(ConfigAsset).IsAssignableFrom(required)
                ? ContentTypes.Find(text)
                : ContentTypes.FindAssignable(text, required);
        }
        catch (InvalidOperationException e)
        {
            throw Error(objectPath, label, e.Message, e);
        }
        if (type == null) throw Error(objectPath, label, $"unknown {Describe(required)} type '{text}'");
        if (!required.IsAssignableFrom(type)) throw Error(objectPath, label, $"'{text}' is not a {required.Name}");
        return type;
    }

    private static string Describe(Type t) =>
        typeof(Component).IsAssignableFrom(t) ? "component" : typeof(ConfigAsset).IsAssignableFrom(t) ? "configuration asset" : t.Name;

    public object? Read(JsonElement json, Type type, string objectPath, string field)
    {
        var kind = ContentFields.KindOf(type);
        switch (kind)
        {
            case ContentKind.Bool:
                if (json.ValueKind is JsonValueKind.True or JsonValueKind.False) return json.GetBoolean();
                throw Wrong(json, "true or false", objectPath, field);
            case ContentKind.Integer:
                return ReadInteger(json, type, objectPath, field);
            case ContentKind.Float:
                {
                    double d = ReadNumber(json, objectPath, field);
                    if (type == typeof(double)) return d;
                    float f = float.Parse(json.GetRawText(), System.Globalization.NumberStyles.Float, CultureInfo.InvariantCulture);
                    if (!float.IsFinite(f)) throw Error(objectPath, field, $"{json.GetRawText()} is out of range for a float");
                    return f;
                }
            case ContentKind.String:
                if (json.ValueKind == JsonValueKind.String) return json.GetString();
                if (json.ValueKind == JsonValueKind.Null) return null;
                throw Wrong(json, "a string", objectPath, field);
            case ContentKind.Enum:
                return ReadEnum(json, type, objectPath, field);
            case ContentKind.Vector2:
                {
                    var v = ReadFloats(json, 2, objectPath, field);
                    return new Vector2(v[0], v[1]);
                }
            case ContentKind.Vector3:
                {
                    var v = ReadFloats(json, 3, objectPath, field);
                    return new Vector3(v[0], v[1], v[2]);
                }
            case ContentKind.Vector4:
                {
                    var v = ReadFloats(json, 4, objectPath, field);
                    return new Vector4(v[0], v[1], v[2], v[3]);
                }
            case ContentKind.Quaternion:
                {
                    var v = ReadFloats(json, 3, objectPath, field);
                    return Euler.ToQuaternion(new Vector3(v[0], v[1], v[2]));
                }
            case ContentKind.Vector2Int:
                {
                    if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != 2) throw Wrong(json, "[x, y] of whole numbers", objectPath, field);
                    return new Vector2Int((int)ReadInteger(json[0], typeof(int), objectPath, field + "[0]"),
                        (int)ReadInteger(json[1], typeof(int), objectPath, field + "[1]"));
                }
            case ContentKind.Color:
                if (json.ValueKind == JsonValueKind.String && Color.TryParse(json.GetString(), out var color)) return color;
                throw Wrong(json, "a colour \"#rrggbbaa\" or \"#rrggbb\"", objectPath, field);
            case ContentKind.LayerMask:
                return new LayerMask((int)ReadInteger(json, typeof(int), objectPath, field));
            case ContentKind.Array:
            case ContentKind.List:
                return ReadList(json, type, kind, objectPath, field);
            case ContentKind.ObjectRef:
            case ContentKind.TransformRef:
            case ContentKind.ComponentRef:
                return ReadRef(json, type, objectPath, field);
            case ContentKind.TemplateAsset:
            case ContentKind.ConfigAsset:
            case ContentKind.SpriteAsset:
                return ReadAsset(json, type, kind, objectPath, field);
            case ContentKind.Record:
                if (type.IsInterface && IsRef(json)) return ReadRef(json, type, objectPath, field);
                return ReadRecord(json, type, objectPath, field);
            default:
                throw Error(objectPath, field, $"a field of type {type.Name} cannot be set from content");
        }
    }

    private ContentException Wrong(JsonElement json, string expected, string objectPath, string field) =>
        Error(objectPath, field, $"expected {expected}, found {KindText(json)}");

    private static string KindText(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{json.GetString()}\"",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => json.GetRawText(),
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "null",
    };

    private double ReadNumber(JsonElement json, string objectPath, string field)
    {
        if (json.ValueKind != JsonValueKind.Number) throw Wrong(json, "a number", objectPath, field);
        return json.GetDouble();
    }

    private object ReadInteger(JsonElement json, Type type, string objectPath, string field)
    {
        if (json.ValueKind != JsonValueKind.Number) throw Wrong(json, "a whole number", objectPath, field);
        try
        {
            if (type == typeof(ulong))
            {
                if (json.TryGetUInt64(out ulong u)) return u;
            }
            else if (json.TryGetInt64(out long l))
            {
                return Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
            }
        }
        catch (OverflowException)
        {
        }
        throw Error(objectPath, field, $"expected a whole number that fits a {type.Name}, found {json.GetRawText()}");
    }

    private object ReadEnum(JsonElement json, Type type, string objectPath, string field)
    {
        var names = Enum.GetNames(type);
        if (json.ValueKind == JsonValueKind.String)
        {
            string text = json.GetString()!;
            if (Array.IndexOf(names, text) >= 0) return Enum.Parse(type, text);
            // Flags are written as "A, B".
            if (type.IsDefined(typeof(FlagsAttribute), false) && text.Contains(','))
            {
                bool all = true;
                foreach (var part in text.Split(','))
                    all &= Array.IndexOf(names, part.Trim()) >= 0;
                if (all) return Enum.Parse(type, text);
            }
        }
        throw Error(objectPath, field, $"expected one of {type.Name} {string.Join(", ", names)} by name, found {KindText(json)}");
    }

    private float[] ReadFloats(JsonElement json, int count, string objectPath, string field)
    {
        string shape = count switch { 2 => "[x, y]", 3 => "[x, y, z]", _ => "[x, y, z, w]" };
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != count) throw Wrong(json, shape + " of numbers", objectPath, field);
        var values = new float[count];
        for (int i = 0; i < count; i++) values[i] = (float)ReadNumber(json[i], objectPath, $"{field}[{i}]");
        return values;
    }

    private object? ReadList(JsonElement json, Type type, ContentKind kind, string objectPath, string field)
    {
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (json.ValueKind != JsonValueKind.Array) throw Wrong(json, "an array", objectPath, field);
        var element = ContentFields.ElementOf(type);
        int count = json.GetArrayLength();
        if (kind == ContentKind.Array)
        {
            var array = Array.CreateInstance(element, count);
            for (int i = 0; i < count; i++) array.SetValue(Read(json[i], element, objectPath, $"{field}[{i}]"), i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(type, count)!;
        for (int i = 0; i < count; i++) list.Add(Read(json[i], element, objectPath, $"{field}[{i}]"));
        return list;
    }

    private static bool IsRef(JsonElement json) =>
        json.ValueKind == JsonValueKind.Object && json.TryGetProperty("ref", out _);

    private object? ReadRef(JsonElement json, Type type, string objectPath, string field)
    {
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (!IsRef(json) || CountMembers(json) != 1 || json.GetProperty("ref").ValueKind != JsonValueKind.String)
            throw Wrong(json, "{ \"ref\": \"id\" } or null", objectPath, field);
        string id = json.GetProperty("ref").GetString()!;
        if (refs == null) throw Error(objectPath, field, $"a configuration asset cannot refer to scene object '{id}'");
        return refs.Resolve(id, type, objectPath, field);
    }

    private object? ReadAsset(JsonElement json, Type type, ContentKind kind, string objectPath, string field)
    {
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (json.ValueKind != JsonValueKind.Object || CountMembers(json) != 1 || !json.TryGetProperty("asset", out var pathJson) ||
            pathJson.ValueKind != JsonValueKind.String)
            throw Wrong(json, "{ \"asset\": \"path\" } or null", objectPath, field);
        string path = pathJson.GetString()!;
        string? bad = ContentLibrary.CheckAssetPath(path);
        if (bad != null) throw Error(objectPath, field, $"asset path '{path}' {bad}");
        try
        {
            switch (kind)
            {
                case ContentKind.TemplateAsset:
                    var template = library.LoadTemplate(path);
                    if (!type.IsInstanceOfType(template)) throw Error(objectPath, field, $"asset '{path}' is a template file, not a {type.Name}");
                    return template;
                case ContentKind.ConfigAsset:
                    return library.LoadConfig(path, type);
                default:
                    return library.LoadSprite(path);
            }
        }
        catch (ContentException e) when (e.File != file)
        {
            throw Error(objectPath, field, $"asset '{path}' cannot be loaded: {e.Message}", e);
        }
    }

    private object? ReadRecord(JsonElement json, Type type, string objectPath, string field)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType) throw Wrong(json, $"an object for {type.Name}", objectPath, field);
            return null;
        }
        if (json.ValueKind != JsonValueKind.Object) throw Wrong(json, $"an object for {type.Name}", objectPath, field);
        bool polymorphic = type.IsAbstract || type.IsInterface;
        var concrete = type;
        bool named = json.TryGetProperty(EscapedTypeKey, out _) ||
                     (json.TryGetProperty(TypeKey, out _) && (polymorphic || !ContentFields.Of(type).Has(TypeKey)));
        if (named || polymorphic) concrete = ClassNamed(json, type, mandatory: true, objectPath, field)!;
        if (ContentFields.KindOf(concrete) != ContentKind.Record || concrete.IsAbstract)
            throw Error(objectPath, field, $"{concrete.Name} cannot be made from content");
        var record = ContentFields.CreateRecord(concrete);
        BindFields(record, concrete, json, objectPath, field);
        return record;
    }

    private static int CountMembers(JsonElement json)
    {
        int n = 0;
        foreach (var _ in json.EnumerateObject()) n++;
        return n;
    }
}
