using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glidepath.Engine;

/// <summary>
/// Writes live objects in the content file format: objects, components and the fields that differ from a fresh
/// component; copies of templates as template instances with the overrides that make them differ from their
/// template (never expanded); references inside the tree by id (referenced objects get one), assets by path.
/// Loading what it writes gives the same tree, and writing that again gives the same text.
/// </summary>
public static class ContentWriter
{
    /// <summary>Objects and arrays that fit in this many columns stay on one line, so a diff shows what moved.</summary>
    public const int LineWidth = 140;

    private static readonly JsonSerializerOptions TextOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The template text of <paramref name="root"/> and its subtree.</summary>
    public static string Write(GameObject root) => Write(root, null);

    /// <summary>The template text with the comments and schema of the file it was loaded from.</summary>
    internal static string Write(GameObject root, ContentTrivia? trivia)
    {
        ArgumentNullException.ThrowIfNull(root);
        var session = new Session([root], templateRoot: true);
        return Layout(session.WriteRoots()[0], trivia);
    }

    /// <summary>The scene text of these root objects, in order.</summary>
    public static string WriteScene(IReadOnlyList<GameObject> roots) => WriteScene(roots, null);

    internal static string WriteScene(IReadOnlyList<GameObject> roots, ContentTrivia? trivia)
    {
        ArgumentNullException.ThrowIfNull(roots);
        var session = new Session(roots, templateRoot: false);
        var objects = new JsonArray();
        foreach (var o in session.WriteRoots()) objects.Add(o);
        return Layout(new JsonObject { ["objects"] = objects }, trivia);
    }

    /// <summary>
    /// The text of a configuration asset: its class and the fields that differ from a fresh one, with the comments and
    /// schema of the file it was loaded from.
    /// </summary>
    public static string WriteConfig(ConfigAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var session = new Session([], templateRoot: false);
        var type = asset.GetType();
        return Layout(session.WriteFields(asset, type, asset.Name, type.Name, ContentFields.CreateRecord(type), named: true), asset.Trivia);
    }

    /// <summary>The text of a build list: its scene files in build order.</summary>
    public static string WriteBuildList(IReadOnlyList<string> scenes) => WriteBuildList(scenes, null);

    /// <summary>A build list's text in the writer's layout, its comments kept; throws <see cref="ContentException"/> for a broken one.</summary>
    public static string RewriteBuildList(string text, int minimumScenes)
    {
        var list = ContentLibrary.ReadBuildList(text, minimumScenes);
        return WriteBuildList(list.Scenes, list.Trivia);
    }

    private static string WriteBuildList(IReadOnlyList<string> scenes, ContentTrivia? trivia)
    {
        var array = new JsonArray();
        foreach (var scene in scenes) array.Add(scene);
        return Layout(array, trivia);
    }

    /// <summary>Writes the template to a file, replacing it only once the new text is complete.</summary>
    public static void WriteFile(GameObject root, string path) => WriteText(path, Write(root));

    /// <summary>Replaces a file only once the new text is complete.</summary>
    public static void WriteText(string path, string text)
    {
        // The temporary file lies beside the target, so the move stays within one folder. If
        // writing fails, the old file has not been touched.
        string temp = path + ".tmp";
        // The false argument leaves out the byte order mark.
        File.WriteAllText(temp, text, new UTF8Encoding(false));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Everything that differs between a copy of a template and the template itself.</summary>
    private sealed class InstancePlan(TemplateFile template)
    {
        public TemplateFile Template { get; } = template;
        /// <summary>
        /// Filled by Match, parents before children. The path runs from the template's root and
        /// becomes the key of the object's overrides, so this order is also the order of the
        /// overrides in the file.
        /// </summary>
        public readonly List<(GameObject Live, PreparedObject Base, string Path)> Pairs = new();
        /// <summary>
        /// Children of the instance's root beyond those the template has. They belong to the file
        /// being written and are written in full.
        /// </summary>
        public readonly List<GameObject> Added = new();
        /// <summary>
        /// Null until WriteParts has run; WriteInstance reads it afterwards.
        /// </summary>
        public JsonObject? Overrides;
    }

    /// <summary>
    /// The state of one write. The constructor marks and plans, and WriteRoots depends on both. Ids
    /// are shared by all roots, so they are unique within the written file.
    /// </summary>
    private sealed class Session
    {
        private readonly IReadOnlyList<GameObject> _roots;
        /// <summary>
        /// Holds every object below the roots, including those inside template instances, which the
        /// set of nameable objects leaves out. Ref uses the difference to tell a target outside the
        /// tree from one it can see but not name.
        /// </summary>
        private readonly HashSet<GameObject> _inTree = new();
        // Objects this file can name with an id: its own objects and the roots of its template instances.
        private readonly HashSet<GameObject> _nameable = new();
        private readonly Dictionary<GameObject, string> _ids = new();
        /// <summary>
        /// Kept apart from the id map so that IdOf can test and reserve an id in one call. It holds
        /// the ids loaded with the tree as well as the new ones.
        /// </summary>
        private readonly HashSet<string> _usedIds = new(StringComparer.Ordinal);
        /// <summary>
        /// Component arrays made by WriteParts and picked up by WriteObject in the second pass.
        /// </summary>
        private readonly Dictionary<GameObject, JsonArray> _components = new();
        private readonly Dictionary<GameObject, InstancePlan> _instances = new();
        /// <summary>
        /// One untouched object per class, used as the source of initial values. It is shared by
        /// all comparisons, so nothing may change it.
        /// </summary>
        private readonly Dictionary<Type, object> _fresh = new();
        /// <summary>
        /// Numbers that stand for reference targets in compare mode; they do not reach the output.
        /// </summary>
        private readonly Dictionary<GameObject, int> _tokens = new();

        /// <param name="templateRoot">The one root is the template file being written, so it is never an instance of itself.</param>
        public Session(IReadOnlyList<GameObject> roots, bool templateRoot)
        {
            _roots = roots;
            foreach (var root in roots) MarkInTree(root);
            // All roots are planned before anything is written, so the loaded ids are reserved
            // before IdOf makes up a new one, and an object can refer to one under a later root.
            foreach (var root in roots) Plan(root, templateRoot);
        }

        private void MarkInTree(GameObject go)
        {
            _inTree.Add(go);
            for (int i = 0; i < go.Transform.ChildCount; i++) MarkInTree(go.Transform.GetChild(i).GameObject);
        }

        /// <summary>The template <paramref name="go"/> is written as an instance of, or null for a plain object.</summary>
        private static TemplateFile? InstanceOf(GameObject go, bool writtenRoot)
        {
            // Set by ContentTreeBuilder on the objects it makes; an object without it is written
            // as a plain object.
            var node = go.ContentOrigin;
            if (node == null) return null;
            // A copy made by instantiating a template file is an instance of it, except where that file is being written.
            if (!writtenRoot && node.Document.Template != null && node == node.Document.Root) return node.Document.Template;
            // The template this object was an instance of in its own file. This also holds for the
            // root being written, so a template whose root is an instance of another template
            // stays one.
            return node.Template;
        }

        /// <summary>
        /// Runs for plain objects, instance roots and objects added to an instance, but not for
        /// objects a template made, so only the former become nameable. If two objects carry the
        /// same loaded id, the first one met keeps it, and the other gets a new id only when
        /// something refers to it.
        /// </summary>
        private void Plan(GameObject go, bool writtenRoot)
        {
            _nameable.Add(go);
            // Ids the tree was loaded with stay as they were.
            if (go.ContentOrigin?.Id is { } id && _usedIds.Add(id)) _ids[go] = id;
            var template = InstanceOf(go, writtenRoot);
            if (template == null)
            {
                for (int i = 0; i < go.Transform.ChildCount; i++) Plan(go.Transform.GetChild(i).GameObject, false);
                return;
            }
            if (template.ResourcePath == null)
                throw new InvalidOperationException($"{go.Path}: a copy of template '{template.AssetPath}', which is not in the resource folder, cannot be written as an instance");
            var plan = new InstancePlan(template);
            Match(plan, go, template.Document.Root, ContentDocument.RootPath);
            _instances[go] = plan;
            // An added object may itself be an instance of a template, so it is planned like any
            // other object of the file.
            foreach (var added in plan.Added) Plan(added, false);
        }

        /// <summary>Pairs the copy's objects with the template's, which must still have the template's structure.</summary>
        private static void Match(InstancePlan plan, GameObject live, PreparedObject node, string path)
        {
            string where = $"{live.Path}: a copy of template '{plan.Template.ResourcePath}'";
            // The root may be renamed, since WriteInstance writes its name. Objects below it have
            // no place for a new name in the overrides, so theirs must match.
            if (path != ContentDocument.RootPath && live.Name != node.Name)
                throw new InvalidOperationException($"{where} has '{live.Name}' where the template has '{node.Name}'; an instance keeps the template's objects");
            // Counts only components that are not destroyed, so a destroyed one does not shift the
            // pairing. WriteOverrides skips in the same way and relies on the order checked here.
            int count = 0;
            for (int i = 1; i < live.ComponentCount; i++)
            {
                var c = live.GetComponentAt(i);
                if (c.IsDestroyed) continue;
                if (count >= node.Components.Count || node.Components[count].Type != c.GetType())
                    throw new InvalidOperationException($"{where} has a {c.GetType().Name} the template's '{node.Path}' does not have in that place; an instance keeps the template's components");
                count++;
            }
            // A surplus component has already thrown in the loop, so a difference here means too
            // few, and the count is the index of the first missing one.
            if (count != node.Components.Count)
                throw new InvalidOperationException($"{where} lacks the {node.Components[count].Label} of the template's '{node.Path}'");
            plan.Pairs.Add((live, node, path));
            var t = live.Transform;
            if (t.ChildCount < node.Children.Count)
                throw new InvalidOperationException($"{where} lacks objects of the template's '{node.Path}'");
            for (int i = 0; i < t.ChildCount; i++)
            {
                // The first children must be the template's own, in its order; later ones are
                // additions. With two children in the template and three in the copy, index 2 is
                // the added one.
                var child = t.GetChild(i).GameObject;
                if (i >= node.Children.Count)
                {
                    if (path != ContentDocument.RootPath)
                        throw new InvalidOperationException($"{where} has '{child.Path}' added inside the template's objects; add objects to the instance's root only");
                    plan.Added.Add(child);
                    continue;
                }
                string segment = node.SegmentOf(i);
                // Children of the root get the bare segment as their path, such as "Arm", and
                // deeper ones a joined path such as "Arm/Hand".
                Match(plan, child, node.Children[i], path == ContentDocument.RootPath ? segment : path + "/" + segment);
            }
        }

        public List<JsonObject> WriteRoots()
        {
            // Components and overrides first: references among them decide which objects need an id.
            foreach (var root in _roots) WriteParts(root);
            var written = new List<JsonObject>();
            foreach (var root in _roots) written.Add(WriteObject(root));
            return written;
        }

        /// <summary>
        /// The first pass. Writing fields calls IdOf for each reference that is written, so all ids
        /// are known before WriteObject puts them on their objects.
        /// </summary>
        private void WriteParts(GameObject go)
        {
            if (_instances.TryGetValue(go, out var plan))
            {
                // Only the differences are written for an instance. Its template-made objects get
                // no component array, because WriteObject does not visit them.
                plan.Overrides = WriteOverrides(plan);
                foreach (var added in plan.Added) WriteParts(added);
                return;
            }
            var list = new JsonArray();
            for (int i = 1; i < go.ComponentCount; i++)
            {
                var c = go.GetComponentAt(i);
                if (c.IsDestroyed) continue;
                var type = c.GetType();
                list.Add(WriteFields(c, type, go.Path, type.Name, Fresh(type), named: true));
            }
            // Stored even when empty, because WriteObject looks the array up for each plain object
            // without testing whether it is there.
            _components[go] = list;
            for (int i = 0; i < go.Transform.ChildCount; i++) WriteParts(go.Transform.GetChild(i).GameObject);
        }

        /// <summary>
        /// The second pass. Properties at their default are left out: an active, untagged object on
        /// layer 0 at the origin, without rotation, scale, components or children, is just its name
        /// and perhaps an id.
        /// </summary>
        private JsonObject WriteObject(GameObject go)
        {
            if (_instances.TryGetValue(go, out var plan)) return WriteInstance(go, plan);
            var o = new JsonObject { ["name"] = go.Name };
            if (_ids.TryGetValue(go, out var id)) o["id"] = id;
            if (go.Tag != GameObject.Untagged) o["tag"] = go.Tag;
            if (go.Layer != 0) o["layer"] = go.Layer;
            if (!go.ActiveSelf) o["active"] = false;
            var t = go.Transform;
            if (t.LocalPosition != Vector3.Zero) o["position"] = Floats(t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z);
            if (!IsIdentity(t.LocalRotation)) o["rotation"] = EulerNode(t.LocalRotation);
            if (t.LocalScale != Vector3.One) o["scale"] = Floats(t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z);
            // A JsonNode can have only one parent, so the array is attached here once and not
            // copied.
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

        /// <summary>
        /// Compares with the template's root, not with the general defaults: if the template's root
        /// stands at [0, 1, 0], a copy at the origin has to write its position. The root's tag,
        /// layer and component fields go into the overrides instead.
        /// </summary>
        private JsonObject WriteInstance(GameObject go, InstancePlan plan)
        {
            var root = plan.Template.Document.Root;
            var o = new JsonObject { ["template"] = plan.Template.ResourcePath };
            if (go.Name != root.Name) o["name"] = go.Name;
            if (_ids.TryGetValue(go, out var id)) o["id"] = id;
            if (go.ActiveSelf != root.Active) o["active"] = go.ActiveSelf;
            var t = go.Transform;
            AddIfDiffers(o, "position", Floats(t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z), Floats(root.Position.X, root.Position.Y, root.Position.Z));
            AddIfDiffers(o, "rotation", EulerNode(t.LocalRotation), EulerNode(root.Rotation));
            AddIfDiffers(o, "scale", Floats(t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z), Floats(root.Scale.X, root.Scale.Y, root.Scale.Z));
            if (plan.Overrides is { Count: > 0 }) o["overrides"] = plan.Overrides;
            if (plan.Added.Count > 0)
            {
                var children = new JsonArray();
                foreach (var added in plan.Added) children.Add(WriteObject(added));
                o["children"] = children;
            }
            return o;
        }

        /// <summary>
        /// Compares the JSON forms, so what counts is the text that would be written: two rotations
        /// that round to the same angles are equal here.
        /// </summary>
        private static void AddIfDiffers(JsonObject o, string key, JsonNode value, JsonNode template)
        {
            if (!JsonNode.DeepEquals(value, template)) o[key] = value;
        }

        private JsonObject WriteOverrides(InstancePlan plan)
        {
            // The template's own values, with its references pointing at the matching objects of the copy.
            var mapped = new ContentBuild(plan.Template.Document.ObjectCount);
            // Without this mapping, a reference from the template's body to its own arm would seem
            // to differ from the copy's reference to the copied arm, and would be written as an
            // override.
            foreach (var (live, node, _) in plan.Pairs) mapped.Objects[node.Index] = live;

            var overrides = new JsonObject();
            foreach (var (live, node, path) in plan.Pairs)
            {
                var entry = new JsonObject();
                AddIfDiffers(entry, "tag", live.Tag, node.Tag ?? GameObject.Untagged);
                AddIfDiffers(entry, "layer", live.Layer, node.Layer);
                // WriteInstance writes these properties of the root directly on the instance, so
                // they are overrides only for the objects below it.
                if (path != ContentDocument.RootPath)
                {
                    var t = live.Transform;
                    AddIfDiffers(entry, "active", live.ActiveSelf, node.Active);
                    AddIfDiffers(entry, "position", Floats(t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z), Floats(node.Position.X, node.Position.Y, node.Position.Z));
                    AddIfDiffers(entry, "rotation", EulerNode(t.LocalRotation), EulerNode(node.Rotation));
                    AddIfDiffers(entry, "scale", Floats(t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z), Floats(node.Scale.X, node.Scale.Y, node.Scale.Z));
                }
                int index = 0;
                for (int i = 1; i < live.ComponentCount; i++)
                {
                    var c = live.GetComponentAt(i);
                    if (c.IsDestroyed) continue;
                    // Safe to index because Match has checked that the components which are not
                    // destroyed agree with the template's in number, order and type.
                    var prepared = node.Components[index++];
                    var fields = WriteChangedFields(c, prepared, mapped, live.Path);
                    if (fields.Count > 0) entry[prepared.Label] = fields;
                }
                // Objects without differences get no entry, so an unchanged copy yields an empty
                // object, which WriteInstance leaves out.
                if (entry.Count > 0) overrides[path] = entry;
            }
            return overrides;
        }

        /// <summary>
        /// The value to compare with is the one the template sets, or the class's initial value
        /// where the template says nothing, since that is what loading the template would give.
        /// </summary>
        private JsonObject WriteChangedFields(Component c, PreparedComponent prepared, ContentBuild mapped, string where)
        {
            var type = c.GetType();
            var o = new JsonObject();
            foreach (var field in ContentFields.Of(type).Ordered)
            {
                if (ContentFields.KindOf(field.FieldType) == ContentKind.Unsupported) continue;
                object? expected = null;
                bool authored = false;
                // The loop does not stop at the first match: if a field is listed twice, the last
                // entry counts, as it does when the builder sets the fields in order.
                foreach (var f in prepared.Fields)
                {
                    if (f.Field != field) continue;
                    expected = f.Value.Make(mapped);
                    authored = true;
                }
                if (!authored) expected = field.GetValue(Fresh(type));
                var value = field.GetValue(c);
                string label = prepared.Label + "." + field.Name;
                // Both sides are written in compare mode, so testing a reference gives its target
                // no id. An initial or template value that cannot be written does not stop the
                // save.
                var expectedJson = TryWrite(expected, field.FieldType, where, label, compare: true);
                if (JsonNode.DeepEquals(WriteValue(value, field.FieldType, where, label, compare: true), expectedJson)) continue;
                // Written a second time for the output. Only here are ids given out and references
                // outside the tree refused.
                o[field.Name] = WriteValue(value, field.FieldType, where, label, compare: false);
            }
            return o;
        }

        private object Fresh(Type type)
        {
            if (!_fresh.TryGetValue(type, out var fresh)) _fresh[type] = fresh = ContentFields.CreateRecord(type);
            return fresh;
        }

        /// <summary>
        /// The class key (when <paramref name="named"/>) and the fields that differ from <paramref name="fresh"/>: what
        /// loading fills in for a field that is left out.
        /// </summary>
        public JsonObject WriteFields(object value, Type type, string where, string label, object fresh, bool named, bool compare = false)
        {
            var o = new JsonObject();
            if (named) o[ContentValueReader.ClassKey] = type.Name;
            foreach (var field in ContentFields.Of(type).Ordered)
            {
                if (ContentFields.KindOf(field.FieldType) == ContentKind.Unsupported) continue;
                string fieldLabel = label + "." + field.Name;
                var node = WriteValue(field.GetValue(value), field.FieldType, where, fieldLabel, compare);
                // A field whose initial value is 5 is left out while it holds 5 and written once
                // it holds 6. This depends on the loader starting from the same initial values.
                if (JsonNode.DeepEquals(node, TryWrite(field.GetValue(fresh), field.FieldType, where, fieldLabel, compare))) continue;
                o[field.Name] = node;
            }
            return o;
        }

        private JsonNode? TryWrite(object? value, Type type, string where, string label, bool compare)
        {
            try
            {
                return WriteValue(value, type, where, label, compare);
            }
            catch (InvalidOperationException)
            {
                return null; // an initial value that could not be written is never equal to a written one
            }
        }

        /// <summary>
        /// One value as JSON. With <paramref name="compare"/>, references are written as tokens of their targets, so two
        /// values can be compared without giving anything an id.
        /// </summary>
        private JsonNode? WriteValue(object? value, Type type, string where, string label, bool compare)
        {
            var kind = ContentFields.KindOf(type);
            // A null array or list is written like an empty one, so the two compare as equal and a
            // null list is left out where the initial value is empty.
            if (value == null) return kind is ContentKind.Array or ContentKind.List ? new JsonArray() : null;
            switch (kind)
            {
                case ContentKind.Bool: return (bool)value;
                // Decimal holds the whole range of long and ulong exactly, so one conversion
                // serves all the integer types.
                case ContentKind.Integer: return JsonValue.Create(Convert.ToDecimal(value, CultureInfo.InvariantCulture));
                // A float stays a float, so 0.1f is written as 0.1; widened to double first, it
                // would come out as 0.10000000149011612.
                case ContentKind.Float: return value is float f ? JsonValue.Create(f) : JsonValue.Create((double)value);
                case ContentKind.String: return (string)value;
                // Combined flags come out as "A, B", the form ReadEnum splits and checks.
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
                        foreach (var item in (IEnumerable)value) array.Add(WriteValue(item, element, where, $"{label}[{i++}]", compare));
                        return array;
                    }
                case ContentKind.ObjectRef:
                case ContentKind.TransformRef:
                case ContentKind.ComponentRef:
                    return Ref(value, where, label, compare);
                case ContentKind.TemplateAsset:
                    if (value is TemplateFile file) return Asset(file.AssetPath);
                    throw new InvalidOperationException($"{where}: {label}: template '{value}' was not loaded from a file, so it has no asset path");
                case ContentKind.ConfigAsset:
                    {
                        var asset = (ConfigAsset)value;
                        if (asset.AssetPath.Length == 0) throw new InvalidOperationException($"{where}: {label}: configuration asset {asset.GetType().Name} was not loaded from a file");
                        return Asset(asset.AssetPath);
                    }
                case ContentKind.SpriteAsset: return Asset(((Sprite)value).Path);
                case ContentKind.Record:
                    // An engine object in an interface field is written as a reference, not as a
                    // record. The reader makes the same choice when it finds a "ref" member in
                    // such a field.
                    if (value is EngineObject && type.IsInterface) return Ref(value, where, label, compare);
                    {
                        var actual = value.GetType();
                        // The class key is written only where the reader could not tell the class
                        // from the field: a Shape field holding a Shape needs none, but one
                        // holding a derived Circle gets "$type": "Circle".
                        bool named = type.IsAbstract || type.IsInterface || actual != type;
                        return WriteFields(value, actual, where, label, Fresh(actual), named, compare);
                    }
                default:
                    return null;
            }
        }

        /// <summary>
        /// A component is written as the id of its object; which component is meant follows from
        /// the type of the field when the file is read.
        /// </summary>
        private JsonObject Ref(object value, string where, string label, bool compare)
        {
            var target = value switch
            {
                GameObject g => g,
                Component c => c.GameObject,
                _ => throw new InvalidOperationException($"{where}: {label}: {value.GetType().Name} is not an object reference"),
            };
            if (compare)
            {
                // The first target met gets number 1, the next 2. A reference to the object itself
                // gives "#1" and one to its Door component "#1Door", so two components of
                // different classes on one object do not compare as equal.
                if (!_tokens.TryGetValue(target, out int token)) _tokens[target] = token = _tokens.Count + 1;
                return new JsonObject { ["ref"] = "#" + token.ToString(CultureInfo.InvariantCulture) + (value is Component ? value.GetType().Name : "") };
            }
            if (!_inTree.Contains(target))
                throw new InvalidOperationException($"{where}: {label}: refers to '{target.Path}', which is outside the tree being written");
            if (!_nameable.Contains(target))
                throw new InvalidOperationException($"{where}: {label}: refers to '{target.Path}', which lies inside a template instance; a file can name an instance's root, not the objects its template made");
            return new JsonObject { ["ref"] = IdOf(target) };
        }

        /// <summary>
        /// Gives the object an id as a side effect, so it is called only for references that are
        /// really written.
        /// </summary>
        private string IdOf(GameObject go)
        {
            if (_ids.TryGetValue(go, out var id)) return id;
            var stem = new StringBuilder();
            foreach (char ch in go.Name) stem.Append(char.IsLetterOrDigit(ch) ? ch : '_');
            // An empty name would give an empty id, so a fixed stem takes its place.
            if (stem.Length == 0) stem.Append("object");
            id = stem.ToString();
            // Adds a number until the id is free: two objects named "Left Door" get "Left_Door"
            // and "Left_Door_2".
            for (int n = 2; !_usedIds.Add(id); n++) id = $"{stem}_{n}";
            _ids[go] = id;
            return id;
        }
    }

    private static JsonObject Asset(string path) => new() { ["asset"] = path };

    /// <summary>
    /// For a unit quaternion, W is the cosine of half the angle, and q and -q are the same
    /// rotation, hence the two absolute values. Turns below about 0.05 degrees count as none.
    /// </summary>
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
        // Wrapped after rounding, because rounding can itself reach 360: 359.99997 becomes 360 and
        // then 0.
        return r >= 360f ? r - 360f : r;
    }

    /// <summary>
    /// The file layout: two-space indents; an object or array that fits in <see cref="LineWidth"/> columns on one line
    /// stays there. The list of a scene's objects and every "children" list put one object per line or more, and so does
    /// everything that holds a comment. The file's comments go back where <see cref="ContentTrivia"/> places them.
    /// </summary>
    internal static string Layout(JsonNode node, ContentTrivia? trivia = null)
    {
        if (trivia?.Schema != null && node is JsonObject root && !root.ContainsKey(ContentValueReader.SchemaKey))
        {
            // The schema leads the file, as editors expect.
            var members = new List<KeyValuePair<string, JsonNode?>>(root);
            root.Clear();
            root[ContentValueReader.SchemaKey] = trivia.Schema;
            foreach (var (key, value) in members) root[key] = value;
        }
        var comments = trivia is { Comments.Count: > 0 } ? trivia.Place(node) : null;
        var text = new StringBuilder();
        Lines(comments?.At(ContentTrivia.Kind.Head, "", null), text, 0);
        Emit(node, text, 0, 0, 0, expand: true, comments, "", null);
        text.Append('\n');
        Lines(comments?.At(ContentTrivia.Kind.Tail, "", null), text, 0);
        return text.ToString();
    }

    /// <summary>
    /// Goes by the key alone, so a component field with one of these names is spread over lines
    /// too.
    /// </summary>
    private static bool Expands(string key) => key is "objects" or "children";

    /// <summary>Comments on lines of their own, at the indent of what they stand before.</summary>
    private static void Lines(List<string>? comments, StringBuilder text, int depth)
    {
        if (comments == null) return;
        foreach (var comment in comments)
        {
            Indent(text, depth);
            text.Append(comment).Append('\n');
        }
    }

    private static void Trailing(List<string>? comments, StringBuilder text)
    {
        if (comments == null) return;
        foreach (var comment in comments) text.Append(' ').Append(comment);
    }

    /// <param name="comments">Where the file's comments go, or null when it has none; then no path is built.</param>
    /// <param name="path">The node's path, as <see cref="ContentTrivia"/> names it.</param>
    /// <param name="key">The member the node is the value of, which names the items of a list.</param>
    private static void Emit(JsonNode? node, StringBuilder text, int depth, int before, int after, bool expand,
        ContentTrivia.Placement? comments, string path, string? key)
    {
        if (node is JsonObject or JsonArray && !expand && !HasExpanding(node) && (comments == null || !comments.Spreads(path)))
        {
            // Built only as far as the line has room, so a large object is not written out flat just to be refused.
            var flat = new StringBuilder();
            if (Flat(node, flat, LineWidth - before - after))
            {
                text.Append(flat);
                return;
            }
        }
        switch (node)
        {
            case JsonObject o:
                if (o.Count == 0 && comments?.At(ContentTrivia.Kind.End, path, null) == null) { text.Append("{}"); return; }
                text.Append("{\n");
                int i = 0;
                foreach (var (member, value) in o)
                {
                    string name = Key(member) + ": ";
                    string inner = comments == null ? "" : path + ContentTrivia.Separator + member;
                    Lines(comments?.At(ContentTrivia.Kind.Before, path, member), text, depth + 1);
                    Indent(text, depth + 1);
                    text.Append(name);
                    bool last = ++i == o.Count;
                    Emit(value, text, depth + 1, (depth + 1) * 2 + name.Length, last ? 0 : 1, Expands(member), comments, inner, member);
                    if (!last) text.Append(',');
                    Trailing(comments?.At(ContentTrivia.Kind.After, path, member), text);
                    text.Append('\n');
                }
                Lines(comments?.At(ContentTrivia.Kind.End, path, null), text, depth + 1);
                Indent(text, depth);
                text.Append('}');
                return;
            case JsonArray a:
                if (a.Count == 0 && comments?.At(ContentTrivia.Kind.End, path, null) == null) { text.Append("[]"); return; }
                text.Append("[\n");
                var keys = comments == null ? null : ContentTrivia.ItemKeys(a, key);
                for (int k = 0; k < a.Count; k++)
                {
                    bool last = k == a.Count - 1;
                    string? item = keys == null ? null : ContentTrivia.ItemName(keys, k);
                    Lines(comments?.At(ContentTrivia.Kind.Before, path, item), text, depth + 1);
                    Indent(text, depth + 1);
                    Emit(a[k], text, depth + 1, (depth + 1) * 2, last ? 0 : 1, expand: false, comments, comments == null ? "" : path + ContentTrivia.Separator + item, null);
                    if (!last) text.Append(',');
                    Trailing(comments?.At(ContentTrivia.Kind.After, path, item), text);
                    text.Append('\n');
                }
                Lines(comments?.At(ContentTrivia.Kind.End, path, null), text, depth + 1);
                Indent(text, depth);
                text.Append(']');
                return;
            default:
                text.Append(Scalar(node));
                return;
        }
    }

    /// <summary>True when the node holds a list that is always written one object per line.</summary>
    private static bool HasExpanding(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                // An empty list does not count, since it is written as [] anyway. The search goes
                // down through all levels, because one list deep inside is enough to keep the
                // outer node off a single line.
                foreach (var (key, value) in o)
                    if ((Expands(key) && value is JsonArray { Count: > 0 }) || HasExpanding(value)) return true;
                return false;
            case JsonArray a:
                foreach (var item in a)
                    if (HasExpanding(item)) return true;
                return false;
            default:
                return false;
        }
    }

    /// <summary>Appends the node on one line; false as soon as it is longer than <paramref name="room"/> (what it wrote is then of no use).</summary>
    private static bool Flat(JsonNode? node, StringBuilder text, int room)
    {
        switch (node)
        {
            case JsonObject o:
                {
                    if (o.Count == 0)
                    {
                        text.Append("{}");
                        break;
                    }
                    text.Append("{ ");
                    int i = 0;
                    foreach (var (key, value) in o)
                    {
                        if (i++ > 0) text.Append(", ");
                        text.Append(Key(key)).Append(": ");
                        if (!Flat(value, text, room)) return false;
                    }
                    text.Append(" }");
                    break;
                }
            case JsonArray a:
                {
                    text.Append('[');
                    for (int k = 0; k < a.Count; k++)
                    {
                        if (k > 0) text.Append(", ");
                        if (!Flat(a[k], text, room)) return false;
                    }
                    text.Append(']');
                    break;
                }
            default:
                text.Append(Scalar(node));
                break;
        }
        return text.Length <= room;
    }

    /// <summary>A member name in quotes: as the encoder writes it, without the encoder for the plain names content uses.</summary>
    private static string Key(string key) => IsPlain(key) ? "\"" + key + "\"" : Scalar(JsonValue.Create(key));

    private static string Scalar(JsonNode? node)
    {
        if (node == null) return "null";
        // Most values are plain names and colours; the encoder is for the rest.
        if (node is JsonValue v && v.TryGetValue(out string? text) && IsPlain(text)) return "\"" + text + "\"";
        return node.ToJsonString(TextOptions);
    }

    private static bool IsPlain(string text)
    {
        foreach (char c in text)
            if (c < ' ' || c > '~' || c == '"' || c == '\\') return false;
        return true;
    }

    /// <summary>
    /// Two spaces for each level; the column counts in Emit use the same factor and must change
    /// with it.
    /// </summary>
    private static void Indent(StringBuilder text, int depth) => text.Append(' ', depth * 2);
}
