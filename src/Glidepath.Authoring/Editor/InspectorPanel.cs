/*
 * Turns the selected object into a list of InspectorRow, each holding closures that read, write,
 * snapshot and restore one value, and draws a control for each row in view. Rows goes through
 * Rebuild, which builds the list anew for another selection or a changed structure and otherwise
 * keeps it. Typed, toggled and picked values go through Commit, which writes, compares the
 * snapshots before and after and records one undo step; a number drag writes straight to the
 * object and records its step when it ends. AuthoredValues.Same settles what counts as a change.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Authoring.Editor;

/// <summary>How a row of the inspector shows and edits its value.</summary>
public enum RowKind
{
    Header,
    /// <summary>
    /// Read-only text, and the fallback for kinds of field without a control of their own.
    /// </summary>
    Label,
    Text,
    Integer,
    Float,
    Bool,
    Enum,
    Color,
    Vector,
    Reference,
    Asset,
    List,
}

/// <summary>
/// One line of the inspector: a value of the selected object (its name, place, tag, layer) or of one of its
/// components, read and written through <see cref="Read"/> and <see cref="Write"/>. An edit is the whole of
/// <see cref="Snapshot"/> before and after, so changing an item deep in a list undoes as one step.
/// </summary>
public sealed class InspectorRow
{
    /// <summary>
    /// Names the row for lookups, drawn rectangles and undo texts: the count of item 1 in the
    /// second Spawner's waves is "Spawner#2.waves[1].count".
    /// </summary>
    public required string Key { get; init; }
    public required string Label { get; init; }
    public int Indent { get; init; }
    public RowKind Kind { get; init; }
    public Type? ValueType { get; init; }
    /// <summary>
    /// Gives the value in the form shown, which can differ from the stored one: a rotation reads as
    /// degrees and a layer mask as an int. Write takes that same form.
    /// </summary>
    public Func<object?> Read { get; init; } = () => null;
    public Action<object?> Write { get; init; } = _ => { };
    /// <summary>
    /// Gives the value in its stored form, and for a list item the whole list; Restore takes what
    /// this returned, not what Read did.
    /// </summary>
    public Func<object?> Snapshot { get; init; } = () => null;
    public Action<object?> Restore { get; init; } = _ => { };
    /// <summary>Components of a vector shown (2, 3 or 4; 3 for a rotation as degrees).</summary>
    public int Parts { get; init; }
    public bool Whole { get; init; }
    /// <summary>
    /// Null where no template value exists to compare with; the row is then never marked.
    /// </summary>
    public Func<bool>? Overridden { get; init; }
    public Action? Reset { get; init; }
    public Func<List<(string Label, object? Value)>>? Options { get; init; }
    public Action<LevelEditor>? Add { get; init; }
    public Action<LevelEditor>? RemoveLast { get; init; }
    public LevelGenerator? Generator { get; init; }

    // What the row shows, read again only when the file changes.
    internal object? Value;
    internal string Shown = "";
    internal string[] PartsShown = ["", "", "", ""];
    internal bool IsOverridden;
}

/// <summary>
/// The selected object's values, each with a control of its kind: numbers dragged or typed, check boxes, lists of
/// names, colours as #rrggbbaa, vectors, references to objects of the file and assets of the content folder. For a
/// template instance the values that differ from its template are marked and can be set back.
/// </summary>
public sealed class InspectorPanel(LevelEditor editor)
{
    /// <summary>
    /// Row i owns the 8 control ids from IdBase + i * 8: row 3 has 10,024 to 10,031, of which the
    /// last is its reset button. The id just below IdBase is the filter field of the choices.
    /// </summary>
    private const int IdBase = 10_000;

    private readonly List<InspectorRow> _rows = new();
    /// <summary>
    /// Versions the rows were built for and their values read at: the selection's, the history's at
    /// the build, and the history's at the last read.
    /// </summary>
    private int _builtFor = -1, _builtAt = -1, _readAt = -1;
    private GameObject? _object;
    private float _scroll;
    /// <summary>
    /// Filled while drawing and emptied at each Draw, so FieldRect answers null for rows scrolled
    /// out of view.
    /// </summary>
    private readonly Dictionary<string, Rect> _rects = new();
    private int _popupRow = -1;
    private string _popupFilter = "";
    private List<(string Label, object? Value)>? _popupOptions;
    /// <summary>
    /// Row and vector part of the number drag under way, with the value from before it kept in
    /// _dragBefore; a row of -1 means none.
    /// </summary>
    private int _dragRow = -1, _dragPart;
    private object? _dragBefore;
    private bool _invalid = true;

    public IReadOnlyList<InspectorRow> Rows
    {
        get
        {
            Rebuild();
            return _rows;
        }
    }

    /// <summary>A reference field waits for a click in the view or the tree to name its object.</summary>
    public bool PickingReference => _pickingRow >= 0;

    private int _pickingRow = -1;

    public void Invalidate() => _invalid = true;

    /// <summary>Where the control of a row ("layer", "position", "MeshRenderer.color") is drawn; with <paramref name="part"/>, one component of a vector.</summary>
    public Rect? FieldRect(string key, int part = -1) => _rects.TryGetValue(part < 0 ? key : key + "#" + part.ToString(CultureInfo.InvariantCulture), out var r) ? r : null;

    public InspectorRow? Row(string key)
    {
        foreach (var row in Rows)
            if (row.Key == key) return row;
        return null;
    }

    private void Rebuild()
    {
        var primary = editor.Primary;
        // The rows stay while the object and selection are the same, unless Invalidate was called
        // and the history has moved, which may mean added list items or components. Invalidate
        // without a new version just reads the values again. The last test binds as (_rows.Count >
        // 0) == (primary != null), so an empty list doesn't stand for a selected object.
        if (primary == _object && _builtFor == editor.SelectionVersion && !(_invalid && _builtAt != editor.History.Version) && _rows.Count > 0 == (primary != null))
        {
            if (_invalid) Reread();
            return;
        }
        _invalid = false;
        _object = primary;
        _builtFor = editor.SelectionVersion;
        _builtAt = editor.History.Version;
        _rows.Clear();
        // The index belonged to the old rows and could open the choices on another field.
        _popupRow = -1;
        // An object outside the document gets no rows, and the count test above makes the next
        // read try again.
        if (primary == null || !editor.Document.Holds(primary)) return;
        BuildRows(primary);
        Reread();
    }

    private void Reread()
    {
        _invalid = false;
        _readAt = editor.History.Version;
        foreach (var row in _rows) ReadRow(row);
    }

    private static void ReadRow(InspectorRow row)
    {
        // Read once here and kept, so drawing doesn't call the closures or format numbers on each
        // frame.
        row.Value = row.Read();
        row.IsOverridden = row.Overridden?.Invoke() ?? false;
        switch (row.Value)
        {
            case Vector2 v2: Parts(row, v2.X, v2.Y, 0, 0); break;
            case Vector3 v3: Parts(row, v3.X, v3.Y, v3.Z, 0); break;
            case Vector4 v4: Parts(row, v4.X, v4.Y, v4.Z, v4.W); break;
            case Vector2Int vi: Parts(row, vi.x, vi.y, 0, 0); break;
        }
        // A missing reference or asset says "none", other nulls show nothing; a list shows its
        // count, with "1 item" in the singular. Vectors are drawn from PartsShown instead.
        row.Shown = row.Value switch
        {
            null => row.Kind is RowKind.Reference or RowKind.Asset ? "none" : "",
            float f => EditorGui.Number(f),
            double d => EditorGui.Number((float)d),
            int i => i.ToString(CultureInfo.InvariantCulture),
            bool b => b ? "true" : "false",
            Color c => c.ToHex(),
            string s => s,
            GameObject g => g.Name,
            Component c => c.GameObject.Name + " (" + c.GetType().Name + ")",
            TemplateFile t => t.AssetPath,
            ConfigAsset a => a.AssetPath,
            Sprite s => s.Path,
            ICollection list => list.Count.ToString(CultureInfo.InvariantCulture) + (list.Count == 1 ? " item" : " items"),
            _ => Convert.ToString(row.Value, CultureInfo.InvariantCulture) ?? "",
        };
    }

    private static void Parts(InspectorRow row, float a, float b, float c, float d)
    {
        row.PartsShown[0] = EditorGui.Number(a);
        row.PartsShown[1] = EditorGui.Number(b);
        row.PartsShown[2] = EditorGui.Number(c);
        row.PartsShown[3] = EditorGui.Number(d);
    }

    // ---------------------------------------------------------------- the rows of an object

    private void BuildRows(GameObject go)
    {
        var draft = editor.Document.Draft;
        // The owner is the template instance this object belongs to, if any, and origin is what
        // the template gives this very object; without an owner nothing can be marked or reset.
        var owner = ContentEditing.InstanceOwning(go, draft);
        var template = ContentEditing.InstanceTemplate(go, go == editor.Document.Root);
        TemplateBase? origin = owner != null ? ContentEditing.BaseOf(owner, go, draft) : null;
        // True for what lies within an instance, false for its root. A lamp inside a Gate has its
        // position compared with the template, while the Gate's own position isn't; tag and layer
        // are compared for both.
        bool part = owner != null && owner != go;
        var t = go.Transform;
        // An instance's own place is the file's to give, not an override of its template's.
        var placed = part ? origin : null;

        _rows.Add(new InspectorRow { Key = "header", Label = part ? "part of " + owner!.Name : template != null ? "instance" : "object", Kind = RowKind.Header });
        _rows.Add(Property("name", "name", RowKind.Text, typeof(string), () => go.Name, v => go.Name = (string)v!, null));
        if (template != null) _rows.Add(new InspectorRow { Key = "template", Label = "template", Kind = RowKind.Label, Read = () => template.ResourcePath });
        _rows.Add(Property("position", "position", RowKind.Vector, typeof(Vector3), () => t.LocalPosition, v => t.LocalPosition = (Vector3)v!,
            placed == null ? null : () => t.LocalPosition != placed.LocalPosition, placed == null ? null : () => placed.LocalPosition, parts: 3));
        // Edited in degrees but snapshotted as a quaternion, so undo brings back the exact
        // rotation. The dot product is taken without its sign because q and -q turn alike; 0.99999
        // lets differences up to about half a degree pass unmarked. Reset goes through
        // Snapshotless, as the template's value is a quaternion and this row's Write expects
        // degrees.
        _rows.Add(new InspectorRow
        {
            Key = "rotation", Label = "rotation", Kind = RowKind.Vector, Parts = 3, ValueType = typeof(Vector3),
            Read = () => Euler.FromQuaternion(t.LocalRotation),
            Write = v => t.LocalRotation = Euler.ToQuaternion((Vector3)v!),
            Snapshot = () => t.LocalRotation,
            Restore = v => t.LocalRotation = (Quaternion)v!,
            Overridden = placed == null ? null : () => Quaternion.Dot(t.LocalRotation, placed.LocalRotation) is var dot && MathF.Abs(dot) < 0.99999f,
            Reset = placed == null ? null : () => Commit(Snapshotless(() => t.LocalRotation, v => t.LocalRotation = (Quaternion)v!), placed.LocalRotation, "reset rotation"),
        });
        _rows.Add(Property("scale", "scale", RowKind.Vector, typeof(Vector3), () => t.LocalScale, v => t.LocalScale = (Vector3)v!,
            placed == null ? null : () => t.LocalScale != placed.LocalScale, placed == null ? null : () => placed.LocalScale, parts: 3));
        _rows.Add(Property("active", "active", RowKind.Bool, typeof(bool), () => go.ActiveSelf, v => go.SetActive((bool)v!),
            placed == null ? null : () => go.ActiveSelf != placed.Active, placed == null ? null : () => placed.Active));
        // An empty tag is written as GameObject.Untagged, so clearing the field doesn't leave an
        // empty name.
        _rows.Add(Property("tag", "tag", RowKind.Text, typeof(string), () => go.Tag, v => go.Tag = string.IsNullOrEmpty((string?)v) ? GameObject.Untagged : (string)v!,
            origin == null ? null : () => go.Tag != origin.Tag, origin == null ? null : () => origin.Tag));
        // Held in range by the write itself, since rows made by Property have no entry in the
        // bounds that Clamp looks up.
        _rows.Add(Property("layer", "layer", RowKind.Integer, typeof(int), () => go.Layer, v => go.Layer = Math.Clamp((int)v!, 0, LayerMask.LayerCount - 1),
            origin == null ? null : () => go.Layer != origin.Layer, origin == null ? null : () => origin.Layer));

        // Counts components per class to keep the keys apart: two Lights become "Light" and
        // "Light#2".
        var classes = new Dictionary<Type, int>();
        // Starts at 1, and the template's components are addressed by i - 1, so the two numberings
        // differ by one. A destroyed component is passed over while i still moves on, which keeps
        // later ones in step.
        for (int i = 1; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (c.IsDestroyed) continue;
            var type = c.GetType();
            classes[type] = classes.GetValueOrDefault(type) + 1;
            string label = classes[type] == 1 ? type.Name : type.Name + "#" + classes[type].ToString(CultureInfo.InvariantCulture);
            _rows.Add(new InspectorRow { Key = label, Label = label, Kind = RowKind.Header, Generator = c as LevelGenerator });
            int index = i - 1;
            foreach (var field in ContentEditing.FieldsOf(type))
            {
                Func<bool>? overridden = null;
                Action? reset = null;
                // A field the template doesn't know can't be marked or set back; for the others
                // the template's value is captured once, when the rows are built.
                if (origin != null && origin.TryGetField(index, field.Field, out var baseValue))
                {
                    overridden = () => !AuthoredValues.Same(field.Field.GetValue(c), baseValue);
                    reset = () => editor.SetField(c, field, baseValue, "reset " + label + "." + field.Name);
                }
                // Snapshot and restore both copy, so a list held by an undo step isn't the live
                // one that later edits change in place.
                AddField(label + "." + field.Name, field.Name, 1, field.Type, field.Kind,
                    () => field.Field.GetValue(c), v => field.Field.SetValue(c, v),
                    () => ContentEditing.CopyValue(field.Field.GetValue(c)), v => field.Field.SetValue(c, ContentEditing.CopyValue(v)),
                    overridden, reset, field.Minimum, field.Maximum);
            }
        }
    }

    private InspectorRow Property(string key, string label, RowKind kind, Type type, Func<object?> read, Action<object?> write,
        Func<bool>? overridden, Func<object?>? baseValue = null, int parts = 0)
    {
        // This first row serves as the target of the reset below: Reset can be set just while a
        // row is made, and its closure needs a row to commit to. It has the same key, kind and
        // closures, so resetting "active" still counts as structural.
        var row = new InspectorRow
        {
            Key = key, Label = label, Kind = kind, ValueType = type, Parts = parts, Read = read, Write = write, Snapshot = read, Restore = write,
            Overridden = overridden,
        };
        if (baseValue == null) return row;
        return new InspectorRow
        {
            Key = key, Label = label, Kind = kind, ValueType = type, Parts = parts, Read = read, Write = write, Snapshot = read, Restore = write,
            Overridden = overridden,
            Reset = () => Commit(row, baseValue(), "reset " + label),
        };
    }

    /// <summary>
    /// A bare row that reads and writes the stored form, for committing a whole value at once. Its
    /// key is empty, so callers must pass Commit a text for the undo step.
    /// </summary>
    private static InspectorRow Snapshotless(Func<object?> snapshot, Action<object?> restore) =>
        new() { Key = "", Label = "", Snapshot = snapshot, Restore = restore, Write = restore };

    private void AddField(string key, string label, int indent, Type type, AuthoredKind kind, Func<object?> read, Action<object?> write,
        Func<object?> snapshot, Action<object?> restore, Func<bool>? overridden, Action? reset, float? min = null, float? max = null)
    {
        RowKind rowKind = kind switch
        {
            AuthoredKind.Bool => RowKind.Bool,
            AuthoredKind.Integer or AuthoredKind.LayerMask => RowKind.Integer,
            AuthoredKind.Float => RowKind.Float,
            AuthoredKind.String => RowKind.Text,
            AuthoredKind.Enum => RowKind.Enum,
            AuthoredKind.Color => RowKind.Color,
            AuthoredKind.Vector2 or AuthoredKind.Vector3 or AuthoredKind.Vector4 or AuthoredKind.Vector2Int or AuthoredKind.Quaternion => RowKind.Vector,
            AuthoredKind.ObjectRef or AuthoredKind.TransformRef or AuthoredKind.ComponentRef => RowKind.Reference,
            AuthoredKind.TemplateAsset or AuthoredKind.ConfigAsset or AuthoredKind.SpriteAsset => RowKind.Asset,
            AuthoredKind.List or AuthoredKind.Array => RowKind.List,
            _ => RowKind.Label,
        };
        int parts = kind switch { AuthoredKind.Vector2 or AuthoredKind.Vector2Int => 2, AuthoredKind.Vector4 => 4, _ => 3 };
        Func<object?> shownRead = read;
        Action<object?> shownWrite = write;
        // The shown read and write are converted here and below; snapshot and restore keep the
        // stored type.
        if (kind == AuthoredKind.Quaternion)
        {
            shownRead = () => read() is Quaternion q ? Euler.FromQuaternion(q) : Vector3.Zero;
            shownWrite = v => write(Euler.ToQuaternion((Vector3)v!));
        }
        if (kind == AuthoredKind.LayerMask)
        {
            shownRead = () => read() is LayerMask m ? m.Value : 0;
            shownWrite = v => write(new LayerMask { Value = (int)v! });
        }
        var row = new InspectorRow
        {
            Key = key, Label = label, Indent = indent, Kind = rowKind, ValueType = type, Parts = parts,
            Read = shownRead, Write = shownWrite, Snapshot = snapshot, Restore = restore, Overridden = overridden, Reset = reset,
            Options = rowKind switch
            {
                RowKind.Enum => () => EnumOptions(type),
                RowKind.Reference => () => ReferenceOptions(type),
                RowKind.Asset => () => AssetOptions(type),
                _ => null,
            },
            Add = rowKind == RowKind.List ? e => Commit(Snapshotless(snapshot, restore), Grown(read(), type, +1), "add an item to " + label) : null,
            RemoveLast = rowKind == RowKind.List ? e => Commit(Snapshotless(snapshot, restore), Grown(read(), type, -1), "take the last item of " + label) : null,
        };
        _minimums[row] = min;
        _maximums[row] = max;
        _rows.Add(row);
        // Item rows stop once a list sits deeper than indent 3: a list in a component is at 1, one
        // in its records at 3 still opens, and one inside those records, at 5, shows its count
        // alone. A null list has no item rows either.
        if (rowKind != RowKind.List || read() is not IList list || indent > 3) return;
        var element = ContentEditing.ElementOf(type);
        var elementKind = ContentEditing.KindOf(element);
        for (int i = 0; i < list.Count; i++)
        {
            // Copied per turn because the closures outlive the loop, and a for loop's variable is
            // shared: captured directly, i would end as the count for all items.
            int at = i;
            string itemKey = key + "[" + at.ToString(CultureInfo.InvariantCulture) + "]";
            // Records that are classes can be edited in place through the reference in the list. A
            // struct would be changed as a boxed copy, so it goes to the branch below and shows as
            // a label.
            if (elementKind == AuthoredKind.Record && !element.IsValueType)
            {
                _rows.Add(new InspectorRow { Key = itemKey, Label = "[" + at.ToString(CultureInfo.InvariantCulture) + "]", Indent = indent + 1, Kind = RowKind.Label });
                var item = list[at];
                if (item == null) continue;
                foreach (var f in ContentEditing.FieldsOf(item.GetType()))
                {
                    // The closures fetch the list and the item again each time, because an undo
                    // swaps in copies; an item captured here would then be edited unseen. An index
                    // past the end reads as null and writes nothing. The list's own snapshot and
                    // restore are passed on, so one item's edit covers the whole list.
                    AddField(itemKey + "." + f.Name, f.Name, indent + 2, f.Type, f.Kind,
                        () => read() is IList l && at < l.Count && l[at] is { } r ? f.Field.GetValue(r) : null,
                        v => { if (read() is IList l && at < l.Count && l[at] is { } r) f.Field.SetValue(r, v); },
                        snapshot, restore, null, null, f.Minimum, f.Maximum);
                }
            }
            else if (elementKind is { } ek)
            {
                AddField(itemKey, "[" + at.ToString(CultureInfo.InvariantCulture) + "]", indent + 1, element, ek,
                    () => read() is IList l && at < l.Count ? l[at] : null,
                    v => { if (read() is IList l && at < l.Count) l[at] = v; },
                    snapshot, restore, null, null);
            }
        }
    }

    private readonly Dictionary<InspectorRow, float?> _minimums = new();
    private readonly Dictionary<InspectorRow, float?> _maximums = new();

    private static object? Grown(object? value, Type type, int by)
    {
        // Builds a new list and leaves the given one alone, with null taken as empty. By +1, [4,
        // 7] becomes [4, 7, 0]; by -1, [4]; an empty list stays empty, which Commit then sees as
        // no change.
        var element = ContentEditing.ElementOf(type);
        var items = new List<object?>();
        if (value is IList list) foreach (var item in list) items.Add(ContentEditing.CopyValue(item));
        if (by > 0)
        {
            // A struct starts at its default, a record as CreateRecord makes it and a string as
            // empty; what is left, such as a reference, starts at null.
            object? fresh = element.IsValueType ? Activator.CreateInstance(element)
                : ContentEditing.KindOf(element) == AuthoredKind.Record && !element.IsAbstract ? ContentEditing.CreateRecord(element)
                : element == typeof(string) ? "" : null;
            items.Add(fresh);
        }
        else if (items.Count > 0) items.RemoveAt(items.Count - 1);
        // An array's length is fixed, so it is made at the final count; other list types need a
        // constructor without parameters for the call below.
        if (type.IsArray)
        {
            var array = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        var made = (IList)Activator.CreateInstance(type)!;
        foreach (var item in items) made.Add(item);
        return made;
    }

    private static List<(string, object?)> EnumOptions(Type type)
    {
        var options = new List<(string, object?)>();
        foreach (var value in Enum.GetValues(type)) options.Add((value.ToString()!, value));
        return options;
    }

    private List<(string, object?)> ReferenceOptions(Type type)
    {
        var options = new List<(string, object?)> { ("none", null) };
        var all = new List<GameObject>();
        editor.Document.Objects(all);
        foreach (var go in all)
        {
            if (editor.IsTemplatePart(go)) continue; // a file names an instance's root, not what its template made
            object? target = type == typeof(GameObject) ? go : type == typeof(Transform) ? go.Transform : go.GetComponent(type);
            if (target != null) options.Add((editor.Document.PathOf(go), target));
        }
        return options;
    }

    private List<(string, object?)> AssetOptions(Type type)
    {
        // Files are listed by name and nothing is loaded here; Resolve loads the one that is
        // picked. For config/wind.json under the root the choice reads "config/wind".
        var options = new List<(string, object?)> { ("none", null) };
        var library = editor.Document.Library;
        string root = library.Root;
        if (typeof(Template).IsAssignableFrom(type))
        {
            foreach (var file in Files(Path.Combine(root, Resources.Folder), "*.json"))
            {
                string asset = Relative(root, file)[..^".json".Length];
                options.Add((asset, new AssetChoice(asset, AssetKind.Template)));
            }
        }
        else if (typeof(ConfigAsset).IsAssignableFrom(type))
        {
            // Config files are offered whatever class they hold; one the field can't take fails in
            // Commit's write and ends as a status message.
            foreach (var file in Files(Path.Combine(root, "config"), "*.json"))
                options.Add((Relative(root, file)[..^".json".Length], new AssetChoice(Relative(root, file)[..^".json".Length], AssetKind.Config)));
        }
        else
        {
            foreach (var file in Files(root, "*.png"))
                options.Add((Relative(root, file)[..^".png".Length], new AssetChoice(Relative(root, file)[..^".png".Length], AssetKind.Sprite)));
        }
        return options;
    }

    private enum AssetKind { Template, Config, Sprite }

    private sealed record AssetChoice(string Path, AssetKind Kind);

    private static List<string> Files(string folder, string pattern)
    {
        // A missing folder counts as empty, and the sort gives a fixed order, which the file
        // system doesn't promise.
        var files = Directory.Exists(folder) ? new List<string>(Directory.EnumerateFiles(folder, pattern, SearchOption.AllDirectories)) : new List<string>();
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    private static string Relative(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');

    // ---------------------------------------------------------------- edits

    /// <summary>Writes a value through a row and records the edit of what the row's snapshot covers.</summary>
    public void Commit(InspectorRow row, object? value, string? what = null)
    {
        // Order matters: the snapshot must be taken before the write, both to undo it and to put
        // the value back when the write throws. Record receives an edit that is already applied,
        // with closures that restore either snapshot.
        var before = row.Snapshot();
        try
        {
            row.Write(value);
        }
        catch (Exception e) when (e is ArgumentException or InvalidCastException or ContentException or InvalidOperationException)
        {
            // A failed write may have got part of the way, so the old value is put back and no
            // undo step is made.
            row.Restore(before);
            editor.Status = $"{row.Label}: {e.Message}";
            return;
        }
        var after = row.Snapshot();
        // Typing the same value again leaves no empty step in the history.
        if (AuthoredValues.Same(before, after)) return;
        editor.Record(new Edit(what ?? "set " + row.Key, () => row.Restore(before), () => row.Restore(after), structural: row.Kind == RowKind.Bool && row.Key == "active"));
    }

    /// <summary>Types <paramref name="text"/> into the row as the keyboard would (a test, a script): numbers, names, colours.</summary>
    public bool Type(string key, string text, int part = -1)
    {
        // True means the text was understood; a value that Commit turns down or finds unchanged
        // still gives true.
        var row = Row(key);
        if (row == null) return false;
        if (!TryParse(row, text, part, out var value)) return false;
        Commit(row, value);
        return true;
    }

    private bool TryParse(InspectorRow row, string text, int part, out object? value)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        switch (row.Kind)
        {
            case RowKind.Text:
                value = text;
                return true;
            case RowKind.Integer:
                if (!int.TryParse(text, NumberStyles.Integer, inv, out int i)) return Refuse(row, text);
                // Boxed as the very type the row reads, because closures unbox with casts such as
                // (int)v, which fail on any other number type.
                value = Convert.ChangeType(Clamp(row, i), row.Read()?.GetType() ?? typeof(int), inv);
                return true;
            case RowKind.Float:
                // TryParse accepts "NaN" and "Infinity", so they have to be turned away by the
                // second test.
                if (!float.TryParse(text, NumberStyles.Float, inv, out float f) || !float.IsFinite(f)) return Refuse(row, text);
                value = row.ValueType == typeof(double) ? (double)Clamp(row, f) : Clamp(row, f);
                return true;
            case RowKind.Color:
                try { value = Color.Parse(text.Trim()); return true; }
                catch (FormatException) { return Refuse(row, text); }
            case RowKind.Vector:
                if (!float.TryParse(text, NumberStyles.Float, inv, out float n) || !float.IsFinite(n) || part < 0) return Refuse(row, text);
                value = WithPart(row.Read(), part, n);
                return value != null;
        }
        return false;
    }

    private float Clamp(InspectorRow row, float value)
    {
        // Minimum first, then maximum: with limits 0 and 1, 3 becomes 1. A row without limits
        // passes the number as it is, and vector components don't come through here.
        if (_minimums.TryGetValue(row, out var min) && min is { } lo) value = MathF.Max(lo, value);
        if (_maximums.TryGetValue(row, out var max) && max is { } hi) value = MathF.Min(hi, value);
        return value;
    }

    private bool Refuse(InspectorRow row, string text)
    {
        editor.Status = $"{row.Label}: '{text}' is not a {row.Kind.ToString().ToLowerInvariant()}";
        return false;
    }

    /// <summary>
    /// Gives back a changed copy, as the structs are boxed; other values give null. A Vector2Int
    /// cuts off the fraction, so 2.7 becomes 2.
    /// </summary>
    private static object? WithPart(object? value, int part, float n) => value switch
    {
        Vector2 v => part == 0 ? v with { X = n } : v with { Y = n },
        Vector3 v => part switch { 0 => v with { X = n }, 1 => v with { Y = n }, _ => v with { Z = n } },
        Vector4 v => part switch { 0 => v with { X = n }, 1 => v with { Y = n }, 2 => v with { Z = n }, _ => v with { W = n } },
        Vector2Int v => part == 0 ? new Vector2Int((int)n, v.y) : new Vector2Int(v.x, (int)n),
        _ => null,
    };

    /// <summary>A reference field in pick mode takes the object clicked in the view or the tree.</summary>
    public void Picked(GameObject go)
    {
        if (_pickingRow < 0 || _pickingRow >= _rows.Count) return;
        var row = _rows[_pickingRow];
        // Pick mode ends here whatever follows, so after an object that lacks the wanted component
        // "pick" has to be pressed again.
        _pickingRow = -1;
        var type = row.ValueType!;
        object? target = type == typeof(GameObject) ? go : type == typeof(Transform) ? go.Transform : go.GetComponent(type);
        if (target == null) { editor.Status = $"'{go.Name}' has no {type.Name}"; return; }
        Commit(row, target);
    }

    private object? Resolve(object? choice)
    {
        // Enum values, objects and the null of "none" pass straight through; an asset is still a
        // name to be loaded, which may throw ContentException for the caller to catch.
        if (choice is not AssetChoice a) return choice;
        var library = editor.Document.Library;
        return a.Kind switch
        {
            AssetKind.Template => library.LoadTemplate(a.Path),
            AssetKind.Config => library.LoadConfig(a.Path, typeof(ConfigAsset)),
            _ => library.LoadSprite(a.Path),
        };
    }

    // ---------------------------------------------------------------- drawing

    public void Draw(Rect panel)
    {
        var gui = editor.Gui;
        // The list of choices lies over the rows: it takes the pointer first.
        DrawPopup(panel);
        gui.Fill(panel, EditorGui.PanelColor);
        gui.Fill(new Rect(panel.X, panel.Y, panel.W, EditorGui.RowHeight), EditorGui.HeaderColor);
        gui.Text(new Rect(panel.X + 6, panel.Y, panel.W, EditorGui.RowHeight), editor.Selection.Count > 1
            ? "Inspector (" + editor.Selection.Count.ToString(CultureInfo.InvariantCulture) + " selected, the last shown)" : "Inspector", EditorGui.TextColor);
        var rows = Rows;
        // A held pointer can change values without a new version, as number drags do, so the rows
        // are read on each such frame. While the view's Box is set this is spared, unless another
        // of the tests holds.
        if (_invalid || _readAt != editor.History.Version || _dragRow >= 0 || editor.Viewport.Box == null && editor.Gui.PointerDown) Reread();
        _rects.Clear();
        var area = new Rect(panel.X, panel.Y + EditorGui.RowHeight + 2, panel.W, panel.H - EditorGui.RowHeight - 2);
        float most = MathF.Max(0, rows.Count * EditorGui.RowHeight - area.H + 8);
        // The wheel is ignored while choices are open, since they hang at the place their button
        // had when pressed.
        if (gui.Hovered(area) && gui.Input.PointerWheel != 0 && _popupRow < 0) _scroll = Math.Clamp(_scroll - gui.Input.PointerWheel * EditorGui.RowHeight * 3, 0, most);
        _scroll = Math.Clamp(_scroll, 0, most);
        if (rows.Count == 0) gui.Text(new Rect(area.X + 8, area.Y + 4, area.W - 16, EditorGui.RowHeight), "click an object, or pick one in the tree", EditorGui.DimText);
        gui.Clip(area);
        float labelWidth = MathF.Min(130, panel.W * 0.38f);
        for (int i = 0; i < rows.Count; i++)
        {
            var r = new Rect(area.X, area.Y + i * EditorGui.RowHeight - _scroll, area.W, EditorGui.RowHeight);
            if (r.Bottom < area.Y || r.Y > area.Bottom) continue;
            DrawRow(i, rows[i], r, labelWidth);
        }
        gui.Unclip();
        gui.Block(panel);
    }

    private void DrawRow(int i, InspectorRow row, Rect r, float labelWidth)
    {
        var gui = editor.Gui;
        int id = IdBase + i * 8;
        if (row.Kind == RowKind.Header)
        {
            gui.Fill(new Rect(r.X, r.Y + 1, r.W, r.H - 2), EditorGui.HeaderColor);
            gui.Text(new Rect(r.X + 6, r.Y, r.W - 12, r.H), row.Label, EditorGui.Accent);
            if (row.Generator is { } g)
            {
                if (gui.Button(id, new Rect(r.Right - 140, r.Y + 1, 70, r.H - 2), "Generate")) editor.Generate(g);
                if (gui.Button(id + 1, new Rect(r.Right - 66, r.Y + 1, 60, r.H - 2), "Clear")) editor.Clear(g);
            }
            return;
        }
        float x = r.X + 6 + row.Indent * 10;
        if (row.IsOverridden)
        {
            gui.Fill(new Rect(r.X + 1, r.Y + 2, 3, r.H - 4), EditorGui.Accent);
            // Returns at once because row.Value and row.Shown still hold what was there before the
            // reset.
            if (row.Reset != null && gui.Button(id + 7, new Rect(r.X + labelWidth - 18, r.Y + 2, 16, r.H - 4), "x")) { row.Reset(); return; }
        }
        gui.Text(new Rect(x, r.Y, labelWidth - (x - r.X) - 20, r.H), row.Label, row.IsOverridden ? EditorGui.TextColor : EditorGui.DimText);
        var field = new Rect(r.X + labelWidth, r.Y + 1, r.W - labelWidth - 6, r.H - 2);
        _rects[row.Key] = field;
        switch (row.Kind)
        {
            case RowKind.Label:
                gui.Text(field, row.Shown, EditorGui.DimText);
                break;
            case RowKind.Text:
            case RowKind.Color:
                {
                    var box = field;
                    if (row.Kind == RowKind.Color && row.Value is Color c)
                    {
                        gui.Fill(new Rect(field.X, field.Y + 2, 16, field.H - 4), c with { A = 1 });
                        box = new Rect(field.X + 20, field.Y, field.W - 20, field.H);
                        _rects[row.Key] = box;
                    }
                    // Unchanged text is dropped: a colour parsed back from its hex form could
                    // differ slightly from the stored one and record an edit nobody made.
                    if (gui.TextField(id, box, row.Shown, out string typed) && typed != row.Shown)
                    {
                        if (TryParse(row, typed, -1, out var value)) Commit(row, value);
                    }
                    break;
                }
            case RowKind.Integer:
            case RowKind.Float:
                {
                    float value = row.Value switch { int n => n, float f => f, double d => (float)d, long l => l, _ => Convert.ToSingle(row.Value ?? 0, CultureInfo.InvariantCulture) };
                    Number(row, i, id, field, value, row.Shown, row.Kind == RowKind.Integer ? 0.2f : 0.05f, -1);
                    break;
                }
            case RowKind.Bool:
                {
                    bool value = row.Value is true;
                    gui.Toggle(id, field, value, out bool changed);
                    if (changed) Commit(row, !value);
                    break;
                }
            case RowKind.Vector:
                {
                    float w = (field.W - (row.Parts - 1) * 3) / row.Parts;
                    for (int p = 0; p < row.Parts; p++)
                    {
                        var part = new Rect(field.X + p * (w + 3), field.Y, w, field.H);
                        _rects[row.Key + "#" + p.ToString(CultureInfo.InvariantCulture)] = part;
                        float v = row.Value switch
                        {
                            Vector2 v2 => p == 0 ? v2.X : v2.Y,
                            Vector3 v3 => p == 0 ? v3.X : p == 1 ? v3.Y : v3.Z,
                            Vector4 v4 => p == 0 ? v4.X : p == 1 ? v4.Y : p == 2 ? v4.Z : v4.W,
                            Vector2Int vi => p == 0 ? vi.x : vi.y,
                            _ => 0,
                        };
                        Number(row, i, id + p, part, v, row.PartsShown[p], 0.05f, p);
                    }
                    break;
                }
            case RowKind.Enum:
            case RowKind.Asset:
            case RowKind.Reference:
                {
                    var pick = row.Kind == RowKind.Reference ? new Rect(field.Right - 34, field.Y, 34, field.H) : default;
                    var box = row.Kind == RowKind.Reference ? new Rect(field.X, field.Y, field.W - 38, field.H) : field;
                    if (gui.Button(id, box, row.Shown + "  v", _popupRow == i))
                    {
                        _popupRow = _popupRow == i ? -1 : i;
                        _popupFilter = "";
                        // Gathered once on opening, because it can walk the document or the disk;
                        // pressing the same button again closes the list and drops the options.
                        _popupOptions = _popupRow >= 0 ? row.Options?.Invoke() : null;
                        _popupAt = box;
                    }
                    if (row.Kind == RowKind.Reference && gui.Button(id + 1, pick, "pick", _pickingRow == i))
                    {
                        _pickingRow = _pickingRow == i ? -1 : i;
                        editor.Status = _pickingRow >= 0 ? $"click the object for {row.Label} in the view or the tree (Esc: none)" : "";
                    }
                    break;
                }
            case RowKind.List:
                gui.Text(new Rect(field.X, field.Y, field.W - 60, field.H), row.Shown, EditorGui.DimText);
                if (gui.Button(id, new Rect(field.Right - 54, field.Y, 24, field.H), "+")) row.Add?.Invoke(editor);
                if (gui.Button(id + 1, new Rect(field.Right - 26, field.Y, 24, field.H), "-")) row.RemoveLast?.Invoke(editor);
                break;
        }
    }

    private Rect _popupAt;

    private void Number(InspectorRow row, int index, int id, Rect r, float value, string shown, float step, int part)
    {
        var gui = editor.Gui;
        bool changed = gui.NumberField(id, r, value, shown, step, out float result, out bool dragging);
        // The first frame of a drag saves the old value, ahead of the write below that would
        // replace it.
        if (dragging && _dragRow != index)
        {
            _dragRow = index;
            _dragPart = part;
            _dragBefore = row.Snapshot();
        }
        if (changed)
        {
            // Converted to the type the field stores, as in TryParse; integers are limited first,
            // then rounded, so 2.6 gives 3.
            object? next = part >= 0 ? WithPart(row.Read(), part, result)
                : row.Kind == RowKind.Integer ? Convert.ChangeType((int)MathF.Round(Clamp(row, result)), row.Value?.GetType() ?? typeof(int), CultureInfo.InvariantCulture)
                : row.ValueType == typeof(double) ? (double)Clamp(row, result) : Clamp(row, result);
            // Writing without Commit keeps a drag from filling the history: 40 frames from 1 to 5
            // make 40 writes and one step at the end.
            if (dragging) row.Write(next);
            else Commit(row, next);
        }
        if (_dragRow == index && _dragPart == part && gui.DragEnded(id))
        {
            // Taken into a local because the closures below keep it, while _dragBefore is
            // overwritten by the next drag.
            var before = _dragBefore;
            var after = row.Snapshot();
            _dragRow = -1;
            if (!AuthoredValues.Same(before, after))
                editor.Record(new Edit("drag " + row.Key, () => row.Restore(before), () => row.Restore(after)));
        }
    }

    private void DrawPopup(Rect panel)
    {
        if (_popupRow < 0 || _popupRow >= _rows.Count || _popupOptions == null) return;
        var gui = editor.Gui;
        var row = _rows[_popupRow];
        gui.BeginOverlay();
        // At least 300 wide and pushed left to stay inside the panel: a box at 1069 with the panel
        // ending at 1280 opens at 980.
        float width = MathF.Max(_popupAt.W, 300);
        float x = MathF.Min(_popupAt.X, panel.Right - width);
        var filterBox = new Rect(x, _popupAt.Bottom, width, EditorGui.RowHeight);
        // Focus is taken back on each frame, so typing goes to the filter as long as the list is
        // open.
        if (gui.Focused != IdBase - 1) gui.Focus(IdBase - 1, _popupFilter);
        gui.TextField(IdBase - 1, filterBox, _popupFilter, out _);
        // Read from the text being typed, so the list narrows with each key and doesn't wait for
        // the entry to be finished.
        _popupFilter = gui.TypingText;
        int shown = 0;
        float y = filterBox.Bottom;
        // At most 24 hits are listed; the filter is the way to the rest.
        for (int k = 0; k < _popupOptions.Count && shown < 24; k++)
        {
            var (label, value) = _popupOptions[k];
            if (_popupFilter.Length > 0 && !label.Contains(_popupFilter, StringComparison.OrdinalIgnoreCase)) continue;
            var r = new Rect(x, y, width, EditorGui.RowHeight);
            gui.Fill(r, gui.Hovered(r) ? EditorGui.HotColor : EditorGui.FieldColor);
            gui.Text(new Rect(r.X + 6, r.Y, r.W - 12, r.H), label, EditorGui.TextColor);
            if (gui.Pressed(r))
            {
                _popupRow = -1;
                gui.Unfocus();
                try
                {
                    // Resolve may fail to load an asset before Commit and its own catch are
                    // reached, hence the catch here.
                    Commit(row, Resolve(value));
                }
                catch (ContentException e)
                {
                    editor.Status = e.Message;
                }
                break;
            }
            y += EditorGui.RowHeight;
            shown++;
        }
        var whole = new Rect(x, _popupAt.Bottom, width, y - _popupAt.Bottom);
        // A press elsewhere closes the list, but not one already taken by a control, such as a
        // choice picked just above.
        if (gui.PointerPressed && !gui.PressTaken && !whole.Contains(gui.Pointer)) { _popupRow = -1; gui.Unfocus(); }
        gui.Block(whole);
        gui.EndOverlay();
    }
}

/// <summary>Whether two authored values would be written alike: lists item by item, records field by field, assets by path.</summary>
public static class AuthoredValues
{
    public static bool Same(object? a, object? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a == null || b == null)
        {
            // A missing list is written as an empty one.
            return (a ?? b) is ICollection { Count: 0 };
        }
        switch (a)
        {
            // Assets match by path, so two loads of one file count as the same.
            case TemplateFile ta: return b is TemplateFile tb && ta.AssetPath == tb.AssetPath;
            case ConfigAsset ca: return b is ConfigAsset cb && ca.AssetPath == cb.AssetPath;
            case Sprite sa: return b is Sprite sb && sa.Path == sb.Path;
            // Reached after the identity test, so two different engine objects that matched no
            // asset case above always differ.
            case EngineObject: return false;
            // The same rotation can be written as q or -q, hence the absolute value; the limit
            // lets rounding of about 0.05 degrees pass.
            case Quaternion qa: return b is Quaternion qb && MathF.Abs(Quaternion.Dot(qa, qb)) > 0.9999999f;
            case string: return a.Equals(b);
        }
        var type = a.GetType();
        if (type != b.GetType()) return false;
        // Numbers, enums and plain structs such as vectors compare by Equals; a struct that is a
        // record goes on to the field walk, where its lists and assets get the rules above.
        if (type.IsPrimitive || type.IsEnum || type.IsValueType && ContentEditing.KindOf(type) is not AuthoredKind.Record) return a.Equals(b);
        if (a is IList la && b is IList lb)
        {
            if (la.Count != lb.Count) return false;
            for (int i = 0; i < la.Count; i++)
                if (!Same(la[i], lb[i])) return false;
            return true;
        }
        // Just the fields that ContentEditing lists are compared, each by these same rules, so
        // records within records are followed down.
        foreach (var f in ContentEditing.FieldsOf(type))
            if (!Same(f.Field.GetValue(a), f.Field.GetValue(b))) return false;
        return true;
    }
}
