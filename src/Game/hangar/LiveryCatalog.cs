using Glidepath.Engine;

/// <summary>
/// Every livery the hangar offers, in the order it shows them. The first one is what every airplane wears until
/// another is bought, so it costs nothing. Authored as content/config/Liveries.json.
/// </summary>
public class LiveryCatalog : ConfigAsset
{
    public Livery[] liveries = [];

    /// <summary>The livery every player owns.</summary>
    public Livery Default => liveries[0];

    /// <summary>The livery of <paramref name="id"/>, or null for a name the catalog does not have.</summary>
    public Livery? Find(string? id)
    {
        if (id == null) return null;
        foreach (var livery in liveries)
            if (string.Equals(livery.id, id, StringComparison.Ordinal)) return livery;
        return null;
    }

    public int IndexOf(Livery livery) => Array.IndexOf(liveries, livery);

    // The hangar key names liveries by id and the painter reads every colour: a catalog it cannot follow stops here.
    protected override void CheckLoaded()
    {
        if (liveries == null || liveries.Length == 0) throw Invalid(nameof(liveries), "is empty; the hangar needs at least the livery every airplane starts in");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < liveries.Length; i++)
        {
            string field = $"{nameof(liveries)}[{i}]";
            var livery = liveries[i] ?? throw Invalid(field, "is empty");
            if (string.IsNullOrEmpty(livery.id) || !IsId(livery.id))
                throw Invalid($"{field}.{nameof(Livery.id)}", $"is '{livery.id}'; an id is 1 to 32 lower case letters and digits");
            if (!seen.Add(livery.id)) throw Invalid($"{field}.{nameof(Livery.id)}", $"'{livery.id}' is already the id of another livery");
            if (string.IsNullOrWhiteSpace(livery.name)) throw Invalid($"{field}.{nameof(Livery.name)}", "is empty; the hangar shows it");
            if (livery.price < 0) throw Invalid($"{field}.{nameof(Livery.price)}", $"is {livery.price}; a price is 0 coins or more");
            if (i == 0 && livery.price != 0) throw Invalid($"{field}.{nameof(Livery.price)}", $"is {livery.price}; the first livery is every airplane's own and costs nothing");
        }
    }

    private static bool IsId(string id)
    {
        if (id.Length > 32) return false;
        foreach (char c in id)
            if (c is not ((>= 'a' and <= 'z') or (>= '0' and <= '9'))) return false;
        return true;
    }
}
