using System.Text;
using System.Text.Json;
using Glidepath.Engine;
using Orvel;

/// <summary>What buying a livery came to.</summary>
public enum Purchase
{
    Bought,
    AlreadyOwned,
    TooFewCoins,
}

/// <summary>
/// The liveries the player owns and the one the airplane wears, under their own key in the preference store (never
/// inside the player record). Read once per world; a missing, damaged or unknown value falls back to what it can keep
/// (at least the catalog's free livery, worn) with one log line, and never changes the record's coins.
/// </summary>
public static class Hangar
{
    public const string Key = "hangar";

    private sealed class State : WorldModule
    {
        public LiveryCatalog? Catalog;
        public readonly List<string> Owned = new();
        public Livery? Chosen;
    }

    /// <summary>The livery the airplane wears.</summary>
    public static Livery Chosen(LiveryCatalog catalog) => Read(catalog).Chosen!;

    public static bool Owns(LiveryCatalog catalog, Livery livery) => livery == catalog.Default || Read(catalog).Owned.Contains(livery.id);

    /// <summary>
    /// Buys <paramref name="livery"/>: its price comes off the player's coins once, and the record and the hangar are
    /// written together at once, so a livery is never paid for without being owned. A bought livery is worn at once.
    /// </summary>
    public static Purchase Buy(LiveryCatalog catalog, Livery livery, PlayerData player)
    {
        var state = Read(catalog);
        if (Owns(catalog, livery)) return Purchase.AlreadyOwned;
        if (player.CoinsOverall < livery.price) return Purchase.TooFewCoins;
        player.CoinsOverall -= livery.price;
        state.Owned.Add(livery.id);
        state.Chosen = livery;
        Put(state);
        if (Prefs.IsOpen) SaveExtension.Save(player, Bootstrap.saveKey);
        Log.Info($"Bought the livery {livery.name} for {livery.price} coins; {player.CoinsOverall} left");
        return Purchase.Bought;
    }

    /// <summary>Wears an owned livery from now on; false (and nothing changes) for one not owned.</summary>
    public static bool Choose(LiveryCatalog catalog, Livery livery)
    {
        var state = Read(catalog);
        if (!Owns(catalog, livery)) return false;
        if (state.Chosen == livery) return true;
        state.Chosen = livery;
        Put(state);
        if (Prefs.IsOpen) SaveExtension.WriteStore();
        return true;
    }

    /// <summary>Forgets what was read (the next look reads the store again), as after another copy of the game let the save go.</summary>
    internal static void Forget()
    {
        if (World.CurrentOrNull?.FindModule<State>() is { } state) state.Catalog = null;
    }

    private static State Read(LiveryCatalog catalog)
    {
        var state = World.Current.Module<State>();
        if (ReferenceEquals(state.Catalog, catalog)) return state;
        state.Catalog = catalog;
        state.Owned.Clear();
        state.Chosen = catalog.Default;
        Load(state, catalog);
        return state;
    }

    private static void Load(State state, LiveryCatalog catalog)
    {
        if (!Prefs.IsOpen) return;
        if (!Prefs.HasKey(Key))
        {
            Log.Info("No liveries are bought yet: the airplane wears " + catalog.Default.name);
            return;
        }
        var problems = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(Prefs.GetString(Key));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("it is not a JSON object");
            if (root.TryGetProperty("owned", out var owned) && owned.ValueKind == JsonValueKind.Array)
            {
                foreach (var item in owned.EnumerateArray())
                {
                    var livery = item.ValueKind == JsonValueKind.String ? catalog.Find(item.GetString()) : null;
                    if (livery == null) problems.Add($"{Shown(item)} is no livery of the hangar");
                    else if (livery != catalog.Default && !state.Owned.Contains(livery.id)) state.Owned.Add(livery.id);
                }
            }
            else problems.Add("'owned' is missing or not a list");
            var chosen = root.TryGetProperty("chosen", out var c) && c.ValueKind == JsonValueKind.String ? catalog.Find(c.GetString()) : null;
            if (chosen == null || !Owns(catalog, chosen)) problems.Add($"'chosen' ({(root.TryGetProperty("chosen", out var shown) ? Shown(shown) : "missing")}) is no livery owned");
            else state.Chosen = chosen;
        }
        catch (JsonException e)
        {
            state.Owned.Clear();
            state.Chosen = catalog.Default;
            Log.Warning($"The stored hangar is damaged ({e.Message}); the airplane wears {catalog.Default.name} and owns no other livery");
            return;
        }
        if (problems.Count > 0)
            Log.Warning($"The stored hangar is damaged in part ({string.Join("; ", problems)}); the rest is kept and the airplane wears {state.Chosen!.name}");
    }

    private static string Shown(JsonElement value)
    {
        string raw = value.GetRawText();
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }

    private static void Put(State state)
    {
        if (!Prefs.IsOpen) return;
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteStartArray("owned");
            foreach (var id in state.Owned) w.WriteStringValue(id);
            w.WriteEndArray();
            w.WriteString("chosen", state.Chosen!.id);
            w.WriteEndObject();
        }
        Prefs.SetString(Key, Encoding.UTF8.GetString(stream.ToArray()));
    }
}
