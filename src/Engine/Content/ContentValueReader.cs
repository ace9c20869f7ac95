/*
 * Checks the JSON of a content file against the field types of C# classes and turns it into
 * prepared values, which are built into objects later. PrepareFields walks the members of one
 * object, looks each up in the ContentFields table of the class and hands its value to Read, which
 * picks a reader by content kind. Lists call Read again for their items and records call
 * PrepareFields again, so nesting in the file becomes recursion here, with the field label growing
 * on the way (such as "a.b[2]"). References to objects go to refs, and references to other files
 * load them through the library in the middle of the read. The first failure ends the read with a
 * ContentException that carries a position in the text.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Glidepath.Engine;

/// <summary>Finds what a <c>{ "ref": "id" }</c> points at among the objects of the file being prepared.</summary>
internal interface IContentRefs
{
    /// <summary>
    /// The position given is that of the id string, not of the object around it, and fieldType is
    /// the declared type of the field or list item, which may be an interface.
    /// </summary>
    PreparedObject Resolve(string id, Type fieldType, TextPosition at, string objectPath, string field);
}

/// <summary>
/// Turns the JSON value of one field into a prepared value of the field's type, or fails naming file, line and
/// column, object and field. Runs once per file: copies of a template are made from the prepared values and read no JSON.
/// </summary>
internal sealed class ContentValueReader(ContentLibrary library, ContentText text, IContentRefs? refs)
{
    /// <summary>
    /// The class key of components, configuration assets and polymorphic records, in every file. The '$' keeps it
    /// apart from any field name, so a class may have a field called "type".
    /// </summary>
    public const string ClassKey = "$type";

    /// <summary>Where a content file says which schema its editor checks it against; kept, never read.</summary>
    public const string SchemaKey = "$schema";

    /// <summary>
    /// ReadAsset compares this with the file of a caught error to tell a failure in this file from
    /// one in a file it refers to.
    /// </summary>
    public string File => text.File;

    public ContentText Text => text;

    public ContentException Error(JsonElement at, string? objectPath, string? field, string problem, Exception? inner = null) =>
        text.Error(at, objectPath, field, problem, inner);

    /// <summary>
    /// For faults of the member itself, such as an unknown or repeated name; the overload for an
    /// element serves faults of a value or of a whole object.
    /// </summary>
    public ContentException Error(JsonProperty at, string? objectPath, string? field, string problem, Exception? inner = null) =>
        text.Error(at, objectPath, field, problem, inner);

    /// <summary>
    /// Prepares every field member of <paramref name="json"/> for <paramref name="type"/>, in file order.
    /// The class key is skipped: the caller has read it; so is the schema key of a file's outermost object.
    /// </summary>
    public PreparedField[] PrepareFields(Type type, JsonElement json, string objectPath, string label, bool partial = false, bool outermost = false)
    {
        var table = ContentFields.Of(type);
        var fields = new List<PreparedField>();
        // Serves twice: it catches repeated members during the loop, and afterwards it tells which
        // required fields the file left out.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in json.EnumerateObject())
        {
            if (member.Name == ClassKey) continue;
            // Only the outermost object may carry the schema key. In a nested object the name goes
            // on to the field lookup below like any other.
            if (outermost && member.Name == SchemaKey)
            {
                CheckSchema(member);
                continue;
            }
            string field = label + "." + member.Name;
            // EnumerateObject yields a repeated name once per occurrence, so { "speed": 1,
            // "speed": 2 } fails at the second one instead of letting the last value win.
            if (!seen.Add(member.Name)) throw Error(member, objectPath, field, "given twice");
            if (!table.TryGet(member.Name, out var info))
                throw Error(member, objectPath, field, NoField(type, member.Name));
            var rules = table.RulesOf(info);
            var v = member.Value;
            // Counted on the raw JSON before Read, so a list that is too long is refused before
            // its items are prepared or the files they name are loaded.
            if (rules?.MaxCount is { } most) CheckCount(v, most.Count, objectPath, field);
            var value = Read(v, info.FieldType, objectPath, field);
            // Runs after Read because it judges the prepared value; the JSON goes along only to
            // place the error.
            if (rules != null) CheckValue(rules, value, v, objectPath, field);
            fields.Add(new PreparedField(info, value, text.At(v), text.File));
        }
        // An override changes some fields of a component whose file gave the rest; everything else is whole here.
        if (!partial)
        {
            foreach (var info in table.Required)
            {
                // A required field may be left out when its default is not empty. One that is
                // written as null counts as seen here and is refused by CheckValue instead. The
                // error points at the whole object, as there is no member to point at.
                if (seen.Contains(info.Name) || !table.IsEmptyByDefault(info)) continue;
                throw Error(json, objectPath, label + "." + info.Name, $"is missing; {type.Name} cannot work without it");
            }
        }
        return fields.ToArray();
    }

    /// <summary><c>"$schema"</c>: a path or address in quotes, for editors.</summary>
    public void CheckSchema(JsonProperty member)
    {
        // Only the form is checked; the path is not opened or resolved.
        if (member.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(member.Value.GetString()))
            throw Error(member.Value, null, SchemaKey, "expected the path of a schema in quotes, such as \"../../schemas/template.schema.json\"");
    }

    private void CheckCount(JsonElement json, int most, string objectPath, string field)
    {
        // Strings count in UTF-16 units. Other kinds count as 0 and so pass, which leaves a wrong
        // type to be reported by Read. With a limit of 3, three items pass and four fail.
        int count = json.ValueKind switch
        {
            JsonValueKind.Array => json.GetArrayLength(),
            JsonValueKind.String => json.GetString()!.Length,
            _ => 0,
        };
        if (count > most)
            throw Error(json, objectPath, field, $"holds {count.ToString(CultureInfo.InvariantCulture)} {(json.ValueKind == JsonValueKind.String ? "characters" : "items")}; it may hold at most {most.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>The demands of a field's attributes on the value a file gives it.</summary>
    private void CheckValue(FieldRules rules, PreparedValue value, JsonElement json, string objectPath, string field)
    {
        if (rules.Required)
        {
            // Covers values that Read returned as a constant, including a null given for a list or
            // a reference; a list with items is a different kind of value and is checked below.
            if (value is ConstantValue c && FieldRules.IsEmpty(c.Value)) throw Error(json, objectPath, field, "must be set; it cannot be null or empty");
            // ReadList makes one prepared item per JSON item, in order, so index i means the same
            // item in both. An item fails here only when it is null; an item that is an empty
            // string passes.
            var items = value is ArrayValue a ? a.Items : value is ListValue l ? l.Items : null;
            if (items != null)
                for (int i = 0; i < items.Length; i++)
                    if (items[i] is ConstantValue item && item.Value == null)
                        throw Error(json[i], objectPath, $"{field}[{i.ToString(CultureInfo.InvariantCulture)}]", "is empty; every item must be set");
        }
        // Applies to single numbers. Vectors, lists and null do not match the pattern and pass
        // without a range check.
        if (rules.Range is { } range && value is ConstantValue { Value: { } number } && IsNumber(number))
        {
            // The boxed number can be of several types, so it is converted to double to let one
            // range test serve them all.
            double d = Convert.ToDouble(number, CultureInfo.InvariantCulture);
            if (!range.Holds(d))
                throw Error(json, objectPath, field, $"is {d.ToString("0.###", CultureInfo.InvariantCulture)}; it lies {range.Describe()}");
        }
    }

    /// <summary>
    /// Tests the boxed type exactly: a boxed enum is not an int here, so enum values skip the range
    /// check, as do bools.
    /// </summary>
    private static bool IsNumber(object value) => value is int or long or short or byte or uint or ushort or sbyte or ulong or float or double;

    private static string NoField(Type type, string name)
    {
        // Reached only when the class has no field called "type", so a class that does have one is
        // not affected. The likely mistake is a class key written without its '$'.
        if (name == "type") return $"{type.Name} has no field 'type'; the class key is \"{ClassKey}\"";
        // Asked before the spelling hint, so a member that exists but cannot be set gets its real
        // reason and not a list of similar names.
        if (ContentFields.IsRunTimeState(type, name))
            return $"{type.Name}.{name} is run-time state, not a setting (content sets public fields and fields marked [Setting])";
        var names = new List<string>();
        foreach (var f in ContentFields.Of(type).Ordered) names.Add(f.Name);
        return $"{type.Name} has no field '{name}'" + NearMiss.Hint(name, names);
    }

    /// <summary>The class a component, asset or polymorphic record object names, checked against <paramref name="required"/>.</summary>
    public Type? ClassNamed(JsonElement json, Type required, bool mandatory, string objectPath, string? label)
    {
        // Without the key the result is null unless the caller made it mandatory; ReadRecord then
        // falls back to the declared type of the field.
        if (!json.TryGetProperty(ClassKey, out var name))
        {
            if (mandatory) throw Error(json, objectPath, label, $"needs \"{ClassKey}\": the class name of the {Describe(required)}");
            return null;
        }
        if (name.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(name.GetString()))
            throw Error(name, objectPath, label, $"\"{ClassKey}\" must be a class name in quotes");
        string className = name.GetString()!;
        Type? type;
        try
        {
            // Components and configuration assets have unique names, so Find needs no base type.
            // Other classes may share a name, and FindAssignable picks the one that fits the
            // field.
            type = typeof(Component).IsAssignableFrom(required) || typeof(ConfigAsset).IsAssignableFrom(required)
                ? ContentTypes.Find(className)
                : ContentTypes.FindAssignable(className, required);
        }
        catch (InvalidOperationException e)
        {
            // Raised when two classes of the name fit, or when the first scan of the assemblies
            // meets two content classes with one name. Wrapping it adds the place in the file and
            // keeps the cause as inner exception.
            throw Error(name, objectPath, label, e.Message, e);
        }
        if (type == null) throw Error(name, objectPath, label, $"unknown {Describe(required)} type '{className}'" + NearMiss.Hint(className, ContentTypes.NamesFor(required)));
        // Needed after Find, which looks by name alone: a configuration asset named where a
        // component is wanted is found above and refused here.
        if (!required.IsAssignableFrom(type)) throw Error(name, objectPath, label, $"'{className}' is not a {required.Name}");
        return type;
    }

    private static string Describe(Type t) =>
        typeof(Component).IsAssignableFrom(t) ? "component" : typeof(ConfigAsset).IsAssignableFrom(t) ? "configuration asset" : t.Name;

    /// <summary>A value that needs no build to make (the object properties of a file: tag, layer, position...).</summary>
    public object? ReadConstant(JsonElement json, Type type, string objectPath, string field) =>
        ((ConstantValue)Read(json, type, objectPath, field)).Value;

    public PreparedValue Read(JsonElement json, Type type, string objectPath, string field)
    {
        // Counts nested reads too: a list of three floats adds 4, one for the list and three for
        // its items, while a Vector3 adds 1 because its parts do not go through Read.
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
                // Null is kept apart from "": both are accepted here, and a field that must not be
                // empty is refused later by CheckValue.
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
                    // Written as three angles, not four components; Euler.ToQuaternion makes the
                    // rotation from them.
                    var v = ReadFloats(json, 3, objectPath, field);
                    return new ConstantValue(Euler.ToQuaternion(new Vector3(v[0], v[1], v[2])));
                }
            case ContentKind.Vector2Int:
                {
                    // The length is checked first so that json[0] and json[1] exist. The casts
                    // unbox, which works because ReadInteger returns exactly the type it is asked
                    // for.
                    if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != 2) throw Wrong(json, "[x, y] of whole numbers", objectPath, field);
                    return new ConstantValue(new Vector2Int((int)ReadInteger(json[0], typeof(int), objectPath, field + "[0]"),
                        (int)ReadInteger(json[1], typeof(int), objectPath, field + "[1]")));
                }
            case ContentKind.Color:
                // TryParse runs only on strings; a number, null or unreadable text ends in the
                // same error below.
                if (json.ValueKind == JsonValueKind.String && Color.TryParse(json.GetString(), out var color)) return new ConstantValue(color);
                throw Wrong(json, "a colour \"#rrggbbaa\" or \"#rrggbb\"", objectPath, field);
            case ContentKind.LayerMask:
                // Read as the mask's whole number in the range of an int, so 2147483648 is refused
                // although it would fit 32 bits without a sign.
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
                // A field of an interface type takes either a reference or an inline record. The
                // "ref" member decides, so such an object is read as a reference even if it also
                // has a class key, and then fails for having two members.
                if (type.IsInterface && IsRef(json)) return ReadRef(json, type, objectPath, field);
                return ReadRecord(json, type, objectPath, field);
            default:
                throw Error(json, objectPath, field, $"a field of type {type.Name} cannot be set from content");
        }
    }

    /// <summary>
    /// One instance of each is shared by the bool fields that are read, so these prepared values
    /// must stay unchanged.
    /// </summary>
    private static readonly ConstantValue True = new(true), False = new(false);

    private static ConstantValue Constant(bool value) => value ? True : False;

    private ContentException Wrong(JsonElement json, string expected, string objectPath, string field) =>
        Error(json, objectPath, field, $"expected {expected}, found {KindText(json)}");

    private static string KindText(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Shorten(json.GetString()!)}\"",
        JsonValueKind.Number => $"the number {Shorten(json.GetRawText())}",
        JsonValueKind.True or JsonValueKind.False => json.GetRawText(),
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "null",
    };

    /// <summary>
    /// Keeps messages to 60 characters of quoted text: 60 stay as they are, while 61 become the
    /// first 57 and three dots.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 60 ? text : text[..57] + "...";

    private double ReadDouble(JsonElement json, string objectPath, string field)
    {
        if (json.ValueKind != JsonValueKind.Number) throw Wrong(json, "a number", objectPath, field);
        // A number too large for a double reads as infinity: refused like any value out of range.
        if (!double.TryParse(json.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || !double.IsFinite(d))
            throw Error(json, objectPath, field, $"{Shorten(json.GetRawText())} is out of range for a number");
        return d;
    }

    private float ReadFloat(JsonElement json, string objectPath, string field)
    {
        if (json.ValueKind != JsonValueKind.Number) throw Wrong(json, "a number", objectPath, field);
        // Parsed straight to float rather than through ReadDouble, so the limit is that of a
        // float: 1e39 is a finite double but becomes infinity here and is refused.
        if (!float.TryParse(json.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
            throw Error(json, objectPath, field, $"{Shorten(json.GetRawText())} is out of range for a float");
        return f;
    }

    /// <summary>
    /// Returns the number boxed as exactly the requested type, which callers rely on when they
    /// unbox it or store it in a field of that type.
    /// </summary>
    private object ReadInteger(JsonElement json, Type type, string objectPath, string field)
    {
        if (json.ValueKind != JsonValueKind.Number) throw Wrong(json, "a whole number", objectPath, field);
        try
        {
            // Read apart from the rest because values above 9223372036854775807 fit a ulong but
            // not the long used below. A negative number fails TryGetUInt64 and reaches the error.
            if (type == typeof(ulong))
            {
                if (json.TryGetUInt64(out ulong u)) return u;
            }
            else if (json.TryGetInt64(out long l))
            {
                // ChangeType throws OverflowException when the number does not fit: 300 for a byte
                // is caught and ends in the error below. A number such as 1.5 already fails
                // TryGetInt64 and ends there too.
                return Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
            }
        }
        catch (OverflowException)
        {
        }
        throw Error(json, objectPath, field, $"expected a whole number that fits a {type.Name}, found {Shorten(json.GetRawText())}");
    }

    private object ReadEnum(JsonElement json, Type type, string objectPath, string field)
    {
        var names = Enum.GetNames(type);
        if (json.ValueKind == JsonValueKind.String)
        {
            string text = json.GetString()!;
            // Compared with the names, case included, before parsing, since Enum.Parse alone would
            // also accept a number in quotes such as "3".
            if (Array.IndexOf(names, text) >= 0) return Enum.Parse(type, text);
            // Flags are written as "A, B".
            if (type.IsDefined(typeof(FlagsAttribute), false) && text.Contains(','))
            {
                // Each part must be a declared name once trimmed, so "A, B" is combined by
                // Enum.Parse while "A, 3" is refused.
                bool all = true;
                foreach (var part in text.Split(','))
                    all &= Array.IndexOf(names, part.Trim()) >= 0;
                if (all) return Enum.Parse(type, text);
            }
        }
        string hint = json.ValueKind == JsonValueKind.String ? NearMiss.Hint(json.GetString()!, names) : "";
        throw Error(json, objectPath, field, $"expected one of {type.Name} {string.Join(", ", names)} by name, found {KindText(json)}{hint}");
    }

    private float[] ReadFloats(JsonElement json, int count, string objectPath, string field)
    {
        string shape = count switch { 2 => "[x, y]", 3 => "[x, y, z]", _ => "[x, y, z, w]" };
        // The length must match exactly: missing parts are not filled in and extra ones are not
        // dropped.
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != count) throw Wrong(json, shape + " of numbers", objectPath, field);
        var values = new float[count];
        for (int i = 0; i < count; i++) values[i] = ReadFloat(json[i], objectPath, $"{field}[{i}]");
        return values;
    }

    private PreparedValue ReadList(JsonElement json, Type type, ContentKind kind, string objectPath, string field)
    {
        // A null list stays null and is not turned into an empty one.
        if (json.ValueKind == JsonValueKind.Null) return ConstantValue.Null;
        if (json.ValueKind != JsonValueKind.Array) throw Wrong(json, "an array", objectPath, field);
        var element = ContentFields.ElementOf(type);
        var items = new PreparedValue[json.GetArrayLength()];
        // Runs parallel to items: at[i] is the position of items[i], so that a single item can
        // still be traced to its place once the JSON is no longer read.
        var at = new TextPosition[items.Length];
        // Enumerated: indexing an array element by element walks it from the start each time.
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            items[i] = Read(item, element, objectPath, $"{field}[{i}]");
            at[i] = text.At(item);
            i++;
        }
        // An array is prepared with its element type, a list with the whole list type.
        return kind == ContentKind.Array ? new ArrayValue(element, items, at) : new ListValue(type, items, at);
    }

    /// <summary>
    /// The kind is tested first because TryGetProperty throws on anything but an object.
    /// </summary>
    private static bool IsRef(JsonElement json) =>
        json.ValueKind == JsonValueKind.Object && json.TryGetProperty("ref", out _);

    private PreparedValue ReadRef(JsonElement json, Type type, string objectPath, string field)
    {
        if (json.ValueKind == JsonValueKind.Null) return ConstantValue.Null;
        // The order matters: IsRef proves this is an object with the member before CountMembers
        // and GetProperty rely on it. { "ref": "a", "x": 1 } is refused for its second member.
        if (!IsRef(json) || CountMembers(json) != 1 || json.GetProperty("ref").ValueKind != JsonValueKind.String)
            throw Wrong(json, "{ \"ref\": \"id\" } or null", objectPath, field);
        var idJson = json.GetProperty("ref");
        string id = idJson.GetString()!;
        // A reader without refs belongs to a configuration asset, which has no objects around it
        // to point at.
        if (refs == null) throw Error(idJson, objectPath, field, $"a configuration asset cannot refer to scene object '{id}'");
        // The id is resolved now to a prepared object, not a built one. The declared type is kept
        // beside it because the field may want something other than the object itself, such as one
        // of its components.
        return new RefValue(refs.Resolve(id, type, text.At(idJson), objectPath, field), type);
    }

    private PreparedValue ReadAsset(JsonElement json, Type type, ContentKind kind, string objectPath, string field)
    {
        if (json.ValueKind == JsonValueKind.Null) return ConstantValue.Null;
        // The object must hold the asset path and nothing else; the count is taken only after the
        // kind is known to be an object.
        if (json.ValueKind != JsonValueKind.Object || CountMembers(json) != 1 || !json.TryGetProperty("asset", out var pathJson) ||
            pathJson.ValueKind != JsonValueKind.String)
            throw Wrong(json, "{ \"asset\": \"path\" } or null", objectPath, field);
        string path = pathJson.GetString()!;
        string? bad = ContentLibrary.CheckAssetPath(path);
        if (bad != null) throw Error(pathJson, objectPath, field, $"asset path '{path}' {bad}");
        // Asked before the load below, which may read a file whose own references come back to
        // this one. Sprites are left out, being images that refer to nothing. Paths are written
        // without extension, hence the added ".json".
        if (kind != ContentKind.SpriteAsset && library.CycleThrough(path + ".json") is { } cycle)
            throw Error(pathJson, objectPath, field, $"template cycle: {cycle}");
        try
        {
            switch (kind)
            {
                case ContentKind.TemplateAsset:
                    var template = library.LoadTemplate(path);
                    if (!type.IsInstanceOfType(template)) throw Error(pathJson, objectPath, field, $"asset '{path}' is a template file, not a {type.Name}");
                    return new ConstantValue(template);
                case ContentKind.ConfigAsset:
                    // Loaded as any configuration asset, not as the field's type, so that a
                    // mismatch is reported by the next line, at this reference and with both class
                    // names.
                    var asset = library.LoadConfig(path, typeof(ConfigAsset));
                    if (!type.IsInstanceOfType(asset)) throw Error(pathJson, objectPath, field, $"asset '{path}' is a {asset.GetType().Name}, not a {type.Name}");
                    return new ConstantValue(asset);
                default:
                    return new ConstantValue(library.LoadSprite(path));
            }
        }
        catch (ContentException e) when (e.File != File)
        {
            // The filter lets errors of this file through untouched, such as the type mismatches
            // thrown inside the try; only a failure in the other file is tied to the reference
            // that led there.
            throw Elsewhere(e, pathJson, objectPath, field, path, kind, null);
        }
    }

    /// <summary>
    /// The error at a reference to another file that failed: a missing one here, with the nearest file that exists; a
    /// broken one here and, on the lines after, the other file's own error. <paramref name="under"/> is the folder
    /// <paramref name="path"/> is relative to (resources/ for a template instance), or null for the content folder.
    /// </summary>
    public ContentException Elsewhere(ContentException e, JsonElement at, string objectPath, string field, string path, ContentKind kind, string? under)
    {
        string noun = kind switch
        {
            ContentKind.SpriteAsset => "sprite",
            ContentKind.ConfigAsset => "configuration asset",
            _ => "template",
        };
        // The other file's error goes along as the inner exception, because the fault lies there
        // and this position only shows how it was reached.
        if (!e.MissingFile) return Error(at, objectPath, field, $"{noun} '{path}' cannot be loaded; its error follows", e);
        // Near names are sought among files of the kind that was wanted, so a misspelt sprite is
        // not answered with a template.
        string hint = NearMiss.Hint(path, library.AssetPaths(kind == ContentKind.SpriteAsset ? ".png" : ".json", under));
        return Error(at, objectPath, field, $"no such {noun} '{path}' ({e.File} does not exist){hint}");
    }

    private PreparedValue ReadRecord(JsonElement json, Type type, string objectPath, string field)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            // A struct has no null, so the file must give an object for it; for a class or
            // interface null is a value.
            if (type.IsValueType) throw Wrong(json, $"an object for {type.Name}", objectPath, field);
            return ConstantValue.Null;
        }
        if (json.ValueKind != JsonValueKind.Object) throw Wrong(json, $"an object for {type.Name}", objectPath, field);
        bool polymorphic = type.IsAbstract || type.IsInterface;
        // An abstract class or interface must be told which class to make. A concrete type may
        // name a derived class and is itself used when no key is given.
        var concrete = ClassNamed(json, type, mandatory: polymorphic, objectPath, field) ?? type;
        // ClassNamed proves only that the class fits the field. It may still be of another kind,
        // such as a component that implements the interface, and cannot be made as a record.
        if (ContentFields.KindOf(concrete) != ContentKind.Record || concrete.IsAbstract)
            throw Error(json, objectPath, field, $"{concrete.Name} cannot be made from content");
        // Partial stays false, so a record must give its required fields even inside an override:
        // it replaces the whole value and is not merged with an earlier one.
        return new RecordValue(concrete, PrepareFields(concrete, json, objectPath, field));
    }

    private static int CountMembers(JsonElement json)
    {
        // Repeated names count separately, so { "ref": "a", "ref": "b" } gives 2 and is refused by
        // the callers that demand exactly one member.
        int n = 0;
        foreach (var _ in json.EnumerateObject()) n++;
        return n;
    }
}
