/*
 * Turns the content classes into four JSON schemas by reflection. Write registers the assemblies,
 * has Common fill one table of named definitions, and passes each root schema to File, which
 * follows its "$ref"s through Reach and copies in the definitions met. Fields and Value translate
 * a class's fields, taking their order, kinds and rules from ContentFields. A record class is
 * first referred to by name and queued in _pending, so DrainRecords has to run before File, or
 * Reach looks up a name the table lacks. A JsonNode can have one parent at a time, which is why
 * nodes here are built afresh, detached or cloned before they are placed.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Glidepath.Engine;

/// <summary>
/// JSON Schema (draft 2020-12) of the content format, made from the component and configuration classes and their
/// authored fields as the loader reads them, so an editor completes class and field names and marks a wrong value
/// while it is typed. One self-contained schema per kind of file: a schema names no other, so any editor or checker
/// takes it alone. The loader stays the judge: a schema cannot see references, templates or the components' own checks.
/// </summary>
public static class ContentSchema
{
    public const string Draft = "https://json-schema.org/draft/2020-12/schema";

    /// <summary>
    /// These four are the keys of the dictionary Write returns. Inside this class the names
    /// SceneFile and TemplateFile mean these strings, not the engine types of the same names, just
    /// as File means the method below and not System.IO.File.
    /// </summary>
    public const string SceneFile = "scene.schema.json";
    public const string TemplateFile = "template.schema.json";
    public const string ConfigFile = "config.schema.json";
    public const string BuildListFile = "build.schema.json";

    /// <summary>
    /// The text of each schema by its file name, for the content classes of <paramref name="assemblies"/> (the engine's
    /// and the game's): named, so what a schema holds does not hang on what else the process has loaded.
    /// </summary>
    public static IReadOnlyDictionary<string, string> Write(IReadOnlyCollection<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        // Registration comes before anything is defined, because the component and configuration
        // definitions are made by walking ContentTypes.ContentClasses().
        foreach (var assembly in assemblies) ContentTypes.Register(assembly);
        var defs = new Definitions(assemblies);
        // Has to precede the File calls: the scene and template roots refer to "node",
        // "file.object" and "file.instance", which are defined here.
        defs.Common();
        // Ordinal sorting makes the order of the result the same in every culture: build, config,
        // scene, template. The entries are still built in the order written, and defs.Configs()
        // runs as an argument, so the "config." definitions and their records are in the table
        // before File walks that root. The build list's pattern asks for a name that ends in
        // ".json" and starts with neither '/' nor '.', so "scenes/Startup.json" matches and
        // "/scenes/Startup.json" does not.
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal)
        {
            [SceneFile] = File(defs, "Glidepath scene", "A scene of the build list: its root objects, in order.", new JsonObject
            {
                ["type"] = "object",
                ["required"] = new JsonArray("objects"),
                ["properties"] = new JsonObject
                {
                    [ContentValueReader.SchemaKey] = Schema(),
                    ["objects"] = new JsonObject { ["type"] = "array", ["maxItems"] = ContentLimits.MaxArrayItems, ["items"] = Ref("node") },
                },
                ["additionalProperties"] = false,
            }),
            [TemplateFile] = File(defs, "Glidepath template", "A template: one object, or an instance of another template.", Node("file.object", "file.instance")),
            [ConfigFile] = File(defs, "Glidepath configuration asset", "A configuration asset: its class and its fields.", defs.Configs()),
            [BuildListFile] = File(defs, "Glidepath build list", "The scene files, by build index: the start-up scene first.", new JsonObject
            {
                ["type"] = "array",
                ["minItems"] = 1,
                ["items"] = new JsonObject { ["type"] = "string", ["pattern"] = @"^[^/.].*\.json$" },
            }),
        };
        return files;
    }

    /// <summary>
    /// Puts the heading members first, then the members of the root, then "$defs". The root object
    /// is emptied on the way, so the caller must pass one it no longer needs.
    /// </summary>
    private static string File(Definitions defs, string title, string description, JsonObject root)
    {
        var schema = new JsonObject
        {
            ["$schema"] = Draft,
            ["title"] = title,
            ["description"] = description,
        };
        // The values have to leave their old object first: adding a node that still has a parent
        // throws.
        foreach (var (key, value) in Detach(root)) schema[key] = value;
        // Only what this kind of file reaches, so each schema stands alone and stays as small as it can.
        var used = new SortedSet<string>(StringComparer.Ordinal);
        // Walks the heading and root before "$defs" is attached; the names found are sorted, so
        // the definitions come out in a stable order.
        defs.Reach(schema, used);
        var kept = new JsonObject();
        // Cloned because several schemas can use one definition, as scene and template both use
        // "node", while the table must keep its own copy for the next file.
        foreach (var name in used) kept[name] = defs.Get(name).DeepClone();
        // The build list refers to no definition, so its schema has no "$defs" at all.
        if (kept.Count > 0) schema["$defs"] = kept;
        return ContentWriter.Layout(schema);
    }

    /// <summary>
    /// Copies the members to a list before clearing, since Clear both empties the object and
    /// releases its values from their parent; after that they can be added elsewhere.
    /// </summary>
    private static List<KeyValuePair<string, JsonNode?>> Detach(JsonObject o)
    {
        var members = new List<KeyValuePair<string, JsonNode?>>(o);
        o.Clear();
        return members;
    }

    /// <summary>
    /// Makes a new node on each call, so the same definition can be referred to from many places.
    /// The name is not checked here; a wrong one shows up when Reach looks it up.
    /// </summary>
    private static JsonObject Ref(string def) => new() { ["$ref"] = "#/$defs/" + def };

    private static JsonObject Schema() => new() { ["type"] = "string", ["description"] = "The schema an editor checks this file against." };

    /// <summary>An object or a template instance, told apart by "template".</summary>
    private static JsonObject Node(string plain, string instance) => new()
    {
        ["if"] = new JsonObject { ["type"] = "object", ["required"] = new JsonArray("template") },
        ["then"] = Ref(instance),
        ["else"] = Ref(plain),
    };

    /// <summary>
    /// Takes the given schema into a new array, so it must not already sit in another node. "anyOf"
    /// is used because a "$ref" has no type list that "null" could join.
    /// </summary>
    private static JsonObject OrNull(JsonObject schema) => new() { ["anyOf"] = new JsonArray(schema, new JsonObject { ["type"] = "null" }) };

    /// <summary>The definitions every schema draws from, made once per write and pruned per file.</summary>
    private sealed class Definitions(IReadOnlyCollection<Assembly> assemblies)
    {
        /// <summary>
        /// Definitions by the name that follows "#/$defs/". Prefixes keep the views of a class
        /// apart: "component.X" demands "$type", "fields.X" has none and serves overrides,
        /// "config.X" and "record.X" serve assets and records.
        /// </summary>
        private readonly Dictionary<string, JsonObject> _defs = new(StringComparer.Ordinal);

        /// <summary>
        /// ContentTypes can know classes of other assemblies registered in the process; this test
        /// keeps them out, so the output depends on the assemblies passed to Write.
        /// </summary>
        private bool Included(Type t)
        {
            foreach (var a in assemblies)
                if (a == t.Assembly) return true;
            return false;
        }
        /// <summary>
        /// Record classes that a "$ref" already names but that may have no definition yet. Record
        /// adds to it and DrainRecords empties it.
        /// </summary>
        private readonly HashSet<Type> _pending = new();

        /// <summary>
        /// Throws KeyNotFoundException for a name that was not defined; names that came from Reach
        /// are known to exist, as Reach has looked each one up.
        /// </summary>
        public JsonObject Get(string name) => _defs[name];

        /// <summary>
        /// Collects in used the name of each definition the node leads to, directly or through
        /// other definitions. Plain values and nulls lead nowhere and are passed over.
        /// </summary>
        public void Reach(JsonNode? node, SortedSet<string> used)
        {
            switch (node)
            {
                case JsonObject o:
                    foreach (var (key, value) in o)
                    {
                        if (key == "$ref" && value is JsonValue v && v.TryGetValue(out string? target) && target.StartsWith("#/$defs/", StringComparison.Ordinal))
                        {
                            string name = target["#/$defs/".Length..];
                            // Add returns false for a name already seen, which ends the walk on
                            // loops: "node" leads to "object", whose children lead back to "node".
                            if (used.Add(name)) Reach(_defs[name], used);
                        }
                        else Reach(value, used);
                    }
                    break;
                case JsonArray a:
                    foreach (var item in a) Reach(item, used);
                    break;
            }
        }

        /// <summary>
        /// The entries refer to each other by name, so their order is free, except that
        /// DrainRecords comes last: Override and Components queue the record classes their fields
        /// use.
        /// </summary>
        public void Common()
        {
            _defs["ref"] = new JsonObject
            {
                ["description"] = "An object of this file by its id; the field's type decides whether it gets the object, its transform or one of its components.",
                ["type"] = "object",
                ["required"] = new JsonArray("ref"),
                ["properties"] = new JsonObject { ["ref"] = new JsonObject { ["type"] = "string", ["minLength"] = 1 } },
                ["additionalProperties"] = false,
            };
            _defs["asset"] = new JsonObject
            {
                ["description"] = "A template, configuration asset or sprite by its path in content/, without the extension: \"resources/Props/Pine\".",
                ["type"] = "object",
                ["required"] = new JsonArray("asset"),
                ["properties"] = new JsonObject { ["asset"] = new JsonObject { ["type"] = "string", ["minLength"] = 1 } },
                ["additionalProperties"] = false,
            };
            _defs["color"] = new JsonObject { ["description"] = "A colour, \"#rrggbbaa\" (or \"#rrggbb\", opaque).", ["type"] = "string", ["pattern"] = "^#([0-9a-fA-F]{6}|[0-9a-fA-F]{8})$" };
            _defs["vector2"] = Numbers(2, "number", "[x, y]");
            _defs["vector3"] = Numbers(3, "number", "[x, y, z]");
            _defs["vector4"] = Numbers(4, "number", "[x, y, z, w]");
            _defs["euler"] = Numbers(3, "number", "Euler angles in degrees, [x, y, z]");
            _defs["vector2Int"] = Numbers(2, "integer", "[x, y] of whole numbers");
            _defs["node"] = Node("object", "instance");
            _defs["object"] = Object(outermost: false);
            _defs["instance"] = Instance(outermost: false);
            _defs["file.object"] = Object(outermost: true);
            _defs["file.instance"] = Instance(outermost: true);
            _defs["override"] = Override();
            _defs["component"] = Components();
            DrainRecords();
        }

        /// <summary>
        /// Equal minItems and maxItems fix the length, so for a count of 3 both [1, 2] and [1, 2,
        /// 3, 4] are marked wrong.
        /// </summary>
        private static JsonObject Numbers(int count, string type, string description) => new()
        {
            ["description"] = description,
            ["type"] = "array",
            ["items"] = new JsonObject { ["type"] = type },
            ["minItems"] = count,
            ["maxItems"] = count,
        };

        /// <summary>
        /// Begins the property list of an object or instance. Both are closed with
        /// additionalProperties false, so "$schema" has to be listed to be accepted, and it is
        /// listed just for the outermost object of a file.
        /// </summary>
        private static JsonObject Properties(bool outermost)
        {
            var p = new JsonObject();
            if (outermost) p[ContentValueReader.SchemaKey] = Schema();
            return p;
        }

        /// <summary>
        /// Layers count from 0 and "maximum" is inclusive, hence LayerCount - 1.
        /// </summary>
        private static JsonObject Layer() => new() { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = LayerMask.LayerCount - 1 };

        /// <summary>
        /// "minLength" applies to strings alone, so in the nullable form null still passes while ""
        /// does not.
        /// </summary>
        private static JsonObject Text(bool nullable) => new() { ["type"] = nullable ? new JsonArray("string", "null") : "string", ["minLength"] = 1 };

        /// <summary>
        /// The schema is closed, so a property missing from this list is marked as an error in the
        /// editor; a new object property has to be added here, and to Instance or Override where
        /// those should take it. A tag may be null or "", while name and id, when given, need at
        /// least one character. The item limits are the ContentLimits constants, not the larger
        /// ones a launch can ask for.
        /// </summary>
        private static JsonObject Object(bool outermost)
        {
            var p = Properties(outermost);
            p["name"] = Text(false);
            p["id"] = Text(false);
            p["tag"] = new JsonObject { ["type"] = new JsonArray("string", "null") };
            p["layer"] = Layer();
            p["active"] = new JsonObject { ["type"] = "boolean" };
            p["position"] = Ref("vector3");
            p["rotation"] = Ref("euler");
            p["scale"] = Ref("vector3");
            p["components"] = new JsonObject { ["type"] = "array", ["maxItems"] = ContentLimits.MaxComponents, ["items"] = Ref("component") };
            p["children"] = new JsonObject { ["type"] = "array", ["maxItems"] = ContentLimits.MaxArrayItems, ["items"] = Ref("node") };
            return new JsonObject
            {
                ["description"] = "An object: its name and, as it needs them, id, tag, layer, active, position, rotation, scale, components and children.",
                ["type"] = "object",
                ["required"] = new JsonArray("name"),
                ["properties"] = p,
                ["additionalProperties"] = false,
            };
        }

        /// <summary>
        /// An instance takes no tag, layer or components of its own, and naming one is marked as an
        /// error. They are changed through "overrides", with "." as the key for the copy's root.
        /// The name is optional here, unlike for a plain object.
        /// </summary>
        private static JsonObject Instance(bool outermost)
        {
            var p = Properties(outermost);
            p["template"] = new JsonObject { ["type"] = "string", ["minLength"] = 1, ["description"] = "The template's path under resources/, such as \"Props/Pine\"." };
            p["name"] = Text(false);
            p["id"] = Text(false);
            p["active"] = new JsonObject { ["type"] = "boolean" };
            p["position"] = Ref("vector3");
            p["rotation"] = Ref("euler");
            p["scale"] = Ref("vector3");
            // The keys are paths inside some template, which a schema cannot check, so
            // "additionalProperties" applies the override definition to whatever key is used.
            p["overrides"] = new JsonObject
            {
                ["description"] = "By the path of an object inside the template (\".\" for the copy's root): object properties and component fields to change.",
                ["type"] = "object",
                ["additionalProperties"] = Ref("override"),
            };
            p["children"] = new JsonObject { ["type"] = "array", ["maxItems"] = ContentLimits.MaxArrayItems, ["items"] = Ref("node") };
            return new JsonObject
            {
                ["description"] = "A copy of a template, placed and overridden; written back as an instance, never expanded.",
                ["type"] = "object",
                ["required"] = new JsonArray("template"),
                ["properties"] = p,
                ["additionalProperties"] = false,
            };
        }

        /// <summary>
        /// Nothing is required in an override, since it gives just what differs from the template.
        /// Besides the listed properties it takes one key per component class, matched by pattern;
        /// a key that fits neither is refused by additionalProperties.
        /// </summary>
        private JsonObject Override()
        {
            var p = new JsonObject
            {
                ["tag"] = new JsonObject { ["type"] = new JsonArray("string", "null") },
                ["layer"] = Layer(),
                ["active"] = new JsonObject { ["type"] = "boolean" },
                ["position"] = Ref("vector3"),
                ["rotation"] = Ref("euler"),
                ["scale"] = Ref("vector3"),
            };
            var byClass = new JsonObject();
            foreach (var type in ComponentClasses())
            {
                string def = "fields." + type.Name;
                // With no class key and nothing required, the same fields as in "component." may
                // be given in part. Fields may queue record classes, which Common drains
                // afterwards.
                _defs[def] = Fields(type, classKey: null, required: false);
                // "Class", or "Class#2" for the second component of the class.
                byClass["^" + type.Name + "(#([2-9]|[1-9][0-9]+))?$"] = Ref(def);
            }
            return new JsonObject
            {
                ["type"] = "object",
                ["properties"] = p,
                ["patternProperties"] = byClass,
                ["additionalProperties"] = false,
            };
        }

        /// <summary>
        /// Override and Components both take their classes from here, so a class that can be added
        /// as a component can also be overridden.
        /// </summary>
        private List<Type> ComponentClasses()
        {
            var types = new List<Type>();
            foreach (var t in ContentTypes.ContentClasses())
                if (typeof(Component).IsAssignableFrom(t) && Included(t)) types.Add(t);
            return types;
        }

        /// <summary>
        /// The "enum" refuses an unknown class and offers the names for completion; the one case
        /// whose name matches then applies that class's closed field list. Nothing is closed at
        /// this level, because the fields are known just inside the cases.
        /// </summary>
        private JsonObject Components()
        {
            var names = new JsonArray();
            var cases = new JsonArray();
            foreach (var type in ComponentClasses())
            {
                names.Add(type.Name);
                string def = "component." + type.Name;
                _defs[def] = Fields(type, classKey: type.Name, required: true);
                cases.Add(Case(type.Name, def));
            }
            return new JsonObject
            {
                ["description"] = "A component: its class in \"$type\" and its authored fields.",
                ["type"] = "object",
                ["required"] = new JsonArray(ContentValueReader.ClassKey),
                ["properties"] = new JsonObject { [ContentValueReader.ClassKey] = new JsonObject { ["enum"] = names } },
                ["allOf"] = cases,
            };
        }

        /// <summary>
        /// Built like Components, but returned as the root of the configuration schema instead of
        /// being stored under a name. It also fills the table, so it must be called before File
        /// walks the result.
        /// </summary>
        public JsonObject Configs()
        {
            var names = new JsonArray();
            var cases = new JsonArray();
            foreach (var type in ContentTypes.ContentClasses())
            {
                if (!typeof(ConfigAsset).IsAssignableFrom(type) || !Included(type)) continue;
                names.Add(type.Name);
                string def = "config." + type.Name;
                // The definition closes its property list, so "$schema" must be put into that list
                // or an asset naming its schema would be marked wrong; it goes first, ahead of
                // "$type".
                var fields = Fields(type, classKey: type.Name, required: true);
                ((JsonObject)fields["properties"]!).Insert(0, ContentValueReader.SchemaKey, Schema());
                _defs[def] = fields;
                cases.Add(Case(type.Name, def));
            }
            // Configuration fields can use record classes that no component uses. These were not
            // queued when Common drained, and without this second pass Reach would fail on their
            // names.
            DrainRecords();
            return new JsonObject
            {
                ["type"] = "object",
                ["required"] = new JsonArray(ContentValueReader.ClassKey),
                ["properties"] = new JsonObject { [ContentValueReader.ClassKey] = new JsonObject { ["enum"] = names } },
                ["allOf"] = cases,
            };
        }

        /// <summary>
        /// "required" is needed inside the "if": a "properties" test passes when the property is
        /// absent, so without it an object lacking "$type" would match every case and be held to
        /// the fields of all classes at once.
        /// </summary>
        private static JsonObject Case(string className, string def) => new()
        {
            ["if"] = new JsonObject
            {
                ["required"] = new JsonArray(ContentValueReader.ClassKey),
                ["properties"] = new JsonObject { [ContentValueReader.ClassKey] = new JsonObject { ["const"] = className } },
            },
            ["then"] = Ref(def),
        };

        /// <summary>
        /// The authored fields of a class as properties. <paramref name="classKey"/> is the "$type" the object gives (null
        /// for an override, which names its class by key); <paramref name="required"/> whether the fields a file must give
        /// are required (an override sets only some).
        /// </summary>
        private JsonObject Fields(Type type, string? classKey, bool required, bool optionalClassKey = false)
        {
            // The same cached table of fields, in general to specific order, that ReadConfig's
            // instances are described by, so properties appear in the order the classes declare
            // them.
            var table = ContentFields.Of(type);
            var properties = new JsonObject();
            if (classKey != null) properties[ContentValueReader.ClassKey] = new JsonObject { ["const"] = classKey };
            var must = new JsonArray();
            // A record may leave "$type" out where its class is plain from the field, so for it
            // the key is allowed but not demanded.
            if (classKey != null && !optionalClassKey) must.Add(ContentValueReader.ClassKey);
            foreach (var field in table.Ordered)
            {
                var schema = Value(field.FieldType, table.RulesOf(field));
                // A field of a type content cannot hold gets no property, and as the object is
                // closed, a file that gives it is marked wrong.
                if (schema == null) continue;
                properties[field.Name] = schema;
                // A required field may be left out of the file when the class itself fills it: one
                // that starts as "Coin" is not listed, one that starts as null or "" is. A number
                // is not empty even at 0, so a required int is not listed either. IsEmptyByDefault
                // creates an instance of the class, so it stands last and runs just for fields
                // marked required.
                if (required && table.RulesOf(field) is { Required: true } && table.IsEmptyByDefault(field)) must.Add(field.Name);
            }
            var o = new JsonObject
            {
                ["description"] = type.Name,
                ["type"] = "object",
                ["properties"] = properties,
            };
            // Tested after the loop, so a class that demands nothing has no "required" member.
            if (must.Count > 0) o["required"] = must;
            o["additionalProperties"] = false;
            return o;
        }

        /// <summary>The schema of one field's value, or null for a type content cannot set.</summary>
        private JsonObject? Value(Type type, FieldRules? rules)
        {
            // Rules are null for a field without such attributes and for the items of a list that
            // is not required; both count as not required.
            bool must = rules?.Required == true;
            var kind = ContentFields.KindOf(type);
            switch (kind)
            {
                case ContentKind.Bool:
                    return new JsonObject { ["type"] = "boolean" };
                case ContentKind.Integer:
                case ContentKind.Float:
                    {
                        var o = new JsonObject { ["type"] = kind == ContentKind.Integer ? "integer" : "number" };
                        // Set before the range is looked at, so an inclusive range replaces it: a
                        // uint with a range from 1 gets a minimum of 1, not 0.
                        if (type == typeof(byte) || type == typeof(ushort) || type == typeof(uint) || type == typeof(ulong)) o["minimum"] = 0;
                        if (rules?.Range is { } range)
                        {
                            // The lower bound can be exclusive, the upper one is inclusive. A
                            // range from 0 to 10 with MinExclusive refuses 0 and accepts 10.
                            o[range.MinExclusive ? "exclusiveMinimum" : "minimum"] = Number(range.Min);
                            o["maximum"] = Number(range.Max);
                        }
                        return o;
                    }
                case ContentKind.String:
                    {
                        // A required string must have at least one character and may not be null,
                        // in line with FieldRules.IsEmpty; any other may be null or "".
                        var o = must ? Text(false) : new JsonObject { ["type"] = new JsonArray("string", "null") };
                        // MaxCount limits characters on a string and items on an array or list.
                        if (rules?.MaxCount is { } most) o["maxLength"] = most.Count;
                        return o;
                    }
                case ContentKind.Enum:
                    {
                        var names = new JsonArray();
                        foreach (var name in Enum.GetNames(type)) names.Add(name);
                        var o = new JsonObject { ["enum"] = names };
                        // A plain enum takes exactly one of its names.
                        if (!type.IsDefined(typeof(FlagsAttribute), false)) return o;
                        // For flags a comma-separated list is accepted as well: with the names A
                        // and B, "A, B" matches and "A," does not, since each comma must be
                        // followed by a name.
                        string one = "(" + string.Join("|", Enum.GetNames(type)) + ")";
                        return new JsonObject { ["anyOf"] = new JsonArray(o, new JsonObject { ["type"] = "string", ["pattern"] = $@"^\s*{one}\s*(,\s*{one}\s*)*$" }) };
                    }
                case ContentKind.Vector2: return Ref("vector2");
                case ContentKind.Vector3: return Ref("vector3");
                case ContentKind.Vector4: return Ref("vector4");
                // A rotation is written as three angles in degrees, so a four-number array is
                // refused although the field is a quaternion.
                case ContentKind.Quaternion: return Ref("euler");
                case ContentKind.Vector2Int: return Ref("vector2Int");
                case ContentKind.Color: return Ref("color");
                // Bit n stands for layer n, so 4 selects layer 2 and 5 selects layers 0 and 2.
                case ContentKind.LayerMask: return new JsonObject { ["type"] = "integer", ["description"] = "A bit per layer: 1 is layer 0." };
                case ContentKind.Array:
                case ContentKind.List:
                    {
                        // A required list has no empty items; any list is held to the content limit.
                        var items = Value(ContentFields.ElementOf(type), must ? new FieldRules(true, null, null) : null);
                        // A list whose items cannot be described is left out as a whole. Of the
                        // list's own rules just Required is handed to its items; Range is not, and
                        // MaxCount bounds the list itself.
                        if (items == null) return null;
                        return new JsonObject
                        {
                            ["type"] = must ? "array" : new JsonArray("array", "null"),
                            ["items"] = items,
                            ["maxItems"] = rules?.MaxCount?.Count ?? ContentLimits.MaxArrayItems,
                        };
                    }
                case ContentKind.ObjectRef:
                case ContentKind.TransformRef:
                case ContentKind.ComponentRef:
                    // One definition serves all three kinds, because the file gives an id in each
                    // case and the field's type decides what is taken from that object.
                    return must ? Ref("ref") : OrNull(Ref("ref"));
                case ContentKind.TemplateAsset:
                case ContentKind.ConfigAsset:
                case ContentKind.SpriteAsset:
                    return must ? Ref("asset") : OrNull(Ref("asset"));
                case ContentKind.Record:
                    {
                        // Null here means an abstract class or interface with no usable class
                        // among the assemblies; the field then gets no property.
                        var record = Record(type);
                        if (record == null) return null;
                        // An interface may also be met by an object of the file, named by its id.
                        if (type.IsInterface) record = new JsonObject { ["anyOf"] = new JsonArray(Ref("ref"), record) };
                        // A struct cannot be null, so it gets no null alternative even when it is
                        // not required.
                        return must || type.IsValueType ? record : OrNull(record);
                    }
                default:
                    return null;
            }
        }

        /// <summary>
        /// Whole bounds are written from a long and others, such as 2.5, from a double. The limit
        /// of 1e15 keeps the cast well inside the range of long and within what a double holds
        /// exactly.
        /// </summary>
        private static JsonNode Number(double d) =>
            d == Math.Floor(d) && Math.Abs(d) < 1e15 ? JsonValue.Create((long)d) : JsonValue.Create(d);

        // Full names: two record classes may share a simple name where no field could hold both.
        private static string RecordDef(Type t) => "record." + t.FullName!.Replace('+', '.');

        /// <summary>A record: its class's fields, or, where subclasses may stand, the class named by "$type".</summary>
        private JsonObject? Record(Type type)
        {
            // The classes a value may have. The test for ContentKind.Record drops components that
            // implement an interface, since those are reached by "ref" and not written in place.
            var concrete = new List<Type>();
            foreach (var t in ContentTypes.ConcreteClasses(type))
                if (ContentFields.KindOf(t) == ContentKind.Record && !t.IsAbstract && !t.ContainsGenericParameters && Included(t)) concrete.Add(t);
            // The field's own class is added when the search did not yield it, for example because
            // its assembly is not among those given, so a field of a concrete class is described
            // in any case.
            if (!type.IsAbstract && !type.IsInterface && !concrete.Contains(type)) concrete.Insert(0, type);
            if (concrete.Count == 0) return null;
            // Queued rather than defined on the spot: a record that holds a list of its own class
            // would otherwise recurse without end.
            foreach (var t in concrete)
                if (!_defs.ContainsKey(RecordDef(t))) _pending.Add(t);
            // With no other class to choose from, a direct reference is enough, and "$type" stays
            // optional through the record's own definition.
            if (concrete.Count == 1 && concrete[0] == type) return Ref(RecordDef(type));
            var names = new JsonArray();
            var cases = new JsonArray();
            foreach (var t in concrete)
            {
                names.Add(t.Name);
                cases.Add(Case(t.Name, RecordDef(t)));
            }
            // Where the field's class is concrete and has subclasses, leaving "$type" out means
            // the field's class. For a class B with a subclass S, {"$type": "S"} is held to S's
            // fields and an object without "$type" to B's.
            if (!type.IsAbstract && !type.IsInterface)
                cases.Add(new JsonObject { ["if"] = new JsonObject { ["not"] = new JsonObject { ["required"] = new JsonArray(ContentValueReader.ClassKey) } }, ["then"] = Ref(RecordDef(type)) });
            var o = new JsonObject
            {
                ["type"] = "object",
                ["properties"] = new JsonObject { [ContentValueReader.ClassKey] = new JsonObject { ["enum"] = names } },
                ["allOf"] = cases,
            };
            // An abstract class or interface cannot stand for itself, so the value has to name its
            // class.
            if (type.IsAbstract || type.IsInterface) o["required"] = new JsonArray(ContentValueReader.ClassKey);
            return o;
        }

        /// <summary>Defines every record class reached so far, and those their fields reach.</summary>
        private void DrainRecords()
        {
            // Defining one record can queue more, so this repeats until a round adds none. It ends
            // because Record queues just the classes that have no definition yet, and each round
            // defines its whole batch.
            while (_pending.Count > 0)
            {
                // Taken as a copy, since Fields adds to _pending while the batch is walked;
                // sorting it makes the order of work independent of the set's own order.
                var batch = new List<Type>(_pending);
                _pending.Clear();
                batch.Sort((a, b) => string.CompareOrdinal(a.FullName, b.FullName));
                foreach (var t in batch)
                {
                    string def = RecordDef(t);
                    // A class can be queued again before its definition is stored. If A and B
                    // share a batch and A has a field of type B, B is defined in this round and
                    // skipped here in the next; a record that refers to itself comes back the same
                    // way.
                    if (_defs.ContainsKey(def)) continue;
                    _defs[def] = Fields(t, classKey: t.Name, required: true, optionalClassKey: true);
                }
            }
        }
    }
}
