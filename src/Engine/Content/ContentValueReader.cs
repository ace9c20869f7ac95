using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Glidepath.Engine;

/// <summary>Finds what a <c>{ "ref": "id" }</c> points at among the objects of the file being prepared.</summary>
internal interface IContentRefs
{
    PreparedObject Resolve(string id, Type fieldType, string objectPath, string field);
}

/// <summary>
/// Turns the JSON value of one field into a prepared value of the field's type, or fails naming file, object and
/// field. Runs once per file: copies of a template are made from the prepared values and read no JSON.
/// </summary>
internal sealed class ContentValueReader(ContentLibrary library, string file, IContentRefs? refs)
{
    /// <summary>
    /// The class key of components, configuration assets and polymorphic records, in every file. The '$' keeps it
    /// apart from any field name, so a class may have a field called "type".
    /// </summary>
    public const string ClassKey = "$type";

    public string File => file;

    public ContentException Error(string objectPath, string? field, string problem, Exception? inner = null) =>
        new(file, objectPath, field, problem, inner);

    /// <summary>
    /// Prepares every field member of <paramref name="json"/> for <paramref name="type"/>, in file order.
    /// The class key is skipped: the caller has read it.
    /// </summary>
    public PreparedField[] PrepareFields(Type type, JsonElement json, string objectPath, string label, bool partial = false)
    {
        var table = ContentFields.Of(type);
        var fields = new List<PreparedField>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in json.EnumerateObject())
        {
            if (member.Name == ClassKey) continue;
            string field = label + "." + member.Name;
            if (!seen.Add(member.Name)) throw Error(objectPath, field, "given twice");
            if (!table.TryGet(member.Name, out var info))
                throw Error(objectPath, field, NoField(type, member.Name));
            var rules = table.RulesOf(info);
            if (rules?.MaxCount is { } most) CheckCount(member.Value, most.Count, objectPath, field);
            var value = Read(member.Value, info.FieldType, objectPath, field);
            if (rules != null) CheckValue(rules, value, objectPath, field);
            fields.Add(new PreparedField(info, value));
        }
        // An override changes some fields of a component whose file gave the rest; everything else is whole here.
        if (!partial)
        {
            foreach (var info in table.Required)
            {
                if (seen.Contains(info.Name) || !table.IsEmptyByDefault(info)) continue;
                throw Error(objectPath, label + "." + info.Name, $"is missing; {type.Name} cannot work without it");
            }
        }
        return fields.ToArray();
    }

    private void CheckCount(JsonElement json, int most, string objectPath, string field)
    {
        int count = json.ValueKind switch
        {
            JsonValueKind.Array => json.GetArrayLength(),
            JsonValueKind.String => json.GetString()!.Length,
            _ => 0,
        };
        if (count > most)
            throw Error(objectPath, field, $"holds {count.ToString(CultureInfo.InvariantCulture)} {(json.ValueKind == JsonValueKind.String ? "characters" : "items")}; it may hold at most {most.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>The demands of a field's attributes on the value a file gives it.</summary>
    private void CheckValue(FieldRules rules, PreparedValue value, string objectPath, string field)
    {
        if (rules.Required)
        {
            if (value is ConstantValue c && FieldRules.IsEmpty(c.Value)) throw Error(objectPath, field, "must be set; it cannot be null or empty");
            var items = value is ArrayValue a ? a.Items : value is ListValue l ? l.Items : null;
            if (items != null)
                for (int i = 0; i < items.Length; i++)
                    if (items[i] is ConstantValue item && item.Value == null)
                        throw Error(objectPath, $"{field}[{i.ToString(CultureInfo.InvariantCulture)}]", "is empty; every item must be set");
        }
        if (rules.Range is { } range && value is ConstantValue { Value: { } number } && IsNumber(number))
        {
            double d = Convert.ToDouble(number, CultureInfo.InvariantCulture);
            if (!range.Holds(d))
                throw Error(objectPath, field, $"is {d.ToString("0.###", CultureInfo.InvariantCulture)}; it lies {range.Describe()}");
        }
    }

    private static bool IsNumber(object value) => value is int or long or short or byte or uint or ushort or sbyte or ulong or float or double;

    private static string NoField(Type type, string name)
    {
        if (name == "type") return $"{type.Name} has no field 'type'; the class key is \"{ClassKey}\"";
        if (ContentFields.IsRunTimeState(type, name))
            return $"{type.Name}.{name} is run-time state, not a setting (content sets public fields and fields marked [Setting])";
        return $"{type.Name} has no field '{name}'";
    }

    /// <summary>The class a component, asset or polymorphic record object names, checked against <paramref name="required"/>.</summary>
    public Type? ClassNamed(JsonElement json, Type required, bool mandatory, string objectPath, string? label)
    {
        if (!json.TryGetProperty(ClassKey, out var name))
        {
            if (mandatory) throw Error(objectPath, label, $"needs \"{ClassKey}\": the class name of the {Describe(required)}");
            return null;
        }
        if (name.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(name.GetString()))
            throw Error(objectPath, label, $"\"{ClassKey}\" must be a class name in quotes");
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

    /// <summary>A value that needs no build to make (the object properties of a file: tag, layer, position...).</summary>
    public object? ReadConstant(JsonElement json, Type type, string objectPath, string field) =>
        ((ConstantValue)Read(json, type, objectPath, field)).Value;

    public PreparedValue Read(JsonElement json, Type type, string objectPath, string field)
    {
        library.ValuesRead++;
        var kind = ContentFields.KindOf(type);
        switch (kind)
        {
            case ContentKind.Bool:
                if (json.ValueKind is JsonValueKind.True or JsonValueKind.False) return Constant(json.GetBoolean());
                throw Wrong(json, "true or false", objectPath, field);
            case ContentKind.Integer:
                return new ConstantValue(ReadInteger(json, type, objectPath, field));
            case ContentKind.Float:
                return type == typeof(double)
                    ? new ConstantValue(ReadDouble(json, objectPath, field))
                    : new ConstantValue(ReadFloat(json, objectPath, field));
            case ContentKind.String:
                if (json.ValueKind == JsonValueKind.String) return new ConstantValue(json.GetString());
                if (json.ValueKind == JsonValueKind.Null) return ConstantValue.Null;
                throw Wrong(json, "a string", objectPath, field);
            case ContentKind.Enum:
                return new ConstantValue(ReadEnum(json, type, objectPath, field));
            case ContentKind.Vector2:
                {
                    var v = ReadFloats(json, 2, objectPath, field);
                    return new ConstantValue(new Vector2(v[0], v[1]));
                }
            case ContentKind.Vector3:
                {
                    var v = ReadFloats(json, 3, objectPath, field);
                    return new ConstantValue(new Vector3(v[0], v[1], v[2]));
                }
            case ContentKind.Vector4:
                {
                    var v = ReadFloats(json, 4, objectPath, field);
                    return new ConstantValue(new Vector4(v[0], v[1], v[2], v[3]));
                }
            case ContentKind.Quaternion:
                {
                    var v = ReadFloats(json, 3, objectPath, field);
                    return new ConstantValue(Euler.ToQuaternion(new Vector3(v[0], v[1], v[2])));
                }
            case ContentKind.Vector2Int:
                {
                    if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != 2) throw Wrong(json, "[x, y] of whole numbers", objectPath, field);
                    return new ConstantValue(new Vector2Int((int)ReadInteger(json[0], typeof(int), objectPath, field + "[0]"),
                        (int)ReadInteger(json[1], typeof(int), objectPath, field + "[1]")));
                }
            case ContentKind.Color:
                if (json.ValueKind == JsonValueKind.String && Color.TryParse(json.GetString(), out var color)) return new ConstantValue(color);
                throw Wrong(json, "a colour \"#rrggbbaa\" or \"#rrggbb\"", objectPath, field);
            case ContentKind.LayerMask:
                return new ConstantValue(new LayerMask((int)ReadInteger(json, typeof(int), objectPath, field)));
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

    private static readonly ConstantValue True = new(true), False = new(false);

    private static ConstantValue Constant(bool value) => value ? True : False;

    private ContentException Wrong(JsonElement json, string expected, string objectPath, string field) =>
        Error(objectPath, field, $"expected {expected}, found {KindText(json)}");

    private static string KindText(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Shorten(json.GetString()!)}\"",
        JsonValueKind.Number => $"the number {Shorten(json.GetRawText())}",
        JsonValueKind.True or JsonValueKind.False => json.GetRawText(),
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "null",
    };

    private static string Shorten(string text) => text.Length <= 60 ? text : text[..57] + "...";

    private double ReadDouble(JsonElement json, string objectPath, string field)
    {
        if (json.ValueKind != JsonValueKind.Number) throw Wrong(json, "a number", objectPath, field);
        // A number too large for a double reads as infinity: refused like any value out of range.
        if (!double.TryParse(json.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || !double.IsFinite(d))
            throw Error(objectPath, field, $"{Shorten(json.GetRawText())} is out of range for a number");
        return d;
    }

    private float ReadFloat(JsonElement json, string objectPath, string field)
    {
        if (json.ValueKind != JsonValueKind.Number) throw Wrong(json, "a number", objectPath, field);
        if (!float.TryParse(json.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
            throw Error(objectPath, field, $"{Shorten(json.GetRawText())} is out of range for a float");
        return f;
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
        throw Error(objectPath, field, $"expected a whole number that fits a {type.Name}, found {Shorten(json.GetRawText())}");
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
        for (int i = 0; i < count; i++) values[i] = ReadFloat(json[i], objectPath, $"{field}[{i}]");
        return values;
    }

    private PreparedValue ReadList(JsonElement json, Type type, ContentKind kind, string objectPath, string field)
    {
        if (json.ValueKind == JsonValueKind.Null) return ConstantValue.Null;
        if (json.ValueKind != JsonValueKind.Array) throw Wrong(json, "an array", objectPath, field);
        var element = ContentFields.ElementOf(type);
        var items = new PreparedValue[json.GetArrayLength()];
        // Enumerated: indexing an array element by element walks it from the start each time.
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            items[i] = Read(item, element, objectPath, $"{field}[{i}]");
            i++;
        }
        return kind == ContentKind.Array ? new ArrayValue(element, items) : new ListValue(type, items);
    }

    private static bool IsRef(JsonElement json) =>
        json.ValueKind == JsonValueKind.Object && json.TryGetProperty("ref", out _);

    private PreparedValue ReadRef(JsonElement json, Type type, string objectPath, string field)
    {
        if (json.ValueKind == JsonValueKind.Null) return ConstantValue.Null;
        if (!IsRef(json) || CountMembers(json) != 1 || json.GetProperty("ref").ValueKind != JsonValueKind.String)
            throw Wrong(json, "{ \"ref\": \"id\" } or null", objectPath, field);
        string id = json.GetProperty("ref").GetString()!;
        if (refs == null) throw Error(objectPath, field, $"a configuration asset cannot refer to scene object '{id}'");
        return new RefValue(refs.Resolve(id, type, objectPath, field), type);
    }

    private PreparedValue ReadAsset(JsonElement json, Type type, ContentKind kind, string objectPath, string field)
    {
        if (json.ValueKind == JsonValueKind.Null) return ConstantValue.Null;
        if (json.ValueKind != JsonValueKind.Object || CountMembers(json) != 1 || !json.TryGetProperty("asset", out var pathJson) ||
            pathJson.ValueKind != JsonValueKind.String)
            throw Wrong(json, "{ \"asset\": \"path\" } or null", objectPath, field);
        string path = pathJson.GetString()!;
        string? bad = ContentLibrary.CheckAssetPath(path);
        if (bad != null) throw Error(objectPath, field, $"asset path '{path}' {bad}");
        if (kind != ContentKind.SpriteAsset && library.CycleThrough(path + ".json") is { } cycle)
            throw Error(objectPath, field, $"template cycle: {cycle}");
        try
        {
            switch (kind)
            {
                case ContentKind.TemplateAsset:
                    var template = library.LoadTemplate(path);
                    if (!type.IsInstanceOfType(template)) throw Error(objectPath, field, $"asset '{path}' is a template file, not a {type.Name}");
                    return new ConstantValue(template);
                case ContentKind.ConfigAsset:
                    return new ConstantValue(library.LoadConfig(path, type));
                default:
                    return new ConstantValue(library.LoadSprite(path));
            }
        }
        catch (ContentException e) when (e.File != file)
        {
            throw Error(objectPath, field, $"asset '{path}' cannot be loaded: {e.Message}", e);
        }
    }

    private PreparedValue ReadRecord(JsonElement json, Type type, string objectPath, string field)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType) throw Wrong(json, $"an object for {type.Name}", objectPath, field);
            return ConstantValue.Null;
        }
        if (json.ValueKind != JsonValueKind.Object) throw Wrong(json, $"an object for {type.Name}", objectPath, field);
        bool polymorphic = type.IsAbstract || type.IsInterface;
        var concrete = ClassNamed(json, type, mandatory: polymorphic, objectPath, field) ?? type;
        if (ContentFields.KindOf(concrete) != ContentKind.Record || concrete.IsAbstract)
            throw Error(objectPath, field, $"{concrete.Name} cannot be made from content");
        return new RecordValue(concrete, PrepareFields(concrete, json, objectPath, field));
    }

    private static int CountMembers(JsonElement json)
    {
        int n = 0;
        foreach (var _ in json.EnumerateObject()) n++;
        return n;
    }
}
