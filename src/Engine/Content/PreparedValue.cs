using System.Collections;
using System.Reflection;

namespace Glidepath.Engine;

/// <summary>
/// The value of one authored field, read from JSON once when its file is loaded. Making it for a new copy reads no
/// JSON: constants are handed out as they are, mutable values (arrays, lists, records) are made fresh, references
/// are looked up among the objects of the copy being built.
/// </summary>
internal abstract class PreparedValue
{
    public abstract object? Make(ContentBuild build);

    /// <summary>The same value with its references moved to the copies of their targets (for a template instance).</summary>
    public virtual PreparedValue Remap(Dictionary<PreparedObject, PreparedObject> copies) => this;
}

/// <summary>
/// The objects of one build, by the index of the prepared object that made them, and its components in creation
/// order. A document keeps one for its next build, so a copy allocates only the objects it makes.
/// </summary>
internal sealed class ContentBuild(int objects)
{
    public GameObject?[] Objects { get; } = new GameObject?[objects];

    public List<Component> Components { get; } = new();

    public bool InUse;

    public void Clear()
    {
        Array.Clear(Objects);
        Components.Clear();
    }
}

/// <summary>A value every copy may share: numbers, strings, vectors, colours, enums, assets, null.</summary>
internal sealed class ConstantValue(object? value) : PreparedValue
{
    public static readonly ConstantValue Null = new(null);

    public object? Value { get; } = value;

    public override object? Make(ContentBuild build) => Value;
}

internal sealed class ArrayValue(Type element, PreparedValue[] items, TextPosition[] at) : PreparedValue
{
    public PreparedValue[] Items => items;

    /// <summary>Where each item stands in the file that gave it.</summary>
    public TextPosition[] ItemAt => at;

    // Arrays of constants are copied from one prepared array instead of filled item by item.
    private readonly Array? _constant = AllConstant(items) ? Fill(Array.CreateInstance(element, items.Length), items, null) : null;

    public override object Make(ContentBuild build) =>
        _constant != null ? _constant.Clone() : Fill(Array.CreateInstance(element, items.Length), items, build);

    private static Array Fill(Array array, PreparedValue[] items, ContentBuild? build)
    {
        for (int i = 0; i < items.Length; i++) array.SetValue(build == null ? ((ConstantValue)items[i]).Value : items[i].Make(build), i);
        return array;
    }

    internal static bool AllConstant(PreparedValue[] items)
    {
        foreach (var item in items)
            if (item is not ConstantValue) return false;
        return true;
    }

    public override PreparedValue Remap(Dictionary<PreparedObject, PreparedObject> copies) =>
        RemapAll(items, copies) is { } moved ? new ArrayValue(element, moved, at) : this;

    /// <summary>The items with their references moved, or null when none of them changes.</summary>
    internal static PreparedValue[]? RemapAll(PreparedValue[] items, Dictionary<PreparedObject, PreparedObject> copies)
    {
        PreparedValue[]? moved = null;
        for (int i = 0; i < items.Length; i++)
        {
            var m = items[i].Remap(copies);
            if (ReferenceEquals(m, items[i])) continue;
            moved ??= (PreparedValue[])items.Clone();
            moved[i] = m;
        }
        return moved;
    }
}

internal sealed class ListValue(Type listType, PreparedValue[] items, TextPosition[] at) : PreparedValue
{
    public PreparedValue[] Items => items;

    public TextPosition[] ItemAt => at;

    public override object Make(ContentBuild build)
    {
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in items) list.Add(item.Make(build));
        return list;
    }

    public override PreparedValue Remap(Dictionary<PreparedObject, PreparedObject> copies) =>
        ArrayValue.RemapAll(items, copies) is { } moved ? new ListValue(listType, moved, at) : this;
}

/// <summary>A plain record (class or struct) made fresh for every copy, with its authored fields set.</summary>
internal sealed class RecordValue(Type type, PreparedField[] fields) : PreparedValue
{
    public Type Type { get; } = type;

    public PreparedField[] Fields => fields;

    public override object Make(ContentBuild build)
    {
        var record = ContentFields.CreateRecord(Type);
        foreach (var f in fields) f.Field.SetValue(record, f.Value.Make(build));
        return record;
    }

    public override PreparedValue Remap(Dictionary<PreparedObject, PreparedObject> copies) =>
        PreparedField.RemapAll(fields, copies) is { } moved ? new RecordValue(Type, moved) : this;
}

/// <summary>A <c>{ "ref": "id" }</c>: the object, its transform or one of its components, in the same copy.</summary>
internal sealed class RefValue(PreparedObject target, Type fieldType) : PreparedValue
{
    public PreparedObject Target { get; } = target;

    public override object? Make(ContentBuild build)
    {
        var go = build.Objects[Target.Index]!;
        if (fieldType == typeof(GameObject)) return go;
        if (fieldType == typeof(Transform)) return go.Transform;
        return go.GetComponent(fieldType);
    }

    public override PreparedValue Remap(Dictionary<PreparedObject, PreparedObject> copies) =>
        copies.TryGetValue(Target, out var copy) ? new RefValue(copy, fieldType) : this;
}

/// <summary>One authored field of a component or record, its prepared value and where the value stands.</summary>
internal sealed class PreparedField(FieldInfo field, PreparedValue value, TextPosition at, string file)
{
    public FieldInfo Field { get; } = field;

    public PreparedValue Value { get; } = value;

    /// <summary>Where the value starts in <see cref="File"/>: a template's field copied into a file stands in the template.</summary>
    public TextPosition At { get; } = at;

    public string File { get; } = file;

    internal static PreparedField[]? RemapAll(PreparedField[] fields, Dictionary<PreparedObject, PreparedObject> copies)
    {
        PreparedField[]? moved = null;
        for (int i = 0; i < fields.Length; i++)
        {
            var m = fields[i].Value.Remap(copies);
            if (ReferenceEquals(m, fields[i].Value)) continue;
            moved ??= (PreparedField[])fields.Clone();
            moved[i] = new PreparedField(fields[i].Field, m, fields[i].At, fields[i].File);
        }
        return moved;
    }

    /// <summary>
    /// Where in <paramref name="file"/> the value a field path names stands ("bursts[0].count", "levelRows[1].variants"):
    /// as deep as <paramref name="file"/> gives it, else <paramref name="fallback"/> (the component or the object).
    /// </summary>
    public static TextPosition Locate(IReadOnlyList<PreparedField> fields, string path, string file, TextPosition fallback)
    {
        var at = fallback;
        IReadOnlyList<PreparedField>? level = fields;
        int i = 0;
        while (level != null && i < path.Length)
        {
            int end = i;
            while (end < path.Length && path[end] is not ('.' or '[')) end++;
            var name = path.AsSpan(i, end - i);
            PreparedField? found = null;
            foreach (var f in level)
                if (name.SequenceEqual(f.Field.Name)) found = f;
            if (found == null || found.File != file) return at;
            at = found.At;
            var value = found.Value;
            i = end;
            while (i < path.Length && path[i] == '[')
            {
                int close = path.IndexOf(']', i);
                if (close < 0 || !int.TryParse(path.AsSpan(i + 1, close - i - 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index)) return at;
                var (items, itemAt) = value switch
                {
                    ArrayValue a => (a.Items, a.ItemAt),
                    ListValue l => (l.Items, l.ItemAt),
                    _ => (null, null),
                };
                if (items == null || index >= items.Length) return at;
                at = itemAt![index];
                value = items[index];
                i = close + 1;
            }
            if (i < path.Length && path[i] == '.') i++;
            level = value is RecordValue r ? r.Fields : null;
        }
        return at;
    }
}
