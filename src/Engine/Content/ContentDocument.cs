/*
 * Parses the JSON text of one scene or template into a tree of prepared objects that a build can
 * later walk. Parse is the way in and works in passes: the first makes the objects and components,
 * registers ids and queues component fields and overrides; the second reads those queues, when
 * every id is known; the last numbers the tree. A template instance makes the library load another
 * document, whose finished tree is copied into this one, so nested templates arrive already
 * checked. The queues, the id table and the running counts are shared by all these steps. Builds
 * are rented only after Parse, since their size comes from the numbering.
 */
using System.Numerics;
using System.Text.Json;

namespace Glidepath.Engine;

/// <summary>
/// A loaded scene or template file: a tree of prepared objects (several roots for a scene). Loading checks the
/// structure, the component classes, the field names and every value, including references and assets, expands
/// template instances and applies their overrides, so a broken file fails when it is loaded, not when it is
/// first built, and a build reads no JSON.
/// </summary>
internal sealed class ContentDocument : IContentRefs
{
    /// <summary>
    /// Names are matched exactly, case included, so "Name" is refused as unknown. The schema key is
    /// missing here because it is accepted only on the outermost object, where ParseObject handles
    /// it before this check.
    /// </summary>
    private static readonly HashSet<string> ObjectMembers =
        ["name", "id", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];

    /// <summary>
    /// Shorter than the set for plain objects: tag, layer and components belong to the template and
    /// are changed through overrides, and ParseInstance gives them error messages that say so.
    /// </summary>
    private static readonly HashSet<string> InstanceMembers =
        ["template", "name", "id", "active", "position", "rotation", "scale", "overrides", "children"];

    /// <summary>What an override may set on an object besides component fields.</summary>
    internal static readonly HashSet<string> OverrideProperties = ["active", "tag", "layer", "position", "rotation", "scale"];

    /// <summary>The override path of an instance's own root.</summary>
    public const string RootPath = ".";

    private readonly ContentLibrary _library;
    /// <summary>
    /// Holds only the ids written in this file. Those inside a template stay in the template's own
    /// document, so two copies of one template do not clash, and a reference here cannot name an
    /// object by an id the template gave it.
    /// </summary>
    private readonly Dictionary<string, PreparedObject> _ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Components whose fields wait for the second pass, because a field may refer to an object
    /// further down the file. The path is the owner's, kept for error messages.
    /// </summary>
    private readonly List<(PreparedComponent Component, JsonElement Json, string Path)> _pendingFields = new();
    private readonly List<(PreparedObject Instance, JsonElement Json)> _pendingOverrides = new();
    /// <summary>
    /// How many children each instance got from its template. Children the instance adds come after
    /// them in the list, so an index below this count means a template's child; Walk and
    /// TemplatePaths rely on that.
    /// </summary>
    private readonly Dictionary<PreparedObject, int> _templateChildren = new();
    // Objects made so far, the copies of templates included: counted before a copy is made, so a file that would
    // expand to millions stops at the limit with the memory for the limit spent, not for the millions.
    private int _expanded;
    /// <summary>
    /// Runs beside the object count and becomes ComponentCount at the end of Parse, so an instance
    /// of this file can charge its whole component total at once.
    /// </summary>
    private int _expandedComponents;

    private ContentDocument(ContentLibrary library, string file, bool scene)
    {
        _library = library;
        File = file;
        IsScene = scene;
    }

    /// <summary>The file, relative to the content folder.</summary>
    public string File { get; }

    public bool IsScene { get; }

    public List<PreparedObject> Roots { get; } = new();

    /// <summary>The template this file is, once it is one (null for a scene).</summary>
    public TemplateFile? Template { get; set; }

    /// <summary>Objects in the expanded tree, which is the length of a build's object table.</summary>
    public int ObjectCount { get; private set; }

    /// <summary>Components on the objects of the expanded tree.</summary>
    public int ComponentCount { get; private set; }

    /// <summary>
    /// Parse gives a template exactly one root, which is what ParseInstance copies. A scene with an
    /// empty "objects" array has none, and this then throws.
    /// </summary>
    public PreparedObject Root => Roots[0];

    /// <summary>The comments and schema of the file, which a draft written back keeps; null when it has neither.</summary>
    public ContentTrivia? Trivia { get; private set; }

    /// <summary>Whether the components' own checks (<see cref="IContentChecked"/>) have passed on a build of this file.</summary>
    public bool ComponentsChecked { get; set; }

    /// <summary>
    /// Kept between builds so that repeated builds of one file reuse a single table.
    /// </summary>
    private ContentBuild? _spareBuild;

    /// <summary>The table for a build: the document's own, or a new one when a build of this file is already running.</summary>
    public ContentBuild RentBuild()
    {
        // Made on first use rather than in the constructor, because ObjectCount is known only once
        // Parse has numbered the tree.
        var build = _spareBuild ??= new ContentBuild(ObjectCount);
        // A build that starts while another of the same file is running must not write into its
        // table. The extra table is not stored, so it is dropped after use while the document
        // keeps its first one.
        if (build.InUse) build = new ContentBuild(ObjectCount);
        build.InUse = true;
        return build;
    }

    public void ReturnBuild(ContentBuild build)
    {
        // Emptied on return, so the next renter starts with a clear table and the document does
        // not hold on to what the last build put in it.
        build.Clear();
        build.InUse = false;
    }

    /// <summary>Prepares a template (one root object) or a scene (<c>{ "objects": [ ... ] }</c>).</summary>
    public static ContentDocument Parse(ContentLibrary library, string file, string text, bool scene)
    {
        // The JSON elements queued during parsing belong to this text, which is disposed when
        // Parse ends, so both queues have to be worked off and emptied before then.
        using var content = ContentText.Parse(file, text, library.SizeLimits.ArrayItems);
        var root = content.Root;
        var document = new ContentDocument(library, file, scene) { Trivia = content.Trivia };
        // The reader gets the document as its source of references: an id met in a field value is
        // looked up through Resolve.
        var reader = new ContentValueReader(library, content, document);
        if (scene)
        {
            // The kind is tested first because TryGetProperty throws its own exception on anything
            // but an object, and the user would then get no file position.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                throw reader.Error(root, null, null, "a scene file is an object with an \"objects\" array");
            foreach (var member in root.EnumerateObject())
            {
                if (member.Name == ContentValueReader.SchemaKey) reader.CheckSchema(member);
                else if (member.Name != "objects") throw reader.Error(member, null, member.Name, "unknown scene property" + NearMiss.Hint(member.Name, ["objects"]));
            }
            foreach (var o in objects.EnumerateArray()) document.Roots.Add(document.ParseObject(reader, o, null, outermost: false));
        }
        else
        {
            document.Roots.Add(document.ParseObject(reader, root, null, outermost: true));
        }

        // Every object exists now, so references (forward ones too) can be checked against their targets.
        foreach (var (component, json, path) in document._pendingFields)
            component.Fields.AddRange(reader.PrepareFields(component.Type, json, path, component.Label));
        // Overrides wait for the same reason as fields: their values may refer to any object of
        // this file, also one that stands after the instance.
        foreach (var (instance, json) in document._pendingOverrides) document.ApplyOverrides(reader, instance, json);
        document._pendingFields.Clear();
        document._pendingOverrides.Clear();
        document._templateChildren.Clear();

        int index = 0;
        // Numbering comes last and covers the whole tree, so objects copied from a template get a
        // place in this document's table instead of the one they had in their own.
        foreach (var r in document.Roots) Number(r, ref index);
        document.ObjectCount = index;
        document.ComponentCount = document._expandedComponents;
        return document;
    }

    /// <summary>
    /// Numbers a parent before its children, depth first. A root with children A and B, where A has
    /// a child A1, gives root 0, A 1, A1 2 and B 3; across several roots the count runs on, so no
    /// index is used twice.
    /// </summary>
    private static void Number(PreparedObject node, ref int index)
    {
        node.Index = index++;
        foreach (var c in node.Children) Number(c, ref index);
    }

    /// <param name="outermost">The object is the file itself (a template's root), which may name its schema.</param>
    private PreparedObject ParseObject(ContentValueReader reader, JsonElement json, string? parentPath, bool outermost)
    {
        string where = parentPath ?? "";
        if (json.ValueKind != JsonValueKind.Object) throw reader.Error(json, where, null, "an object must be a JSON object with a \"name\" or a \"template\"");
        // The presence of "template" alone decides the kind, before "name" is looked at, since an
        // instance may leave its name out and take the template's.
        if (json.TryGetProperty("template", out _)) return ParseInstance(reader, json, parentPath, outermost);
        if (!json.TryGetProperty("name", out var nameJson) || nameJson.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(nameJson.GetString()))
            throw reader.Error(json.TryGetProperty("name", out _) ? nameJson : json, parentPath == null ? "" : parentPath + "/?", "name", "every object needs a non-empty \"name\" (or a \"template\")");
        string name = nameJson.GetString()!;
        string path = parentPath == null ? name : parentPath + "/" + name;
        // Charged before the node is made. The component count is just the array's length here; a
        // "components" value that is no array counts as 0 and is refused in the loop below.
        Expand(reader, json, path, null, 1, json.TryGetProperty("components", out var listed) && listed.ValueKind == JsonValueKind.Array ? listed.GetArrayLength() : 0);
        var node = new PreparedObject { Name = name, Path = path, Document = this, At = reader.Text.At(json) };
        Dictionary<Type, int>? classes = null;

        foreach (var member in json.EnumerateObject())
        {
            if (outermost && member.Name == ContentValueReader.SchemaKey)
            {
                reader.CheckSchema(member);
                continue;
            }
            if (!ObjectMembers.Contains(member.Name))
                throw reader.Error(member, path, member.Name, "unknown object property" + NearMiss.Hint(member.Name, ObjectMembers));
            var v = member.Value;
            switch (member.Name)
            {
                case "id":
                    RegisterId(reader, node, v);
                    break;
                case "components":
                    if (v.ValueKind != JsonValueKind.Array) throw reader.Error(v, path, "components", "expected an array of components");
                    if (v.GetArrayLength() > ContentLimits.MaxComponents)
                        throw reader.Error(v, path, "components", $"{v.GetArrayLength()} components; an object has at most {ContentLimits.MaxComponents}, the limit for content");
                    // The component is parsed before it is added, so the owner's count is still
                    // its own index when the error label is made. The class table is created with
                    // the first component, and an object without any costs nothing.
                    foreach (var c in v.EnumerateArray()) node.Components.Add(ParseComponent(reader, c, node, classes ??= new()));
                    break;
                case "children":
                    if (v.ValueKind != JsonValueKind.Array) throw reader.Error(v, path, "children", "expected an array of objects");
                    foreach (var c in v.EnumerateArray()) node.Children.Add(ParseObject(reader, c, path, outermost: false));
                    break;
                // Already read above. It needs its own empty case because the default would pass
                // it to SetProperty, which records every name it is given as a set property.
                case "name":
                    break;
                default:
                    SetProperty(reader, node, member.Name, v, path, member.Name);
                    break;
            }
        }
        return node;
    }

    /// <summary>
    /// <c>{ "template": "Props/Pine", ... }</c>: a copy of the template's prepared tree, placed and overridden.
    /// Template paths are resource paths, as <see cref="Resources.Load(string)"/> takes them.
    /// </summary>
    private PreparedObject ParseInstance(ContentValueReader reader, JsonElement json, string? parentPath, bool outermost)
    {
        string where = parentPath ?? "";
        var pathJson = json.GetProperty("template");
        if (pathJson.ValueKind != JsonValueKind.String) throw reader.Error(pathJson, where, "template", "expected a template path in quotes, such as \"Props/Pine\"");
        string templatePath = pathJson.GetString()!;
        // The check returns the words that finish the error sentence, or null when the path is
        // acceptable.
        string? bad = ContentLibrary.CheckAssetPath(templatePath);
        if (bad != null) throw reader.Error(pathJson, where, "template", $"template path '{templatePath}' {bad}");
        string assetPath = Resources.Folder + "/" + templatePath;

        string? name = null;
        if (json.TryGetProperty("name", out var nameJson))
        {
            if (nameJson.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(nameJson.GetString()))
                throw reader.Error(nameJson, where, "name", "a name is a non-empty string");
            name = nameJson.GetString()!;
        }
        string shownPath = (parentPath == null ? "" : parentPath + "/") + (name ?? templatePath);
        // Must come before the load: loading a template parses its file through this same class,
        // so a template that leads back to itself would recurse without end.
        if (_library.CycleThrough(assetPath + ".json") is { } cycle) throw reader.Error(pathJson, shownPath, "template", $"template cycle: {cycle}");
        TemplateFile template;
        try
        {
            template = _library.LoadTemplate(assetPath);
        }
        catch (ContentException e) when (e.File != File)
        {
            // An error inside the template's file is reported again from the instance that asked
            // for it, so the user sees both places. The filter lets an error that already names
            // this file pass unchanged.
            throw reader.Elsewhere(e, pathJson, shownPath, "template", templatePath, ContentKind.TemplateAsset, Resources.Folder);
        }

        var source = template.Document.Root;
        name ??= source.Name;
        string path = parentPath == null ? name : parentPath + "/" + name;
        // The template's totals already include everything nested in it, so one check covers the
        // whole copy, and it has to pass before CopyInto spends the memory.
        Expand(reader, pathJson, path, templatePath, template.Document.ObjectCount, template.Document.ComponentCount);
        var copies = new Dictionary<PreparedObject, PreparedObject>();
        var node = source.CopyInto(this, path, reader.Text.At(json), copies);
        node.Name = name;
        node.Template = template;
        // References inside the template now point at the copies of their targets.
        foreach (var copy in copies.Values)
            foreach (var component in copy.Components)
                for (int i = 0; i < component.Fields.Count; i++)
                {
                    // An entry is replaced only when Remap returns a different value, which means
                    // it referred to an object that was copied. The new entry keeps the old
                    // position and file, so a later error still points to where the field was
                    // written.
                    var f = component.Fields[i];
                    var moved = f.Value.Remap(copies);
                    if (!ReferenceEquals(moved, f.Value)) component.Fields[i] = new PreparedField(f.Field, moved, f.At, f.File);
                }
        // Has to be taken before the loop below, which may append the instance's own children.
        // After that the two kinds could no longer be told apart.
        _templateChildren[node] = node.Children.Count;

        foreach (var member in json.EnumerateObject())
        {
            if (outermost && member.Name == ContentValueReader.SchemaKey)
            {
                reader.CheckSchema(member);
                continue;
            }
            if (!InstanceMembers.Contains(member.Name))
                throw reader.Error(member, path, member.Name, member.Name switch
                {
                    "tag" or "layer" => $"a template instance does not take \"{member.Name}\"; set it in \"overrides\" under \"{RootPath}\"",
                    "components" => "a template instance does not take \"components\"; they come from the template, and \"overrides\" set their fields",
                    _ => "unknown property of a template instance" + NearMiss.Hint(member.Name, InstanceMembers),
                });
            var v = member.Value;
            switch (member.Name)
            {
                case "id":
                    RegisterId(reader, node, v);
                    break;
                case "overrides":
                    if (v.ValueKind != JsonValueKind.Object) throw reader.Error(v, path, "overrides", "expected an object of object paths, such as { \"Child\": { \"MeshRenderer\": { ... } } }");
                    // Only queued, so the place of "overrides" among the members makes no
                    // difference.
                    _pendingOverrides.Add((node, v));
                    break;
                case "children":
                    if (v.ValueKind != JsonValueKind.Array) throw reader.Error(v, path, "children", "expected an array of objects");
                    foreach (var c in v.EnumerateArray()) node.Children.Add(ParseObject(reader, c, path, outermost: false));
                    break;
                case "active":
                case "position":
                case "rotation":
                case "scale":
                    // Written over what the template's root had; a property the instance does not
                    // mention keeps the value from the copy.
                    SetProperty(reader, node, member.Name, v, path, member.Name);
                    break;
            }
        }
        return node;
    }

    /// <summary>
    /// Ids are compared by exact characters, so "rock" and "Rock" are two ids. For a duplicate, the
    /// table still holds the first owner, whose path goes into the message.
    /// </summary>
    private void RegisterId(ContentValueReader reader, PreparedObject node, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString())) throw reader.Error(v, node.Path, "id", "an id is a non-empty string");
        node.Id = v.GetString()!;
        if (!_ids.TryAdd(node.Id, node)) throw reader.Error(v, node.Path, "id", $"id '{node.Id}' is already used by '{_ids[node.Id].Path}'");
    }

    /// <summary>
    /// Shared by plain objects, instances and overrides. Callers must check the name first: one
    /// without a case below would change nothing yet still be recorded as set. The path and field
    /// only serve error messages.
    /// </summary>
    private static void SetProperty(ContentValueReader reader, PreparedObject node, string property, JsonElement v, string path, string field)
    {
        switch (property)
        {
            case "tag":
                node.Tag = (string?)reader.ReadConstant(v, typeof(string), path, field);
                break;
            case "layer":
                node.Layer = (int)reader.ReadConstant(v, typeof(int), path, field)!;
                // Checked at load because any int can be read from the file, while a layer has to
                // fit the layer mask.
                if (node.Layer is < 0 or >= LayerMask.LayerCount) throw reader.Error(v, path, field, $"a layer lies in 0..31, not {node.Layer}");
                break;
            case "active":
                node.Active = (bool)reader.ReadConstant(v, typeof(bool), path, field)!;
                break;
            case "position":
                node.Position = (Vector3)reader.ReadConstant(v, typeof(Vector3), path, field)!;
                break;
            case "rotation":
                node.Rotation = (Quaternion)reader.ReadConstant(v, typeof(Quaternion), path, field)!;
                break;
            case "scale":
                node.Scale = (Vector3)reader.ReadConstant(v, typeof(Vector3), path, field)!;
                break;
        }
        node.SetPropertyAt(property, reader.Text.At(v));
    }

    private void Expand(ContentValueReader reader, JsonElement at, string path, string? templatePath, int objects, int components)
    {
        string copy = templatePath == null ? "" : $" with this copy of '{templatePath}' ({objects} objects, {components} components)";
        var limits = _library.SizeLimits;
        // Compares with what is left instead of adding first, so a huge count cannot overflow the
        // sum. With a limit of 100 and 95 objects made, a copy of 5 passes and a copy of 6 is
        // refused.
        if (objects > limits.Objects - _expanded)
            throw reader.Error(at, path, templatePath == null ? null : "template", $"the file expands to more than {limits.Objects} objects{copy}, past the limit for content");
        if (components > limits.ExpandedComponents - _expandedComponents)
            throw reader.Error(at, path, templatePath == null ? "components" : "template",
                $"the file expands to more than {limits.ExpandedComponents} components{copy}, past the limit for content");
        _expanded += objects;
        _expandedComponents += components;
    }

    /// <param name="classes">Components of each class on the object so far, for the labels of later ones.</param>
    private PreparedComponent ParseComponent(ContentValueReader reader, JsonElement json, PreparedObject owner, Dictionary<Type, int> classes)
    {
        // A stand-by label by position, used in errors until the class is known; from then on the
        // component goes by its class label.
        string label = $"components[{owner.Components.Count}]";
        if (json.ValueKind != JsonValueKind.Object) throw reader.Error(json, owner.Path, label, $"a component is an object with a \"{ContentValueReader.ClassKey}\"");
        var type = reader.ClassNamed(json, typeof(Component), mandatory: true, owner.Path, label)!;
        if (type == typeof(Transform)) throw reader.Error(json.GetProperty(ContentValueReader.ClassKey), owner.Path, label, "the transform is set by position, rotation and scale");
        // Leaves 0 for a class not met yet. The first MeshRenderer is thus labelled "MeshRenderer"
        // and the next "MeshRenderer#2", and overrides must use these exact labels as keys.
        classes.TryGetValue(type, out int same);
        classes[type] = same + 1;
        var component = new PreparedComponent(type, same == 0 ? type.Name : $"{type.Name}#{same + 1}") { At = reader.Text.At(json) };
        _pendingFields.Add((component, json, owner.Path));
        return component;
    }

    /// <summary>
    /// <c>"overrides": { "Child/Path": { "tag": "Rock", "MeshRenderer": { "color": "#ff0000" } } }</c>: object
    /// properties and component fields of the objects the template made. "." is the instance's own root.
    /// References in override values name objects of this file.
    /// </summary>
    private void ApplyOverrides(ContentValueReader reader, PreparedObject instance, JsonElement json)
    {
        // Remembers objects rather than key texts, so two entries that lead to the same object are
        // caught however they are spelled.
        var seen = new HashSet<PreparedObject>();
        foreach (var entry in json.EnumerateObject())
        {
            string key = "overrides." + entry.Name;
            var target = Walk(instance, entry.Name);
            if (target == null)
                throw reader.Error(entry, instance.Path, key, $"template '{instance.Template}' has no object '{entry.Name}' (paths name the template's objects below its root, \"{RootPath}\" the root itself)" +
                    NearMiss.Hint(entry.Name, TemplatePaths(instance)));
            if (!seen.Add(target)) throw reader.Error(entry, instance.Path, key, "the object is overridden twice");
            string where = entry.Name == RootPath ? instance.Path : instance.Path + "/" + entry.Name;
            if (entry.Value.ValueKind != JsonValueKind.Object)
                throw reader.Error(entry.Value, where, key, "expected an object of components and object properties, such as { \"MeshRenderer\": { \"color\": \"#ff0000\" } }");
            var components = new HashSet<string>(StringComparer.Ordinal);
            foreach (var member in entry.Value.EnumerateObject())
            {
                if (OverrideProperties.Contains(member.Name))
                {
                    // The alternatives form one pattern, so the test for the root applies to all
                    // four names. Tag and layer pass, because an instance does not take them as
                    // its own members and this is where they are set.
                    if (target == instance && member.Name is "active" or "position" or "rotation" or "scale")
                        throw reader.Error(member, where, member.Name, $"set \"{member.Name}\" on the instance itself, not in its overrides");
                    SetProperty(reader, target, member.Name, member.Value, where, member.Name);
                    continue;
                }
                if (!components.Add(member.Name)) throw reader.Error(member, where, member.Name, "given twice");
                // Labels survive from the template's parse, so the key finds the component by the
                // name it had there. No match is an error: an override cannot add a component.
                var component = target.Components.Find(c => c.Label == member.Name);
                if (component == null)
                {
                    var names = new List<string>(OverrideProperties);
                    foreach (var c in target.Components) names.Add(c.Label);
                    throw reader.Error(member, where, member.Name,
                        $"no component '{member.Name}' on this object of template '{instance.Template}' (override keys are component classes, \"Class#2\" for a second one, or {string.Join(", ", OverrideProperties)})" +
                        NearMiss.Hint(member.Name, names));
                }
                if (member.Value.ValueKind != JsonValueKind.Object) throw reader.Error(member.Value, where, member.Name, "expected an object of fields");
                if (member.Value.TryGetProperty(ContentValueReader.ClassKey, out var classKey))
                    throw reader.Error(classKey, where, member.Name, $"an override sets fields; its class is the key, so it takes no \"{ContentValueReader.ClassKey}\"");
                // The component already carries the template's fields, so each value is put in
                // with Set instead of being appended as in the first reading. They are prepared as
                // partial, since an override names just the fields it changes.
                foreach (var field in reader.PrepareFields(component.Type, member.Value, where, member.Name, partial: true)) component.Set(field);
            }
        }
    }

    /// <summary>The paths an override may name inside an instance, for "did you mean".</summary>
    private List<string> TemplatePaths(PreparedObject instance)
    {
        var paths = new List<string> { RootPath };
        void Add(PreparedObject node, string prefix, int count)
        {
            for (int i = 0; i < count; i++)
            {
                string path = prefix + node.SegmentOf(i);
                paths.Add(path);
                Add(node.Children[i], path + "/", node.Children[i].Children.Count);
            }
        }
        // The limit applies to the instance's direct children; below them the full child count is
        // used. For a template with Body holding Wheel, and a Flag added by the instance, the list
        // has ".", "Body" and "Body/Wheel" but not "Flag".
        Add(instance, "", _templateChildren[instance]);
        return paths;
    }

    /// <summary>The object a path names inside an instance: the template's own objects only, not children the instance adds.</summary>
    private PreparedObject? Walk(PreparedObject instance, string path)
    {
        if (path == RootPath) return instance;
        // Splitting an empty path would give one empty segment; it is turned away here and
        // reported as an unknown object.
        if (path.Length == 0) return null;
        var segments = path.Split('/');
        var node = instance;
        for (int i = 0; i < segments.Length; i++)
        {
            var next = node.Child(segments[i]);
            if (next == null) return null;
            // Only the first step needs this test, because an instance can add children to its
            // root and nowhere deeper. With two template children, an added third has index 2,
            // which is not below 2, so the path is refused.
            if (i == 0 && node.Children.IndexOf(next) >= _templateChildren[instance]) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Checks a reference against the prepared tree: the id exists and its object carries the wanted component.</summary>
    public PreparedObject Resolve(string id, Type fieldType, TextPosition at, string objectPath, string field)
    {
        if (!_ids.TryGetValue(id, out var target))
            throw new ContentException(File, at, objectPath, field, $"no object with id '{id}' in this file" + NearMiss.Hint(id, _ids.Keys));
        // Every object has these two, so any target will do. Transform must be settled here, as
        // ParseComponent refuses it and it would not be found in the component list.
        if (fieldType == typeof(GameObject) || fieldType == typeof(Transform)) return target;
        // A field of a base class accepts a derived component: one of type Behaviour is satisfied
        // by a VirtualCamera. Components are listed in the first pass, so this also works for
        // objects later in the file.
        foreach (var c in target.Components)
            if (fieldType.IsAssignableFrom(c.Type)) return target;
        throw new ContentException(File, at, objectPath, field, $"object '{target.Path}' (id '{id}') has no {fieldType.Name}");
    }
}
