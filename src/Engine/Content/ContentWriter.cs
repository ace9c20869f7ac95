using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;

namespace Glidepath.Engine;

/// <summary>
/// Writes a live object tree in the template file format: objects, components and the fields that differ from a
/// fresh component, references inside the tree by id (referenced objects get one), assets by path.
/// Loading what it writes gives the same tree.
/// </summary>
public static class ContentWriter
{
    /// <summary>The template text of <paramref name="root"/> and its subtree.</summary>
    public static string Write(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var session = new Session(root);
        var node = session.WriteTree();
        var text = new StringBuilder();
        Pretty(node, text, 0);
        return text.Append('\n').ToString();
    }

    /// <summary>Writes the template to a file, replacing it only once the new text is complete.</summary>
    public static void WriteFile(GameObject root, string path)
    {
        string text = Write(root);
        string temp = path + ".tmp";
        File.WriteAllText(temp, text, new UTF8Encoding(false));
        File.Move(temp, path, overwrite: true);
    }

    private sealed class Session
    {
        private readonly GameObject _root;
        private readonly HashSet<GameObject> _inTree = new();
        private readonly Dictionary<GameObject, string> _ids = new();
        private readonly HashSet<string> _usedIds = new(StringComparer.Ordinal);
        private readonly Dictionary<GameObject, JsonArray> _components = new();

        public Session(GameObject root)
        {
            _root = root;
            Collect(root);
        }

        private void Collect(GameObject go)
        {
            _inTree.Add(go);
            // Ids the tree was loaded with stay as they were.
            var id = ContentIds.Get(go);
            if (id != null && _usedIds.Add(id)) _ids[go] = id;
            for (int i = 0; i < go.Transform.ChildCount; i++) Collect(go.Transform.GetChild(i).GameObject);
        }

        public JsonObject WriteTree()
        {
            // Components first: references among them decide which objects need an id.
            WriteComponents(_root);
            return WriteObject(_root);
        }

        private void WriteComponents(GameObject go)
        {
            var list = new JsonArray();
            for (int i = 0; i < go.ComponentCount; i++)
            {
                var c = go.GetComponentAt(i);
                if (c is Transform || c.IsDestroyed) continue;
                list.Add(WriteFields(c, c.GetType(), go, c.GetType().Name, fresh: ContentFields.CreateRecord(c.GetType())));
            }
            _components[go] = list;
            for (int i = 0; i < go.Transform.ChildCount; i++) WriteComponents(go.Transform.GetChild(i).GameObject);
        }

        private JsonObject WriteObject(GameObject go)
        {
            var o = new JsonObject { ["name"] = go.Name };
            if (_ids.TryGetValue(go, out var id)) o["id"] = id;
            if (go.Tag != GameObject.Untagged) o["tag"] = go.Tag;
            if (go.Layer != 0) o["layer"] = go.Layer;
            if (!go.ActiveSelf) o["active"] = false;
            var t = go.Transform;
            if (t.LocalPosition != Vector3.Zero) o["position"] = Floats(t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z);
            if (!IsIdentity(t.LocalRotation)) o["rotation"] = EulerNode(t.LocalRotation);
            if (t.LocalScale != Vector3.One) o["scale"] = Floats(t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z);
            var components = _components[go];
            if (components.Count > 0) o["components"] = components;
            if (t.ChildCount > 0)
            {
                var children = new JsonArray();
                for (int i = 0; i < t.ChildCount; i++) children.Add(WriteObject(t.GetChild(i).GameObject));
                o["children"] = children;
            }
            return o;
        }

        /// <summary>The class key and the fields; with <paramref name="fresh"/>, only those that differ from it.</summary>
        private JsonObject WriteFields(object value, Type type, GameObject owner, string label, object? fresh, bool named = true)
        {
            var table = ContentFields.Of(type);
            var o = new JsonObject();
            if (named) o[table.Has(ContentValueReader.TypeKey) ? ContentValueReader.EscapedTypeKey : ContentValueReader.TypeKey] = type.Name;
            foreach (var field in table.Ordered)
            {
                if (ContentFields.KindOf(field.FieldType) == ContentKind.Unsupported) continue;
                var node = WriteValue(field.GetValue(value), field.FieldType, owner, label + "." + field.Name);
                if (fresh != null)
                {
                    var initial = WriteDefault(field, fresh, owner, label);
                    if (JsonNode.DeepEquals(node, initial)) continue;
                }
                o[field.Name] = node;
            }
            return o;
        }

        private JsonNode? WriteDefault(FieldInfo field, object fresh, GameObject owner, string label)
        {
            try
            {
                return WriteValue(field.GetValue(fresh), field.FieldType, owner, label + "." + field.Name);
            }
            catch (InvalidOperationException)
            {
                return null; // an initial value that could not be written is never equal to a written one
            }
        }

        private JsonNode? WriteValue(object? value, Type type, GameObject owner, string label)
        {
            var kind = ContentFields.KindOf(type);
            if (value == null) return kind is ContentKind.Array or ContentKind.List ? new JsonArray() : null;
            switch (kind)
            {
                case ContentKind.Bool: return (bool)value;
                case ContentKind.Integer: return JsonValue.Create(Convert.ToDecimal(value, CultureInfo.InvariantCulture));
                case ContentKind.Float: return value is float f ? JsonValue.Create(f) : JsonValue.Create((double)value);
                case ContentKind.String: return (string)value;
                case ContentKind.Enum: return value.ToString();
                case ContentKind.Vector2: { var v = (Vector2)value; return Floats(v.X, v.Y); }
                case ContentKind.Vector3: { var v = (Vector3)value; return Floats(v.X, v.Y, v.Z); }
                case ContentKind.Vector4: { var v = (Vector4)value; return Floats(v.X, v.Y, v.Z, v.W); }
                case ContentKind.Quaternion: return EulerNode((Quaternion)value);
                case ContentKind.Vector2Int: { var v = (Vector2Int)value; return new JsonArray(v.x, v.y); }
                case ContentKind.Color: return ((Color)value).ToHex();
                case ContentKind.LayerMask: return ((LayerMask)value).Value;
                case ContentKind.Array:
                case ContentKind.List:
                    {
                        var element = ContentFields.ElementOf(type);
                        var array = new JsonArray();
                        int i = 0;
                        foreach (var item in (IEnumerable)value) array.Add(WriteValue(item, element, owner, $"{label}[{i++}]"));
                        return array;
                    }
                case ContentKind.ObjectRef:
                case ContentKind.TransformRef:
                case ContentKind.ComponentRef:
                    return Ref(value, owner, label);
                case ContentKind.TemplateAsset:
                    if (value is TemplateFile file) return Asset(file.AssetPath);
                    throw new InvalidOperationException($"{owner.Path}: {label}: template '{value}' was not loaded from a file, so it has no asset path");
                case ContentKind.ConfigAsset:
                    {
                        var asset = (ConfigAsset)value;
                        if (asset.AssetPath.Length == 0) throw new InvalidOperationException($"{owner.Path}: {label}: configuration asset {asset.GetType().Name} was not loaded from a file");
                        return Asset(asset.AssetPath);
                    }
                case ContentKind.SpriteAsset: return Asset(((Sprite)value).Path);
                case ContentKind.Record:
                    if (value is EngineObject && type.IsInterface) return Ref(value, owner, label);
                    {
                        var actual = value.GetType();
                        bool named = type.IsAbstract || type.IsInterface || actual != type;
                        return WriteFields(value, actual, owner, label, fresh: null, named);
                    }
                default:
                    return null;
            }
        }

        private JsonObject Ref(object value, GameObject owner, string label)
        {
            var target = value switch
            {
                GameObject g => g,
                Component c => c.GameObject,
                _ => throw new InvalidOperationException($"{owner.Path}: {label}: {value.GetType().Name} is not an object reference"),
            };
            if (!_inTree.Contains(target))
                throw new InvalidOperationException($"{owner.Path}: {label}: refers to '{target.Path}', which is outside the tree being written");
            return new JsonObject { ["ref"] = IdOf(target) };
        }

        private string IdOf(GameObject go)
        {
            if (_ids.TryGetValue(go, out var id)) return id;
            var stem = new StringBuilder();
            foreach (char ch in go.Name) stem.Append(char.IsLetterOrDigit(ch) ? ch : '_');
            if (stem.Length == 0) stem.Append("object");
            id = stem.ToString();
            for (int n = 2; !_usedIds.Add(id); n++) id = $"{stem}_{n}";
            _ids[go] = id;
            return id;
        }
    }

    private static JsonObject Asset(string path) => new() { ["asset"] = path };

    private static bool IsIdentity(Quaternion q) => MathF.Abs(MathF.Abs(q.W) - 1f) < 1e-7f;

    private static JsonArray Floats(params float[] values)
    {
        var array = new JsonArray();
        foreach (var v in values) array.Add(JsonValue.Create(v));
        return array;
    }

    /// <summary>Euler degrees rounded to 1e-4, so angles typed as 90 come back as 90 and a rewrite is stable.</summary>
    private static JsonArray EulerNode(Quaternion q)
    {
        var e = Euler.FromQuaternion(q);
        return Floats(Tidy(e.X), Tidy(e.Y), Tidy(e.Z));
    }

    private static float Tidy(float degrees)
    {
        float r = MathF.Round(degrees * 10000f) / 10000f;
        return r >= 360f ? r - 360f : r;
    }

    /// <summary>Indented, but short arrays of plain values stay on one line ([x, y, z]).</summary>
    private static void Pretty(JsonNode? node, StringBuilder text, int depth)
    {
        switch (node)
        {
            case JsonObject o:
                if (o.Count == 0) { text.Append("{}"); return; }
                text.Append("{\n");
                int i = 0;
                foreach (var (key, value) in o)
                {
                    Indent(text, depth + 1);
                    text.Append(JsonValue.Create(key)!.ToJsonString()).Append(": ");
                    Pretty(value, text, depth + 1);
                    if (++i < o.Count) text.Append(',');
                    text.Append('\n');
                }
                Indent(text, depth);
                text.Append('}');
                return;
            case JsonArray a:
                bool flat = true;
                foreach (var item in a) flat &= item is JsonValue;
                if (flat)
                {
                    text.Append('[');
                    for (int k = 0; k < a.Count; k++) text.Append(k > 0 ? ", " : "").Append(a[k]!.ToJsonString());
                    text.Append(']');
                    return;
                }
                text.Append("[\n");
                for (int k = 0; k < a.Count; k++)
                {
                    Indent(text, depth + 1);
                    Pretty(a[k], text, depth + 1);
                    if (k < a.Count - 1) text.Append(',');
                    text.Append('\n');
                }
                Indent(text, depth);
                text.Append(']');
                return;
            case null:
                text.Append("null");
                return;
            default:
                text.Append(node.ToJsonString());
                return;
        }
    }

    private static void Indent(StringBuilder text, int depth) => text.Append(' ', depth * 2);
}
