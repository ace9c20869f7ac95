/*
 * Turns a folder of JSON content files into a numbered series of damaged texts, without writing to
 * disk. The constructor reads and parses the files once, and Make picks a file and a kind of
 * damage from the index, then hands a copy of the parsed tree to Mutate. Mutate lists the places
 * that hold a value as slots, draws one or two, and either edits the tree or splices prepared text
 * into its written form. Bomb and Cycle may also return template files to lie beside the damaged
 * one. ContentFuzzer.Run writes the text and those extras into its folder and afterwards puts the
 * old text back.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Glidepath.Authoring;

/// <summary>What a damaged copy of a content file had done to it.</summary>
public enum FuzzMutation
{
    /// <summary>
    /// The order of these members is part of what an index means: KindOf picks by position, so
    /// inserting, removing or moving one gives existing indices another kind of damage.
    /// </summary>
    Cut,
    Swap,
    Delete,
    Duplicate,
    Rename,
    TypeChange,
    HugeNumber,
    HugeArray,
    HugeString,
    DeepNesting,
    TemplateBomb,
    /// <summary>
    /// Has no case label of its own in Mutate but is reached through the default branch, so a new
    /// member without a case would produce a cycle too.
    /// </summary>
    Cycle,
}

/// <summary>
/// One damaged copy of a content file: its new text and the files it brings along (the templates of a bomb or of a
/// cycle), each a path inside the content folder with its text.
/// </summary>
public sealed record FuzzInput(int Index, string File, FuzzMutation Mutation, string Description, string Text, IReadOnlyList<(string File, string Text)> Extras);

/// <summary>
/// Makes damaged copies of content files, the way a slip of the hand or a file from elsewhere could damage them:
/// swapped, deleted, duplicated and renamed members, values of the wrong kind, huge numbers, huge arrays and strings,
/// deep nesting, templates that expand to millions of objects, and cycles. Input <c>i</c> of a seed is always the same.
/// </summary>
public sealed class ContentMutator
{
    /// <summary>Where the extra files of an input lie, inside resources/ (so a template instance names them "Fuzz/...").</summary>
    public const string ExtrasFolder = "resources/Fuzz";

    /// <summary>No input's text grows past this: far past every limit, yet cheap to make.</summary>
    private const int MaxText = 24 << 20;

    /// <summary>
    /// Text is the file as it was read, used for cuts; Json is its parsed tree, which must stay
    /// undamaged because each input of that file starts from it.
    /// </summary>
    private readonly List<(string File, string Text, JsonNode Json)> _files = new();
    private readonly int _seed;

    public ContentMutator(string contentRoot, int seed)
    {
        // Mixed with the index in Make, so two mutators with equal files and equal seeds give
        // equal inputs.
        _seed = seed;
        foreach (var path in Directory.GetFiles(contentRoot, "*.json", SearchOption.AllDirectories))
        {
            // Forward slashes on every platform, because the folder tests here and in
            // ContentFuzzer compare with prefixes such as "scenes/", and the ordinal sort below
            // depends on the separator too.
            string file = Path.GetRelativePath(contentRoot, path).Replace('\\', '/');
            // Extras lying in the folder are the product of an input, not content. Taking them in
            // would change the number of files, and with it the file and kind of nearly every
            // index.
            if (file.StartsWith(ExtrasFolder + "/", StringComparison.Ordinal)) continue;
            string text = System.IO.File.ReadAllText(path);
            _files.Add((file, text, JsonNode.Parse(text)!));
        }
        // Directory order differs between machines; the inputs of a seed must not.
        _files.Sort((a, b) => string.CompareOrdinal(a.File, b.File));
        // Make and KindOf divide by the number of files, so an empty list has to stop here.
        if (_files.Count == 0) throw new ArgumentException($"{contentRoot} holds no content files");
    }

    public IReadOnlyList<string> Files
    {
        get
        {
            var names = new List<string>(_files.Count);
            foreach (var f in _files) names.Add(f.File);
            return names;
        }
    }

    /// <summary>
    /// GetValues returns the members in order of their values, which here is the order they are
    /// declared in.
    /// </summary>
    private static readonly FuzzMutation[] Kinds = Enum.GetValues<FuzzMutation>();

    /// <summary>Input <paramref name="index"/>: every file in turn, every kind of mutation in turn over the rounds of files.</summary>
    public FuzzInput Make(int index)
    {
        // The file cycles fastest: with 30 files, inputs 0 to 29 take each file once and input 30
        // starts again at the first.
        var (file, text, json) = _files[index % _files.Count];
        var kind = KindOf(index);
        // Seeded Random is the same in every process (HashCode is not), so a worker and the table make the same input.
        var random = new Random(unchecked(_seed * 1_000_003 + index));
        var extras = new List<(string, string)>();
        string description;
        // Mutate edits the tree it is given, hence the clone; without it the damage of one input
        // would carry over into later ones of the same file. The list of extras stays empty unless
        // the kind is a bomb or a cycle.
        string mutated = Mutate(file, text, json.DeepClone(), kind, random, extras, out description);
        return new FuzzInput(index, file, kind, description, mutated, extras);
    }

    /// <summary>The kind of mutation of input <paramref name="index"/>, without making it.</summary>
    public FuzzMutation KindOf(int index) => Kinds[(index / _files.Count + index) % Kinds.Length];

    /// <summary>
    /// Shared by all inputs, so a node from here is cloned before it goes into a tree: a JsonNode
    /// can have only one parent. The bare null stands for a JSON null, and 2147483648 is one more
    /// than an int holds.
    /// </summary>
    private static readonly JsonNode?[] WrongValues =
    [
        JsonValue.Create("text"), JsonValue.Create(-1), JsonValue.Create(0), JsonValue.Create(2147483648L), JsonValue.Create(1.5), JsonValue.Create(true), null,
        new JsonArray(), new JsonArray(1, 2), new JsonArray(1, 2, 3, 4, 5), new JsonObject(), new JsonObject { ["ref"] = "nobody" },
        new JsonObject { ["asset"] = "nowhere" }, new JsonObject { ["$type"] = "Nothing" }, JsonValue.Create("../.."), JsonValue.Create(""),
    ];

    /// <summary>
    /// Kept as text rather than as numbers, since 1e400 fits no finite double and -0 would lose its
    /// sign as an integer. Parsed into a node, such a literal is written out again as it stands.
    /// </summary>
    private static readonly string[] HugeNumbers =
    [
        "1e39", "-1e39", "1e400", "99999999999999999999", "-2147483649", "2147483647", "-2147483648", "1000000000", "100000000",
        "10000000", "16777217", "4294967295", "1e-45", "-0", "3.4028235e38", "1e308",
    ];

    /// <summary>
    /// The result depends on the order and number of draws from the random source, so adding,
    /// dropping or moving a draw changes what existing indices produce. The tree is used up by the
    /// call.
    /// </summary>
    private static string Mutate(string file, string text, JsonNode json, FuzzMutation kind, Random random, List<(string, string)> extras, out string description)
    {
        var slots = new List<Slot>();
        // Collected before anything changes. A slot remembers a key or an index, so once the tree
        // is edited other slots may point at something else or into a part that was taken out.
        Collect(json, slots);
        // A kind that finds nothing to work on jumps to a simpler one, and the jumps end at Cut,
        // which needs no slot. FuzzInput.Mutation still gives the kind asked for; the description
        // tells what was really done.
        switch (kind)
        {
            case FuzzMutation.Cut:
                {
                    // Next stays below the length, so at least one character goes; 0 leaves an
                    // empty text. The cut is made in the file's own text, with its line breaks and
                    // indentation, while the other kinds write the tree out compactly.
                    int cut = random.Next(text.Length);
                    description = $"cut at {cut}";
                    return text[..cut];
                }
            case FuzzMutation.Swap:
                {
                    // A file with a single value has nothing to swap it with.
                    if (slots.Count < 2) goto case FuzzMutation.Delete;
                    var a = slots[random.Next(slots.Count)];
                    var b = slots[random.Next(slots.Count)];
                    // A value swapped with one inside itself would have no place to go.
                    if (Contains(a.Value, b.Value) || Contains(b.Value, a.Value)) goto case FuzzMutation.TypeChange;
                    // Both are cloned before either is set: a node that still has a parent cannot
                    // be put in a second place, and a's old value is out of reach once b's has
                    // replaced it.
                    var av = a.Value?.DeepClone();
                    var bv = b.Value?.DeepClone();
                    a.Set(bv);
                    b.Set(av);
                    description = $"swapped {a} and {b}";
                    return json.ToJsonString();
                }
            case FuzzMutation.Delete:
                {
                    if (slots.Count == 0) goto case FuzzMutation.Cut;
                    var s = slots[random.Next(slots.Count)];
                    // The description can be built after the removal because a slot's ToString
                    // uses only the remembered key or index.
                    s.Remove();
                    description = $"deleted {s}";
                    return json.ToJsonString();
                }
            case FuzzMutation.Duplicate:
                {
                    if (slots.Count == 0) goto case FuzzMutation.Cut;
                    var s = slots[random.Next(slots.Count)];
                    if (s.Array != null)
                    {
                        int times = 1 + random.Next(4);
                        // Each copy goes in front of the item. After the first insert s.Value
                        // reads the copy now at that index, which is equal, so [7,8] with two
                        // copies of the first item becomes [7,7,7,8].
                        for (int k = 0; k < times; k++) s.Array.Insert(s.Index, s.Value?.DeepClone());
                        description = $"{s} copied {times} more time(s)";
                        return json.ToJsonString();
                    }
                    // A duplicated member: written as text, since a JSON object model keeps one of each.
                    string written = json.ToJsonString();
                    // The name is written by the same serializer as the tree, so its escapes
                    // match, and the compact form has no space before or after the colon. {"a":1}
                    // becomes {"a":1,"a":1}.
                    string needle = JsonValue.Create(s.Key)!.ToJsonString() + ":";
                    int at = written.IndexOf(needle, StringComparison.Ordinal);
                    description = $"duplicated {s}";
                    return at < 0 ? written : written[..at] + needle + (s.Value?.ToJsonString() ?? "null") + "," + written[at..];
                }
            case FuzzMutation.Rename:
                {
                    // Items of an array have no name to change.
                    var members = slots.FindAll(s => s.Object != null);
                    if (members.Count == 0) goto case FuzzMutation.TypeChange;
                    var s = members[random.Next(members.Count)];
                    var value = s.Value;
                    // Removing the member first frees its value from its parent, so the same node
                    // can go back in under the new name without a clone. It returns as the last
                    // member, unless the new name already exists, in which case it replaces that
                    // member's value.
                    s.Object!.Remove(s.Key!);
                    string renamed = random.Next(3) switch
                    {
                        0 => s.Key + "x",
                        1 => char.ToUpperInvariant(s.Key![0]) + s.Key[1..],
                        _ => "_" + s.Key,
                    };
                    s.Object[renamed] = value;
                    description = $"renamed {s} to '{renamed}'";
                    return json.ToJsonString();
                }
            case FuzzMutation.TypeChange:
                {
                    if (slots.Count == 0) goto case FuzzMutation.Cut;
                    var s = slots[random.Next(slots.Count)];
                    var wrong = WrongValues[random.Next(WrongValues.Length)];
                    // Without the clone the shared node would gain a parent here, and the next
                    // input to draw it would fail when setting it.
                    s.Set(wrong?.DeepClone());
                    description = $"{s} became {wrong?.ToJsonString() ?? "null"}";
                    return json.ToJsonString();
                }
            case FuzzMutation.HugeNumber:
                {
                    // Numbers are where huge ones hurt: counts, capacities, sizes.
                    var numbers = slots.FindAll(s => s.Value is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number);
                    // Three draws in four take a number if the file has one; the rest take any
                    // slot, so a huge number also lands where text or an object belongs.
                    var s = numbers.Count > 0 && random.Next(4) > 0 ? numbers[random.Next(numbers.Count)] : slots.Count > 0 ? slots[random.Next(slots.Count)] : null;
                    if (s == null) goto case FuzzMutation.Cut;
                    string huge = HugeNumbers[random.Next(HugeNumbers.Length)];
                    s.Set(JsonNode.Parse(huge));
                    description = $"{s} became {huge}";
                    return json.ToJsonString();
                }
            case FuzzMutation.HugeArray:
                {
                    // Empty arrays are left out because they have no item to copy. If no filled
                    // array exists, any slot will do, and its own value becomes the repeated item.
                    var arrays = slots.FindAll(s => s.Value is JsonArray { Count: > 0 });
                    var s = arrays.Count > 0 ? arrays[random.Next(arrays.Count)] : slots.Count > 0 ? slots[random.Next(slots.Count)] : null;
                    if (s == null) goto case FuzzMutation.Cut;
                    var element = s.Value is JsonArray { Count: > 0 } a ? a[random.Next(a.Count)] : s.Value;
                    string item = element?.ToJsonString() ?? "null";
                    // The cap counts the comma after each item. An item of 99 characters takes
                    // 100, and 25,165,824 / 100 allows 251,658 copies, so a draw of 1,000,000 is
                    // brought down to that. An item longer than the cap still gives one copy.
                    int count = Math.Min(Pick(random, 1000, 10_000, 40_000, 100_000, 1_000_000), Math.Max(1, MaxText / (item.Length + 1)));
                    description = $"{s} became {count} copies of one of its items";
                    return Replace(json, s, Repeat("[", item, count, "]"));
                }
            case FuzzMutation.HugeString:
                {
                    var strings = slots.FindAll(s => s.Value is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String);
                    var s = strings.Count > 0 ? strings[random.Next(strings.Count)] : slots.Count > 0 ? slots[random.Next(slots.Count)] : null;
                    if (s == null) goto case FuzzMutation.Cut;
                    int length = Pick(random, 1000, 100_000, 1_000_000, 20_000_000);
                    // Quoting by hand gives valid JSON because the letters a to z need no escape.
                    string huge = "\"" + new string((char)('a' + random.Next(26)), length) + "\"";
                    // Sometimes the member's name instead of its value.
                    if (s.Object != null && random.Next(3) == 0)
                    {
                        // With the mark as its value, the name followed by the mark tells this
                        // member from others of the same name elsewhere in the file, so just this
                        // name is exchanged.
                        string written = ReplaceText(json, s, "\"__HUGE__\"");
                        description = $"the name of {s} became {length} letters";
                        return written.Replace(JsonValue.Create(s.Key)!.ToJsonString() + ":\"__HUGE__\"", huge + ":\"__HUGE__\"", StringComparison.Ordinal)
                            .Replace("\"__HUGE__\"", s.Value?.ToJsonString() ?? "null", StringComparison.Ordinal);
                    }
                    description = $"{s} became a string of {length} letters";
                    return Replace(json, s, huge);
                }
            case FuzzMutation.DeepNesting:
                {
                    if (slots.Count == 0) goto case FuzzMutation.Cut;
                    var s = slots[random.Next(slots.Count)];
                    // The 70 levels already exceed the 64 that JsonNode.Parse accepts by default,
                    // which is one reason the nesting is spliced in as text and not built from
                    // nodes.
                    int depth = Pick(random, 20, 70, 1000, 100_000);
                    // Read before Replace, which puts its mark into the slot.
                    string inner = s.Value?.ToJsonString() ?? "null";
                    switch (random.Next(3))
                    {
                        case 0:
                            description = $"{s} nested in {depth} arrays";
                            return Replace(json, s, Nest(depth, "[", inner, "]"));
                        case 1:
                            description = $"{s} nested in {depth} objects";
                            return Replace(json, s, Nest(depth, "{\"a\":", inner, "}"));
                        // Here the old value is dropped for a chain of named objects. Each level
                        // adds an object and an array, so a depth of 20 gives 1 + 2 * 20 + 1 = 42
                        // levels of JSON under the slot.
                        default:
                            description = $"{s} nested {depth} objects deep as children";
                            return Replace(json, s, "[" + Nest(depth, "{\"name\":\"n\",\"children\":[", "{\"name\":\"leaf\"}", "]}") + "]");
                    }
                }
            case FuzzMutation.TemplateBomb:
                return Bomb(file, json, random, extras, out description);
            default:
                return Cycle(file, json, slots, random, extras, out description);
        }
    }

    /// <summary>
    /// Objects that expand to many: a file holding thousands of copies of a level, or a chain of templates each holding
    /// ten of the one before.
    /// </summary>
    private static string Bomb(string file, JsonNode json, Random random, List<(string, string)> extras, out string description)
    {
        string instance;
        if (random.Next(2) == 0)
        {
            int copies = Pick(random, 100, 1000, 5000);
            int level = 1 + random.Next(12);
            // No brackets around the copies: AddObject puts this text where one array item stood,
            // so the commas make it many items of that array.
            instance = Repeat("", $"{{\"template\":\"Levels/Level{level}\"}}", copies, "");
            description = $"{copies} copies of Levels/Level{level}";
        }
        else
        {
            // The number of objects at the bottom is fan to the power of depth, from a few small
            // files: 10 and 6 give a million, and the largest draw, 20 and 8, gives 25.6 billion.
            int fan = Pick(random, 5, 10, 20);
            int depth = 3 + random.Next(6);
            string below = "Props/Rock";
            // Bomb1 holds fan instances of Props/Rock and each later one holds fan instances of
            // the one before. After the loop below names the topmost, the only one the damaged
            // file mentions.
            for (int d = 1; d <= depth; d++)
            {
                string name = $"Bomb{d}";
                extras.Add(($"{ExtrasFolder}/{name}.json", $"{{\"name\":\"{name}\",\"children\":{Repeat("[", $"{{\"template\":\"{below}\"}}", fan, "]")}}}"));
                // Must agree with ExtrasFolder less its "resources/" part, as must the name of the
                // loop template in Cycle.
                below = "Fuzz/" + name;
            }
            instance = $"{{\"template\":\"{below}\"}}";
            description = $"a template holding {fan} of one holding {fan} ... {depth} deep";
        }
        return AddObject(file, json, instance, ref description);
    }

    /// <summary>A file that contains itself: as a child instance, through a second template, or through an asset field.</summary>
    private static string Cycle(string file, JsonNode json, List<Slot> slots, Random random, List<(string, string)> extras, out string description)
    {
        // References leave the extension out: "resources/Props/Rock.json" is the asset
        // "resources/Props/Rock" and, as a template, "Props/Rock".
        string asset = file.EndsWith(".json", StringComparison.Ordinal) ? file[..^".json".Length] : file;
        bool template = asset.StartsWith("resources/", StringComparison.Ordinal);
        int how = random.Next(3);
        // Only a template can be instantiated by name, so scenes and other files go on to the
        // asset reference below, as does a template that draws 2.
        if (template && how < 2)
        {
            string self = asset["resources/".Length..];
            if (how == 0)
            {
                description = "an instance of itself";
                return AddObject(file, json, $"{{\"template\":\"{self}\"}}", ref description);
            }
            // The loop then runs from the file to Fuzz/Loop and back to the file, so a check that
            // looks only for a direct self-reference would not see it.
            extras.Add(($"{ExtrasFolder}/Loop.json", $"{{\"name\":\"Loop\",\"children\":[{{\"template\":\"{self}\"}}]}}"));
            description = "an instance of a template that holds an instance of it";
            return AddObject(file, json, "{\"template\":\"Fuzz/Loop\"}", ref description);
        }
        // Without a slot to fill, or with a root that is no object, the whole text becomes the
        // self-reference.
        if (slots.Count == 0 || json is not JsonObject)
        {
            description = "names itself as an asset";
            return "{\"asset\":" + JsonValue.Create(asset)!.ToJsonString() + "}";
        }
        var s = slots[random.Next(slots.Count)];
        s.Set(new JsonObject { ["asset"] = asset });
        description = $"{s} names the file itself";
        return json.ToJsonString();
    }

    /// <summary>The text with one more object: among a scene's objects, a template's children, or in place of a value.</summary>
    private static string AddObject(string file, JsonNode json, string objectText, ref string description)
    {
        // Has to be the written form of the string added below, quotes included, or the final
        // Replace would not find it.
        const string Mark = "\"__ADDED__\"";
        if (file.StartsWith("scenes/", StringComparison.Ordinal) && json is JsonObject scene && scene["objects"] is JsonArray objects)
            objects.Add(JsonValue.Create("__ADDED__"));
        else if (json is JsonObject root && file.StartsWith("resources/", StringComparison.Ordinal))
        {
            // A template without a children array gets one, and a children member of another kind
            // is overwritten.
            if (root["children"] is not JsonArray children) root["children"] = children = new JsonArray();
            children.Add(JsonValue.Create("__ADDED__"));
        }
        else
        {
            description += " (in place of the whole file)";
            return objectText.StartsWith('{') ? objectText : "{\"name\":\"Bomb\",\"children\":[" + objectText + "]}";
        }
        // Splicing the text in last lets a single placeholder become thousands of objects without
        // a node for each.
        return json.ToJsonString().Replace(Mark, objectText, StringComparison.Ordinal);
    }

    private static int Pick(Random random, params int[] choices) => choices[random.Next(choices.Length)];

    private static string Repeat(string open, string item, int count, string close)
    {
        // The capacity is int arithmetic, so count times item length has to stay well within an
        // int; the cap in HugeArray sees to that for large items. Three copies of 0 in brackets
        // give [0,0,0], and a count of 0 gives [].
        var text = new StringBuilder(open.Length + close.Length + count * (item.Length + 1));
        text.Append(open);
        for (int i = 0; i < count; i++) text.Append(i > 0 ? "," : "").Append(item);
        return text.Append(close).ToString();
    }

    private static string Nest(int depth, string open, string inner, string close)
    {
        // The closing text must undo one opening: depth 2 around 5 with brackets gives [[5]]. A
        // loop rather than recursion, so 100,000 levels cost no stack.
        var text = new StringBuilder(depth * (open.Length + close.Length) + inner.Length);
        for (int i = 0; i < depth; i++) text.Append(open);
        text.Append(inner);
        for (int i = 0; i < depth; i++) text.Append(close);
        return text.ToString();
    }

    /// <summary>The whole text with the slot's value replaced by <paramref name="valueText"/> (too large to build as nodes).</summary>
    private static string Replace(JsonNode json, Slot slot, string valueText) =>
        ReplaceText(json, slot, "\"__VALUE__\"").Replace("\"__VALUE__\"", valueText, StringComparison.Ordinal);

    private static string ReplaceText(JsonNode json, Slot slot, string mark)
    {
        // Changes the tree for good; from here on slot.Value is the mark.
        slot.Set(JsonNode.Parse(mark));
        return json.ToJsonString();
    }

    private static bool Contains(JsonNode? outer, JsonNode? inner)
    {
        // Climbs from the inner node towards the root and compares by reference, so equal values
        // in different places do not count, but a node does contain itself. A JSON null has no
        // node and therefore neither contains nor is contained.
        for (var n = inner; n != null; n = n.Parent)
            if (ReferenceEquals(n, outer)) return true;
        return false;
    }

    /// <summary>A place that holds a value: a member of an object or an item of an array.</summary>
    private sealed class Slot(JsonObject? obj, string? key, JsonArray? array, int index)
    {
        public JsonObject? Object { get; } = obj;
        public string? Key { get; } = key;
        public JsonArray? Array { get; } = array;
        public int Index { get; } = index;

        /// <summary>
        /// Read from the container at each call, so it follows edits. Null means a JSON null or,
        /// for an object, a member no longer there.
        /// </summary>
        public JsonNode? Value => Object != null ? Object[Key!] : Array![Index];

        public void Set(JsonNode? value)
        {
            // The value must not have a parent yet, or the assignment throws. A key that is
            // missing is added.
            if (Object != null) Object[Key!] = value;
            else Array![Index] = value;
        }

        public void Remove()
        {
            if (Object != null) Object.Remove(Key!);
            else Array!.RemoveAt(Index);
        }

        public override string ToString() => Object != null ? $"'{Key}'" : $"item {Index.ToString(CultureInfo.InvariantCulture)}";
    }

    /// <summary>
    /// Lists a container's slot before those inside it, in document order, so a drawn position
    /// means the same place each time: {"a":[1,2]} gives 'a', item 0, item 1. The root is no slot,
    /// so an empty object or a bare value yields none.
    /// </summary>
    private static void Collect(JsonNode? node, List<Slot> slots)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, value) in o)
                {
                    slots.Add(new Slot(o, key, null, 0));
                    Collect(value, slots);
                }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    slots.Add(new Slot(null, null, a, i));
                    Collect(a[i], slots);
                }
                break;
        }
    }
}
