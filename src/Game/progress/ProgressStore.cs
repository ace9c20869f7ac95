using System.Globalization;
using System.Text;
using System.Text.Json;
using Glidepath.Engine;
using Orvel;

/// <summary>
/// The progress in the preference store, under a key of its own (never inside the player record). It is read once per
/// world and written whenever a flight ends. A missing key starts empty; damaged text starts empty, and a damaged level
/// entry is left out, each with one log line; the player record is never touched.
/// </summary>
public static class ProgressStore
{
    public const string Key = "progress";

    /// <summary>The most level entries read: far more than any game has templates.</summary>
    private const int MostLevels = 10_000;

    private sealed class State : WorldModule
    {
        public Progress? Progress;
    }

    /// <summary>This launch's progress, read from the store at the first look; a tool without a world keeps none.</summary>
    public static Progress Current => World.CurrentOrNull is { } world ? world.Module<State>().Progress ??= Load() : new Progress();

    /// <summary>Puts the progress in the store and has the store's file written (behind the frame where the host asks for it).</summary>
    public static void Save()
    {
        if (!Prefs.IsOpen) return;
        Prefs.SetString(Key, ToJson(Current));
        SaveExtension.WriteStore();
    }

    /// <summary>Forgets what was read (the next look reads the store again), as after another copy of the game let the save go.</summary>
    internal static void Forget()
    {
        if (World.CurrentOrNull?.FindModule<State>() is { } state) state.Progress = null;
    }

    public static string ToJson(Progress progress)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteStartObject("levels");
            foreach (var (template, best) in progress.Levels)
            {
                w.WriteStartObject(template.ToString(CultureInfo.InvariantCulture));
                w.WriteNumber("multiplier", best.Multiplier);
                w.WriteNumber("coins", best.Coins);
                w.WriteNumber("fastestWin", Math.Round(best.FastestWin, 2));
                w.WriteNumber("stars", best.Stars);
                w.WriteNumber("tries", best.Tries);
                w.WriteNumber("wins", best.Wins);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteBoolean("finaleDue", progress.FinaleDue);
            w.WriteBoolean("finaleShown", progress.FinaleShown);
            w.WriteNumber("secondsFlown", Math.Round(progress.SecondsFlown, 2));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Reads the progress afresh from the store.</summary>
    public static Progress Load()
    {
        if (!Prefs.IsOpen) return new Progress();
        if (!Prefs.HasKey(Key))
        {
            Log.Info("No bests are kept yet: every level starts without one");
            return new Progress();
        }
        var progress = Parse(Prefs.GetString(Key), out string? damage);
        if (damage == null) return progress!;
        Log.Warning(progress == null
            ? $"The stored bests are damaged ({damage}); every level starts without one"
            : $"The stored bests are damaged in part ({damage}); the rest is kept");
        return progress ?? new Progress();
    }

    /// <summary>
    /// The progress in <paramref name="text"/>: null when it cannot be read at all, else what could be read, with
    /// <paramref name="damage"/> saying what was left out (null when nothing was).
    /// </summary>
    public static Progress? Parse(string text, out string? damage)
    {
        damage = null;
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(text);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            damage = e.Message;
            return null;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            damage = "it is not a JSON object";
            return null;
        }
        var progress = new Progress();
        var problems = new List<string>();
        if (root.TryGetProperty("levels", out var levels) && levels.ValueKind == JsonValueKind.Object)
        {
            foreach (var level in levels.EnumerateObject())
            {
                if (progress.Levels.Count >= MostLevels)
                {
                    problems.Add($"more than {MostLevels} levels");
                    break;
                }
                if (!int.TryParse(level.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int template) || template < 1)
                    problems.Add($"level '{Cut(level.Name)}' is no template number");
                else if (ReadLevel(level.Value, out var best, out string? why)) progress.Levels[template] = best;
                else problems.Add($"level {template}: {why}");
            }
        }
        else problems.Add("'levels' is missing or not an object");
        progress.FinaleDue = Switch(root, "finaleDue", problems);
        progress.FinaleShown = Switch(root, "finaleShown", problems);
        if (root.TryGetProperty("secondsFlown", out var flown) && flown.ValueKind == JsonValueKind.Number && flown.TryGetDouble(out double seconds)
            && double.IsFinite(seconds) && seconds >= 0) progress.SecondsFlown = seconds;
        else problems.Add("'secondsFlown' is missing or not a number of seconds");
        if (problems.Count > 0) damage = string.Join("; ", problems);
        return progress;
    }

    private static bool ReadLevel(JsonElement value, out LevelBest best, out string? why)
    {
        best = new LevelBest();
        why = null;
        if (value.ValueKind != JsonValueKind.Object)
        {
            why = "not an object";
            return false;
        }
        if (!Count(value, "multiplier", out best.Multiplier, ref why) || !Count(value, "coins", out best.Coins, ref why)
            || !Count(value, "stars", out best.Stars, ref why) || !Count(value, "tries", out best.Tries, ref why)
            || !Count(value, "wins", out best.Wins, ref why)) return false;
        if (!value.TryGetProperty("fastestWin", out var time) || time.ValueKind != JsonValueKind.Number || !time.TryGetDouble(out double t)
            || !double.IsFinite(t) || t < 0 || t > float.MaxValue)
        {
            why = "'fastestWin' is not a number of seconds";
            return false;
        }
        best.FastestWin = (float)t;
        // What no game could have written: more wins than tries, a win without its bests, bests without a win.
        if (best.Stars > Stars.Most) why = $"'stars' is {best.Stars}, more than {Stars.Most}";
        else if (best.Wins > best.Tries) why = $"{best.Wins} wins in {best.Tries} tries";
        else if (best.Wins > 0 && (best.Multiplier < 1 || best.Stars < 1)) why = "a win without its plate or stars";
        else if (best.Wins == 0 && (best.Multiplier != 0 || best.Coins != 0 || best.FastestWin != 0 || best.Stars != 0)) why = "bests without a win";
        return why == null;
    }

    private static bool Count(JsonElement value, string name, out int count, ref string? why)
    {
        count = 0;
        if (value.TryGetProperty(name, out var member) && member.ValueKind == JsonValueKind.Number && member.TryGetInt32(out count) && count >= 0)
            return true;
        why = $"'{name}' is not a count";
        return false;
    }

    private static bool Switch(JsonElement root, string name, List<string> problems)
    {
        if (root.TryGetProperty(name, out var value) && value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        problems.Add($"'{name}' is missing or not true or false");
        return false;
    }

    private static string Cut(string text) => text.Length > 40 ? text[..40] + "..." : text;
}
