using System.Text.Json.Nodes;
using Glidepath.Engine;

namespace Glidepath.Authoring.Tests;

/// <summary>
/// Damaged copies of the shipped content files: whatever a slip of the hand does to a file, loading and building it
/// either works or fails with a content error that names the file.
/// </summary>
public class ContentFuzzTests
{
    private const int Seed = 914;
    private const int Copies = 3000;

    private static readonly string Root = ContentLibrary.FindRoot(AppContext.BaseDirectory);

    private sealed record Shipped(string File, string Text, JsonNode Json);

    [Fact]
    public void EveryDamagedCopyLoadsOrFailsWithAContentErrorNamingItsFile()
    {
        ContentTypes.Register(typeof(Orvel.Bootstrap).Assembly);
        ContentTypes.Register(typeof(Authoring.ContentTool).Assembly);
        var shipped = new List<Shipped>();
        foreach (var path in Directory.GetFiles(Root, "*.json", SearchOption.AllDirectories))
        {
            string file = Path.GetRelativePath(Root, path).Replace('\\', '/');
            if (file == ContentLibrary.BuildListFile) continue;
            string text = File.ReadAllText(path);
            shipped.Add(new Shipped(file, text, JsonNode.Parse(text)!));
        }

        // The copies are made in one seeded sequence, then loaded side by side: each thread loads in worlds of its own
        // and reads its own log.
        var random = new Random(Seed);
        var copies = new (Shipped Original, string Text, string Mutation)[Copies];
        for (int i = 0; i < Copies; i++)
        {
            var original = shipped[random.Next(shipped.Count)];
            copies[i] = (original, Mutate(original, random, out string mutation), mutation);
        }
        var failures = new List<string>();
        int loaded = 0, refused = 0;
        Parallel.For(0, Copies, () => Log.Capture(), (i, _, log) =>
        {
            var (original, text, mutation) = copies[i];
            string? failure = null;
            try
            {
                if (!LoadAndBuild(original.File, text, log, out string? unnamed))
                    failure = $"#{i} {original.File} ({mutation}): waking it logged an error that does not name its file, object and component: {unnamed}";
                Interlocked.Increment(ref loaded);
            }
            catch (ContentException e) when (e.File == original.File)
            {
                Interlocked.Increment(ref refused);
            }
            catch (Exception e)
            {
                failure = $"#{i} {original.File} ({mutation}): {e.GetType().Name}: {e.Message}";
            }
            if (failure != null) lock (failures) failures.Add(failure);
            return log;
        }, log => log.Dispose());
        Assert.True(failures.Count == 0, $"{failures.Count} damaged copies failed without a content error naming their file:\n{string.Join("\n", failures.Take(20))}");
        // Both outcomes occur: the mutations are neither all harmless nor all fatal.
        Assert.InRange(loaded, Copies / 20, Copies - Copies / 20);
        Assert.InRange(refused, Copies / 20, Copies - Copies / 20);
    }

    /// <summary>
    /// Loads the text as the file it was copied from and builds it (creating and binding its objects), then wakes a
    /// copy. Waking runs the game's own code, whose errors are logged: false when one of them does not name the object
    /// and the component it comes from and the file they were built from.
    /// </summary>
    private static bool LoadAndBuild(string file, string text, LogCapture log, out string? unnamed)
    {
        var library = new ContentLibrary(Root);
        string asset = file[..^".json".Length];
        log.Clear();
        using (var world = new World(seed: 1))
        {
            if (file.StartsWith("config/", StringComparison.Ordinal))
            {
                library.ParseConfig(asset, text);
            }
            else if (file.StartsWith("scenes/", StringComparison.Ordinal))
            {
                var scene = library.ParseScene(file, text);
                ContentDraft.Of(world, scene);
                using var awake = new World(seed: 1);
                awake.Scenes.SetBuildList([scene]);
                awake.Scenes.LoadSceneNow(0);
            }
            else
            {
                var template = library.ParseTemplate(asset, text);
                ContentDraft.Of(world, template);
                using var awake = new World(seed: 1);
                awake.Instantiate(template);
            }
        }
        string named = $"{file}: object '";
        unnamed = log.Messages(LogLevel.Error).FirstOrDefault(m => !m.StartsWith(named, StringComparison.Ordinal) || !NamesObjectAndComponent.IsMatch(m));
        return unnamed == null;
    }

    // "scenes/Game.json: object 'Canvas', component 'UIManager', Awake: ArgumentException: ..." as the world reports
    // a callback of a built object that threw.
    private static readonly System.Text.RegularExpressions.Regex NamesObjectAndComponent = new(@"^[^\n]+: object '[^'\n]+', component '\w+', \w+: \w+: ");

    private static readonly JsonNode?[] WrongValues =
    [
        JsonValue.Create("text"), JsonValue.Create(-1), JsonValue.Create(2147483648L), JsonValue.Create(1.5), JsonValue.Create(true), null,
        new JsonArray(), new JsonArray(1, 2), new JsonObject(), new JsonObject { ["ref"] = "nobody" }, new JsonObject { ["asset"] = "nowhere" },
    ];

    private static readonly string[] HugeNumbers = ["1e39", "-1e39", "1e400", "99999999999999999999", "-2147483649"];

    private static string Mutate(Shipped original, Random random, out string mutation)
    {
        int kind = random.Next(8);
        if (kind == 0)
        {
            int cut = random.Next(original.Text.Length);
            mutation = $"cut at {cut}";
            return original.Text[..cut];
        }
        var json = original.Json.DeepClone();
        var objects = new List<JsonObject>();
        Collect(json, objects);
        var target = objects[random.Next(objects.Count)];
        var members = target.ToList();
        if (members.Count == 0)
        {
            target["extra"] = 1;
            mutation = "added a member";
            return json.ToJsonString();
        }
        var (key, value) = members[random.Next(members.Count)];
        switch (kind)
        {
            case 1:
                target.Remove(key);
                mutation = $"deleted '{key}'";
                return json.ToJsonString();
            case 2:
                target.Remove(key);
                target[key + (random.Next(2) == 0 ? "x" : "")] = value;
                target[char.ToUpperInvariant(key[0]) + key[1..]] = value?.DeepClone();
                mutation = $"renamed '{key}'";
                return json.ToJsonString();
            case 3:
                {
                    // A duplicated member: written as text, since a JSON object model keeps one of each.
                    string text = json.ToJsonString();
                    string needle = JsonValue.Create(key)!.ToJsonString() + ":";
                    int at = text.IndexOf(needle, StringComparison.Ordinal);
                    mutation = $"duplicated '{key}'";
                    return at < 0 ? text : text[..at] + needle + (value?.ToJsonString() ?? "null") + "," + text[at..];
                }
            case 4:
                target[key] = WrongValues[random.Next(WrongValues.Length)]?.DeepClone();
                mutation = $"wrong kind for '{key}'";
                return json.ToJsonString();
            case 5:
                {
                    string huge = HugeNumbers[random.Next(HugeNumbers.Length)];
                    target[key] = value is JsonArray { Count: > 0 } a && a[0] is JsonValue
                        ? JsonNode.Parse($"[{huge}, 30, 0]")
                        : JsonNode.Parse(huge);
                    mutation = $"huge number {huge} for '{key}'";
                    return json.ToJsonString();
                }
            default:
                {
                    // A reference back to the file itself, as an asset or as a template instance.
                    string asset = original.File[..^".json".Length];
                    if (kind == 6 && asset.StartsWith("resources/", StringComparison.Ordinal))
                    {
                        var child = new JsonObject { ["template"] = asset["resources/".Length..] };
                        if (target["children"] is JsonArray children) children.Add(child);
                        else target["children"] = new JsonArray(child);
                        mutation = "instance of itself";
                    }
                    else
                    {
                        target[key] = new JsonObject { ["asset"] = asset };
                        mutation = $"'{key}' names the file itself";
                    }
                    return json.ToJsonString();
                }
        }
    }

    private static void Collect(JsonNode? node, List<JsonObject> objects)
    {
        switch (node)
        {
            case JsonObject o:
                objects.Add(o);
                foreach (var (_, v) in o) Collect(v, objects);
                break;
            case JsonArray a:
                foreach (var v in a) Collect(v, objects);
                break;
        }
    }
}
