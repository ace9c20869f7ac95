using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glidepath.Engine;

/// <summary>
/// What a content file says to its readers rather than to the game: its <c>//</c> and <c>/* */</c> comments and its
/// <c>"$schema"</c>. A comment belongs to the member or item that follows it (a <c>//</c> comment on the line of a value,
/// to that value; one before a closing bracket, to the end of its object or array). Members are named by key, the objects of
/// "objects" and "children" lists by name (template instances by template), components by class, other items by
/// index, so a comment stays with its object when the writer reorders fields or a verb adds or removes siblings. One
/// whose member the writer leaves out (a field back at its default, an object a verb cleared) moves to the next member
/// that is still written, or to the end of the nearest list or object that is, never away.
/// </summary>
internal sealed class ContentTrivia
{
    internal const char Separator = '\u001f';

    public string? Schema { get; set; }

    public List<Comment> Comments { get; } = new();

    public enum Kind
    {
        /// <summary>On the lines before a member or item.</summary>
        Before,

        /// <summary>After a member's value, on its line.</summary>
        After,

        /// <summary>Before the closing bracket of an object or array.</summary>
        End,

        /// <summary>Before the file's outermost value.</summary>
        Head,

        /// <summary>After it.</summary>
        Tail,
    }

    /// <param name="Container">The path of the object or array, "" for the outermost.</param>
    /// <param name="Segment">The member or item in it, null for <see cref="Kind.End"/>, <see cref="Kind.Head"/> and <see cref="Kind.Tail"/>.</param>
    public readonly record struct Anchor(Kind Kind, string Container, string? Segment)
    {
        public string Key => $"{(int)Kind}{Separator}{Container}{Separator}{Segment}";
    }

    /// <param name="Places">Where the comment may go, best first: its own anchor, then those it moves to when that one is not written.</param>
    public sealed record Comment(string Text, Anchor[] Places);

    private enum Step
    {
        Member,
        Item,
    }

    private sealed class Frame(bool isArray, List<(Step Step, string Name, int Index)> path)
    {
        public readonly bool IsArray = isArray;
        public readonly List<(Step Step, string Name, int Index)> Path = path;
        public int NextIndex;
        public string? Member;
        public bool AwaitingValue;
        public (Step Step, string Name, int Index)? Completed;
        public int CompletedLine = -1;
        public readonly List<string> Pending = new();
    }

    /// <summary>The comments of a file's bytes, each tied to where it stands in <paramref name="root"/>, the same bytes parsed.</summary>
    public static ContentTrivia Read(byte[] bytes, JsonElement root)
    {
        var trivia = new ContentTrivia();
        var found = new List<(string Text, Kind Kind, List<(Step, string, int)> Container, (Step Step, string Name, int Index)? Segment)>();
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Allow, AllowTrailingCommas = true, MaxDepth = ContentLimits.MaxDepth });
        var stack = new List<Frame>();
        bool started = false;
        int line = 1, lineScanned = 0;
        int LineAt(long offset)
        {
            for (; lineScanned < offset; lineScanned++)
                if (bytes[lineScanned] == (byte)'\n') line++;
            return line;
        }
        void Enter(Frame frame, (Step, string, int) segment)
        {
            foreach (var text in frame.Pending) found.Add((text, Kind.Before, frame.Path, segment));
            frame.Pending.Clear();
        }
        (Step, string, int) Current(Frame frame) => frame.IsArray ? (Step.Item, "", frame.NextIndex) : (Step.Member, frame.Member!, 0);
        void Complete(long end)
        {
            if (stack.Count == 0) return;
            var frame = stack[^1];
            frame.Completed = Current(frame);
            frame.CompletedLine = LineAt(end);
            frame.AwaitingValue = false;
            if (frame.IsArray) frame.NextIndex++;
        }

        while (reader.Read())
        {
            var token = reader.TokenType;
            long start = reader.TokenStartIndex;
            switch (token)
            {
                case JsonTokenType.Comment:
                    {
                        string text = Encoding.UTF8.GetString(bytes, (int)start, (int)(reader.BytesConsumed - start)).TrimEnd();
                        if (stack.Count == 0)
                        {
                            found.Add((text, started ? Kind.Tail : Kind.Head, [], null));
                            break;
                        }
                        var frame = stack[^1];
                        if (frame.AwaitingValue) found.Add((text, Kind.Before, frame.Path, (Step.Member, frame.Member!, 0)));
                        // A line comment after a value on its line is about that value; a block comment leads what follows it.
                        else if (text.StartsWith("//", StringComparison.Ordinal) && frame.Completed != null && frame.Pending.Count == 0 && LineAt(start) == frame.CompletedLine)
                            found.Add((text, Kind.After, frame.Path, frame.Completed));
                        else frame.Pending.Add(text);
                        break;
                    }
                case JsonTokenType.PropertyName:
                    {
                        var frame = stack[^1];
                        frame.Member = reader.GetString()!;
                        Enter(frame, (Step.Member, frame.Member, 0));
                        frame.AwaitingValue = true;
                        break;
                    }
                case JsonTokenType.StartObject:
                case JsonTokenType.StartArray:
                    {
                        var path = new List<(Step, string, int)>();
                        if (stack.Count > 0)
                        {
                            var parent = stack[^1];
                            var segment = Current(parent);
                            if (parent.IsArray) Enter(parent, segment);
                            parent.AwaitingValue = false;
                            path.AddRange(parent.Path);
                            path.Add(segment);
                        }
                        started = true;
                        stack.Add(new Frame(token == JsonTokenType.StartArray, path));
                        break;
                    }
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    {
                        var frame = stack[^1];
                        foreach (var text in frame.Pending) found.Add((text, Kind.End, frame.Path, null));
                        stack.RemoveAt(stack.Count - 1);
                        Complete(start);
                        break;
                    }
                default:
                    {
                        started = true;
                        if (stack.Count == 0) break;
                        var frame = stack[^1];
                        if (frame.IsArray) Enter(frame, Current(frame));
                        Complete(start);
                        break;
                    }
            }
        }

        var known = new Dictionary<string, Contents>(StringComparer.Ordinal);
        foreach (var (text, kind, container, segment) in found)
            trivia.Comments.Add(new Comment(text, Places(root, kind, container, segment, known)));
        return trivia;
    }

    /// <summary>The members or items of one container of the file: how paths name them, and their values.</summary>
    private sealed record Contents(string[] Names, JsonElement[] Values);

    private static Contents ContentsOf(JsonElement container, string? key, string path, Dictionary<string, Contents> known)
    {
        if (known.TryGetValue(path, out var contents)) return contents;
        var names = new List<string>();
        var values = new List<JsonElement>();
        if (container.ValueKind == JsonValueKind.Object)
        {
            foreach (var member in container.EnumerateObject())
            {
                names.Add(member.Name);
                values.Add(member.Value);
            }
        }
        else
        {
            var keys = new List<string?>();
            foreach (var item in container.EnumerateArray())
            {
                bool o = item.ValueKind == JsonValueKind.Object;
                keys.Add(RawKey(key, o ? Text(item, "name") : null, o ? Text(item, "template") : null, o ? Text(item, ContentValueReader.ClassKey) : null));
                values.Add(item);
            }
            for (int i = 0; i < keys.Count; i++) names.Add(ItemName(keys, i));
        }
        known[path] = contents = new Contents(names.ToArray(), values.ToArray());
        return contents;
    }

    private static int IndexIn(Contents contents, (Step Step, string Name, int Index) step) =>
        step.Step == Step.Item ? step.Index : Array.LastIndexOf(contents.Names, step.Name);

    /// <summary>The anchor of a comment and, after it, where it moves when that one is not written.</summary>
    private static Anchor[] Places(JsonElement root, Kind kind, List<(Step Step, string Name, int Index)> container, (Step Step, string Name, int Index)? segment,
        Dictionary<string, Contents> known)
    {
        if (kind is Kind.Head or Kind.Tail) return [new Anchor(kind, "", null)];
        // The containers from the outermost down to this one, each with its path, its contents and where it stands in its own.
        var paths = new List<string> { "" };
        var contents = new List<Contents> { ContentsOf(root, null, "", known) };
        var indices = new List<int>();
        foreach (var step in container)
        {
            var here = contents[^1];
            int index = IndexIn(here, step);
            indices.Add(index);
            string path = paths[^1] + Separator + here.Names[index];
            paths.Add(path);
            contents.Add(ContentsOf(here.Values[index], step.Step == Step.Member ? step.Name : null, path, known));
        }
        int m = contents.Count - 1;
        var places = new List<Anchor>();
        if (segment is { } s)
        {
            int index = IndexIn(contents[m], s);
            places.Add(new Anchor(kind, paths[m], contents[m].Names[index]));
            for (int i = index + 1; i < contents[m].Names.Length; i++) places.Add(new Anchor(Kind.Before, paths[m], contents[m].Names[i]));
        }
        places.Add(new Anchor(Kind.End, paths[m], null));
        // The container itself is not written: what follows it in its own container, then that one's end, outwards.
        for (int level = m; level >= 1; level--)
        {
            var outer = contents[level - 1];
            for (int i = indices[level - 1] + 1; i < outer.Names.Length; i++) places.Add(new Anchor(Kind.Before, paths[level - 1], outer.Names[i]));
            places.Add(new Anchor(Kind.End, paths[level - 1], null));
        }
        places.Add(new Anchor(Kind.Tail, "", null));
        return places.ToArray();
    }

    private static string? Text(JsonElement o, string member) =>
        o.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>An object of a list of objects by its name (an instance by its template), a component by its class.</summary>
    internal static string? RawKey(string? arrayKey, string? name, string? template, string? type) => arrayKey switch
    {
        "objects" or "children" => template != null ? "@" + template : name,
        "components" => type,
        _ => null,
    };

    /// <summary>The item's key with "#n" for the n-th of that key, or its index when it has none.</summary>
    internal static string ItemName(List<string?> keys, int index)
    {
        string? key = keys[index];
        if (key == null) return "[" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]";
        int n = 1;
        for (int i = 0; i < index; i++)
            if (keys[i] == key) n++;
        return n == 1 ? key : key + "#" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Where each comment goes in a tree about to be written: the first of its places that the tree has. Every comment
    /// finds one, since the end of the file is always there.
    /// </summary>
    public Placement Place(JsonNode written)
    {
        var present = new HashSet<string>(StringComparer.Ordinal);
        Collect(written, "", null, present);
        present.Add(new Anchor(Kind.Head, "", null).Key);
        present.Add(new Anchor(Kind.Tail, "", null).Key);
        var placement = new Placement();
        foreach (var comment in Comments)
        {
            foreach (var place in comment.Places)
            {
                if (!present.Contains(place.Key)) continue;
                placement.Add(place, comment.Text);
                break;
            }
        }
        return placement;
    }

    private static void Collect(JsonNode? node, string path, string? key, HashSet<string> present)
    {
        switch (node)
        {
            case JsonObject o:
                present.Add(new Anchor(Kind.End, path, null).Key);
                foreach (var (name, value) in o)
                {
                    present.Add(new Anchor(Kind.Before, path, name).Key);
                    present.Add(new Anchor(Kind.After, path, name).Key);
                    Collect(value, path + Separator + name, name, present);
                }
                break;
            case JsonArray a:
                present.Add(new Anchor(Kind.End, path, null).Key);
                var keys = ItemKeys(a, key);
                for (int i = 0; i < a.Count; i++)
                {
                    string name = ItemName(keys, i);
                    present.Add(new Anchor(Kind.Before, path, name).Key);
                    present.Add(new Anchor(Kind.After, path, name).Key);
                    Collect(a[i], path + Separator + name, null, present);
                }
                break;
        }
    }

    internal static List<string?> ItemKeys(JsonArray array, string? arrayKey)
    {
        var keys = new List<string?>(array.Count);
        foreach (var item in array)
        {
            if (item is JsonObject o) keys.Add(RawKey(arrayKey, Text(o, "name"), Text(o, "template"), Text(o, ContentValueReader.ClassKey)));
            else keys.Add(null);
        }
        return keys;
    }

    private static string? Text(JsonObject o, string member) =>
        o.TryGetPropertyValue(member, out var v) && v is JsonValue value && value.TryGetValue(out string? text) ? text : null;

    /// <summary>The comments of one write, by the anchor each goes to, and the containers that must span lines to hold them.</summary>
    public sealed class Placement
    {
        private readonly Dictionary<string, List<string>> _texts = new(StringComparer.Ordinal);
        private readonly HashSet<string> _spread = new(StringComparer.Ordinal);

        public void Add(Anchor anchor, string text)
        {
            if (!_texts.TryGetValue(anchor.Key, out var list)) _texts[anchor.Key] = list = new List<string>();
            list.Add(text);
            if (anchor.Kind is Kind.Head or Kind.Tail) return;
            // A comment inside a container keeps it, and every container around it, off a single line.
            string container = anchor.Container;
            while (_spread.Add(container) && container.Length > 0)
                container = container[..Math.Max(container.LastIndexOf(Separator), 0)];
        }

        public List<string>? At(Kind kind, string container, string? segment) =>
            _texts.TryGetValue(new Anchor(kind, container, segment).Key, out var list) ? list : null;

        public bool Spreads(string container) => _spread.Contains(container);
    }
}
