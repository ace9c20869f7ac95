/*
 * Turns records into JSON text and back by reflection over their fields. FieldsOf supplies both
 * directions with the same ordered, cached field list. Writing recurses between WriteRecord and
 * WriteValue; reading parses the whole text first, then recurses between ReadInto, which walks the
 * fields of a record, and Read, which converts one member to a field's type. A member that doesn't
 * fit raises a RecordJsonException carrying its path, and only the outermost ReadInto may collect
 * it instead of passing it on.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Glidepath.Engine;

/// <summary>
/// Plain records as compact JSON: public instance fields in declaration order, nested records as objects,
/// arrays and lists as arrays, a null string as "", numbers culture-invariant and round-trippable.
/// Reading leaves fields whose members are missing as they are and ignores members the record lacks.
/// </summary>
public static class RecordJson
{
    /// <summary>
    /// Reflection results per type, filled on first use. Read and write it only under Gate; the
    /// arrays are handed out uncopied, so callers must not change them.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> Fields = new();
    private static readonly object Gate = new();

    public static string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        using var stream = new MemoryStream();
        // The writer is disposed before the stream is read, because it buffers and only then
        // flushes its last bytes.
        using (var writer = new Utf8JsonWriter(stream))
            WriteRecord(writer, record);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>A new record read from <paramref name="text"/>.</summary>
    public static T FromJson<T>(string text) where T : new()
    {
        // Held as object so that a struct T is boxed once: the reflection calls change that box,
        // and the cast at the end copies the filled value out.
        object record = new T();
        record = Overwrite(text, record, typeof(T));
        return (T)record;
    }

    /// <summary>Overwrites the fields of <paramref name="record"/> that <paramref name="text"/> holds.</summary>
    public static void Overwrite(string text, object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.GetType().IsValueType) throw new ArgumentException("Overwrite needs a record object, not a struct value (a copy would be changed)", nameof(record));
        // With no misfit list, the first member that doesn't fit throws, and fields set before it
        // keep their new values.
        Overwrite(text, record, record.GetType());
    }

    /// <summary>
    /// Overwrites every field of <paramref name="record"/> whose member in <paramref name="text"/> fits it; a member
    /// that does not fit leaves its field as it was and is described in the result (empty when all fit). Text that
    /// is not a JSON object throws, as in <see cref="Overwrite(string, object)"/>. A nested record keeps what was
    /// read of it before its bad member.
    /// </summary>
    public static List<string> OverwriteWhatFits(string text, object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.GetType().IsValueType) throw new ArgumentException("Overwrite needs a record object, not a struct value (a copy would be changed)", nameof(record));
        var misfits = new List<string>();
        Overwrite(text, record, record.GetType(), misfits);
        return misfits;
    }

    /// <summary>
    /// Shared path of the public readers. The text is parsed completely before a field is touched,
    /// so malformed JSON leaves the record unchanged. A null misfits means throw at the first bad
    /// member.
    /// </summary>
    private static object Overwrite(string text, object record, Type type, List<string>? misfits = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new RecordJsonException($"Not valid JSON for {type.Name} at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {e.Message}", e);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new RecordJsonException($"The JSON of {type.Name} must be an object, not {doc.RootElement.ValueKind}");
            // The type name starts the path, so messages name a member like Outer.Inner.Field[2].
            return ReadInto(doc.RootElement, record, type.Name, misfits);
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        // The lock covers the building as well as the lookup, so concurrent first uses of a type
        // don't alter the dictionary together.
        lock (Gate)
        {
            if (Fields.TryGetValue(type, out var fields)) return fields;
            var chain = new List<Type>();
            // Collected from the type up to its base and walked backwards below, so inherited
            // fields come before the type's own.
            for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
            var list = new List<FieldInfo>();
            for (int i = chain.Count - 1; i >= 0; i--)
            {
                var declared = chain[i].GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
                // GetFields promises no order. Sorting by metadata token restores declaration
                // order within one type, which is why each type in the chain is fetched separately
                // with DeclaredOnly.
                Array.Sort(declared, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
                // Readonly fields and those marked NonSerialized are left out here, and therefore
                // in both directions.
                foreach (var f in declared)
                    if (!f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute), false)) list.Add(f);
            }
            return Fields[type] = list.ToArray();
        }
    }

    // ---------------------------------------------------------------- writing

    private static void WriteRecord(Utf8JsonWriter writer, object record)
    {
        writer.WriteStartObject();
        foreach (var f in FieldsOf(record.GetType()))
        {
            writer.WritePropertyName(f.Name);
            WriteValue(writer, f.GetValue(record), f.FieldType);
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// The runtime value picks the case. The declared type matters once the value is null, or for
    /// lists, where it gives the element type.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter writer, object? value, Type type)
    {
        switch (value)
        {
            case string s: writer.WriteStringValue(s); return;
            case bool b: writer.WriteBooleanValue(b); return;
            case int i: writer.WriteNumberValue(i); return;
            case long l: writer.WriteNumberValue(l); return;
            case float f:
                // JSON has no number for NaN or the infinities and the writer would throw on them,
                // so they go out as text, which Read accepts for float and double.
                if (float.IsFinite(f)) writer.WriteNumberValue(f);
                else writer.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
                return;
            case double d:
                if (double.IsFinite(d)) writer.WriteNumberValue(d);
                else writer.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
                return;
            // Enums are stored by number: renaming a member keeps old text readable, renumbering
            // one changes its meaning.
            case Enum e: writer.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture)); return;
            case short or byte or sbyte or ushort or uint: writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); return;
            case ulong u: writer.WriteNumberValue(u); return;
        }
        // Non-null strings have returned above, so this is the null case; it reads back as an
        // empty string, not as null.
        if (type == typeof(string)) { writer.WriteStringValue(""); return; }
        if (IsList(type))
        {
            writer.WriteStartArray();
            // A null list is written as [] and so comes back as an empty list.
            if (value != null)
            {
                // Passing the element type lets a null item be written by its type too, a null
                // string again as "".
                var element = ElementOf(type);
                foreach (var item in (IEnumerable)value) WriteValue(writer, item, element);
            }
            writer.WriteEndArray();
            return;
        }
        // A missing nested record is written as a fresh one, so the text always has the full shape.
        WriteRecord(writer, value ?? Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Only arrays and List&lt;&gt; itself count; a class derived from List&lt;&gt; is handled as a
    /// record.
    /// </summary>
    private static bool IsList(Type type) => type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>));

    private static Type ElementOf(Type type) => type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];

    // ---------------------------------------------------------------- reading

    private static object ReadInto(JsonElement json, object record, string path, List<string>? misfits = null)
    {
        foreach (var f in FieldsOf(record.GetType()))
        {
            // Names match case-sensitively, and when the text repeats a member the last one
            // counts.
            if (!json.TryGetProperty(f.Name, out var member)) continue;
            object? value;
            try
            {
                // The misfit list isn't passed down, so a bad member deep inside a nested record
                // or list surfaces here as one misfit of this field, with the full path in its
                // message.
                value = Read(member, f.FieldType, f.GetValue(record), path + "." + f.Name);
            }
            catch (RecordJsonException e) when (misfits != null)
            {
                misfits.Add(e.Message);
                continue;
            }
            // Needed for nested structs as well: GetValue gave a boxed copy, and this stores it
            // back.
            f.SetValue(record, value);
        }
        return record;
    }

    /// <summary>
    /// Converts one member to the declared type. The existing value is used only for nested
    /// records; other kinds are built anew.
    /// </summary>
    private static object? Read(JsonElement json, Type type, object? existing, string path)
    {
        try
        {
            if (type == typeof(string))
            {
                // An explicit null sets the field to null, whereas a missing member never gets
                // here and leaves it alone.
                if (json.ValueKind == JsonValueKind.Null) return null;
                return json.ValueKind == JsonValueKind.String ? json.GetString() : throw Wrong(path, "a string", json);
            }
            if (type == typeof(bool))
                return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : throw Wrong(path, "true or false", json);
            if (type == typeof(float) || type == typeof(double))
            {
                // Parsed straight to the field's width: a float read through a double could round twice.
                bool isText = json.ValueKind == JsonValueKind.String;
                if (json.ValueKind != JsonValueKind.Number && !isText) throw Wrong(path, "a number", json);
                string digits = isText ? json.GetString()! : json.GetRawText();
                // A number too large for the type parses to infinity and is refused, such as 1e39
                // for a float. Text may be non-finite, since that is how "NaN" and "Infinity" are
                // written.
                if (type == typeof(float) && float.TryParse(digits, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && (isText || float.IsFinite(f))) return f;
                if (type == typeof(double) && double.TryParse(digits, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && (isText || double.IsFinite(d))) return d;
                throw Wrong(path, $"a number that fits a {type.Name}", json);
            }
            if (type.IsEnum || type.IsPrimitive)
            {
                if (json.ValueKind != JsonValueKind.Number) throw Wrong(path, "a whole number", json);
                var underlying = type.IsEnum ? Enum.GetUnderlyingType(type) : type;
                // The upper half of ulong doesn't fit a long, so it is read directly. Others go
                // through long and a checked conversion: 1.5 fails TryGetInt64, and 300 for a byte
                // overflows and is reported by the catch below.
                object number = underlying == typeof(ulong)
                    ? json.GetUInt64()
                    : Convert.ChangeType(json.TryGetInt64(out long l) ? l : throw Wrong(path, "a whole number", json), underlying, CultureInfo.InvariantCulture);
                // The number isn't checked against the enum's named members.
                return type.IsEnum ? Enum.ToObject(type, number) : number;
            }
            if (IsList(type))
            {
                if (json.ValueKind == JsonValueKind.Null) return null;
                if (json.ValueKind != JsonValueKind.Array) throw Wrong(path, "an array", json);
                var element = ElementOf(type);
                int count = json.GetArrayLength();
                if (type.IsArray)
                {
                    // Elements go into a new array, so a bad one leaves the field's old array
                    // untouched, and existing items are replaced, not merged.
                    var array = Array.CreateInstance(element, count);
                    for (int i = 0; i < count; i++) array.SetValue(Read(json[i], element, null, $"{path}[{i}]"), i);
                    return array;
                }
                var list = (IList)Activator.CreateInstance(type, count)!;
                for (int i = 0; i < count; i++) list.Add(Read(json[i], element, null, $"{path}[{i}]"));
                return list;
            }
            // A struct can't be null, so for it a JSON null falls through to the error below.
            if (json.ValueKind == JsonValueKind.Null && !type.IsValueType) return null;
            if (json.ValueKind != JsonValueKind.Object) throw Wrong(path, "an object", json);
            // Filling the existing object keeps the values of members the text lacks; a new one is
            // created only where the field was null or for list elements.
            var record = existing ?? Activator.CreateInstance(type)
                ?? throw new RecordJsonException($"{path}: {type.Name} cannot be created");
            return ReadInto(json, record, path);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException or MissingMethodException)
        {
            // RecordJsonException is itself a FormatException and lands here at each level on the
            // way out. Rethrowing it unchanged keeps the innermost path.
            if (e is RecordJsonException) throw;
            throw new RecordJsonException($"{path}: {e.Message}", e);
        }
    }

    private static RecordJsonException Wrong(string path, string expected, JsonElement json) =>
        new($"{path}: expected {expected}, found {json.ValueKind} {Shorten(json.GetRawText())}");

    /// <summary>
    /// Keeps messages short when the wrong member is a large object: at most 40 characters and the
    /// dots.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
