using System.CommandLine;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glidepath.Engine;

namespace Glidepath.Authoring;

/// <summary>
/// Writes a copy of a level with many times its scenery, for measuring how frame cost grows with a level's size.
/// The extra props are copies of the level's own scenery (template, rotation, scale and overrides kept), placed at
/// random outside the flight corridor, so a run over the copy plays as it does over the level.
/// </summary>
public sealed class StressCopy
{
    /// <summary>The level's group of decorative props; only its entries are multiplied.</summary>
    public const string SceneryGroup = "Scenery";

    /// <summary>Half the width of the band along the road kept free (beyond it the airplane has left the allowed volume).</summary>
    public const float DefaultCorridor = 60f;

    public int Scale { get; init; } = 10;
    public float Corridor { get; init; } = DefaultCorridor;
    public int Seed { get; init; } = 1;

    /// <summary><c>stress LEVEL --scale N --out FILE [--corridor HALFWIDTH] [--seed N]</c> as the command line gives it.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error) => Program.Run(["stress", .. args], output, error);

    internal static Command Command()
    {
        var level = ToolCommandLine.Words(new Argument<string>("LEVEL") { Description = "the level template file to copy" });
        var scale = ToolCommandLine.NumberOption("--scale", "N", "how many times the level's scenery the copy holds", defaultValue: 10, min: 1);
        var outFile = ToolCommandLine.PathOption("--out", "FILE", "where the copy is written (.json)", required: true);
        var corridor = ToolCommandLine.DistanceOption("--corridor", "HALFWIDTH", "half the width of the band along the road kept free of added props", DefaultCorridor);
        var seed = ToolCommandLine.SeedOption("the seed of where the added props go");
        var command = new Command("stress", "write a copy of a level with N times its scenery, all of it added outside the flight corridor")
        {
            level, scale, outFile, corridor, seed,
        };
        command.SetAction(parsed => Copy(parsed.GetValue(level)!, parsed.GetValue(outFile)!, parsed.GetValue(scale), parsed.GetValue(corridor), parsed.GetValue(seed),
            parsed.InvocationConfiguration.Output, parsed.InvocationConfiguration.Error));
        return command;
    }

    private static int Copy(string level, string outFile, int scale, float corridor, int seed, TextWriter output, TextWriter error)
    {
        // Errors are reported as the other verbs report them, naming the level file.
        return Program.Run(level, error, file =>
        {
            if (file.Kind != ContentFileKind.Template) throw new ArgumentException($"{level}: a level is a template under {Resources.Folder}/");
            string full = Path.GetFullPath(outFile);
            if (!full.EndsWith(".json", StringComparison.Ordinal)) throw new ArgumentException($"{outFile}: the copy is a .json file");
            if (!Directory.Exists(Path.GetDirectoryName(full))) throw new ArgumentException($"{outFile}: its folder does not exist");
            var copy = new StressCopy { Scale = scale, Corridor = corridor, Seed = seed };
            var result = copy.Write(file, full);
            output.WriteLine($"wrote {outFile}: {result.Objects} objects ({result.OriginalObjects} in the level), " +
                $"{result.Colliders} colliders ({result.OriginalColliders}), {result.Added} props added outside {corridor} units of the road");
        }) ? 0 : 1;
    }

    public readonly record struct Result(int Objects, int OriginalObjects, int Colliders, int OriginalColliders, int Added);

    /// <summary>Writes the copy of <paramref name="level"/> to <paramref name="outFile"/> in the writer's layout.</summary>
    public Result Write(ContentFile level, string outFile)
    {
        // The copy is large on purpose: it is checked against the limits a launch with --large-content holds it to.
        var library = new ContentLibrary(level.Root) { SizeLimits = ContentSizeLimits.Large };
        var template = library.LoadTemplate(level.AssetPath);
        using var world = new World(seed: 1);
        var draft = ContentDraft.Of(world, template);
        var root = draft.Roots[0];
        var scenery = root.Transform.Find(SceneryGroup)
            ?? throw new InvalidOperationException($"{level.Relative}: the level has no '{SceneryGroup}' object, whose props the copy multiplies");
        float roadX = root.GetComponent<LevelComponent>()?.Road?.Position.X ?? 0f;

        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(level.Root, level.Relative)), documentOptions: new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        })!.AsObject();
        var entries = SceneryEntries(json, level.Relative);
        if (entries.Count != scenery.ChildCount)
            throw new InvalidOperationException($"{level.Relative}: '{SceneryGroup}' lists {entries.Count} entries but builds {scenery.ChildCount} objects");

        // The props are spread over the area the level's own scenery covers, widened where the corridor leaves no room.
        float minZ = float.MaxValue, maxZ = float.MinValue, reach = Corridor + 20f;
        var radii = new float[entries.Count];
        for (int i = 0; i < entries.Count; i++)
        {
            var prop = scenery.GetChild(i);
            var at = prop.Position;
            radii[i] = Footprint(prop);
            minZ = MathF.Min(minZ, at.Z);
            maxZ = MathF.Max(maxZ, at.Z);
            reach = MathF.Max(reach, MathF.Abs(at.X - roadX) + radii[i]);
        }

        var random = new Random(Seed);
        int added = 0;
        var list = (JsonArray)entries[0].Parent!;
        for (int copy = 1; copy < Scale; copy++)
        {
            for (int i = 0; i < entries.Count; i++)
            {
                var clone = entries[i].DeepClone().AsObject();
                DropIds(clone);
                float y = scenery.GetChild(i).LocalPosition.Y;
                float near = Corridor + radii[i];
                float across = near + (float)random.NextDouble() * MathF.Max(1f, reach - near);
                float x = roadX + (random.Next(2) == 0 ? -across : across);
                float z = minZ + (float)random.NextDouble() * (maxZ - minZ);
                clone["position"] = new JsonArray(Round(x), Round(y), Round(z));
                list.Add(clone);
                added++;
            }
        }

        // Loaded and written by the content code, so the copy is a valid level in the writer's layout.
        var stressed = library.ParseTemplate(level.AssetPath, json.ToJsonString());
        using var copyWorld = new World(seed: 1);
        var copyDraft = ContentDraft.Of(copyWorld, stressed);
        ContentWriter.WriteText(outFile, copyDraft.Write());
        return new Result(Count<Transform>(copyDraft.Roots[0]), Count<Transform>(root), Count<Collider>(copyDraft.Roots[0]), Count<Collider>(root), added);
    }

    private static List<JsonObject> SceneryEntries(JsonObject level, string file)
    {
        if (level["children"] is JsonArray children)
        {
            foreach (var child in children)
            {
                if (child is not JsonObject o || o["name"]?.GetValueKind() != JsonValueKind.String || (string?)o["name"] != SceneryGroup) continue;
                var result = new List<JsonObject>();
                if (o["children"] is JsonArray props)
                    foreach (var p in props)
                        if (p is JsonObject po) result.Add(po);
                if (result.Count == 0) throw new InvalidOperationException($"{file}: '{SceneryGroup}' has no props to multiply");
                return result;
            }
        }
        throw new InvalidOperationException($"{file}: '{SceneryGroup}' must be a direct child of the level's root");
    }

    // Ids name one object of a file; a copy refers to the original's targets and names nothing itself.
    private static void DropIds(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                o.Remove("id");
                foreach (var (_, value) in o) DropIds(value);
                break;
            case JsonArray a:
                foreach (var item in a) DropIds(item);
                break;
        }
    }

    /// <summary>How far across the ground a prop reaches from its position: its renderers' and colliders' extents.</summary>
    private static float Footprint(Transform prop)
    {
        var origin = prop.Position;
        float radius = 1f;
        var renderers = prop.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        foreach (var r in renderers)
        {
            var t = r.Transform;
            var s = Vector3.Abs(t.LossyScale);
            float half = 0.5f * MathF.Sqrt(s.X * s.X + s.Z * s.Z) * (r.shape == PrimitiveShape.Capsule ? 2f : 1f);
            var p = t.Position - origin;
            radius = MathF.Max(radius, MathF.Sqrt(p.X * p.X + p.Z * p.Z) + half);
        }
        return radius;
    }

    private static int Count<T>(GameObject root) where T : class => root.GetComponentsInChildren<T>(includeInactive: true).Length;

    private static double Round(float v) => Math.Round(v, 2);
}
