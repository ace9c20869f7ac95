namespace Glidepath.Engine;

/// <summary>
/// "Did you mean" for a name a file got wrong: the one candidate within a few edits of it (letters swapped, dropped,
/// doubled or changed, case ignored), and only when no other candidate is as close, so a guess is never a coin toss.
/// </summary>
internal static class NearMiss
{
    /// <summary>"; did you mean 'X'?" for the one clearly close candidate, or "".</summary>
    public static string Hint(string wrong, IEnumerable<string> candidates)
    {
        string? best = Closest(wrong, candidates);
        return best == null ? "" : $"; did you mean '{best}'?";
    }

    public static string? Closest(string wrong, IEnumerable<string> candidates)
    {
        if (string.IsNullOrEmpty(wrong)) return null;
        // A short name has room for one slip, a long one for a few.
        int most = wrong.Length <= 4 ? 1 : wrong.Length <= 9 ? 2 : 3;
        string? best = null;
        int bestDistance = int.MaxValue, secondDistance = int.MaxValue;
        foreach (var candidate in candidates)
        {
            if (candidate == wrong) continue;
            int d = Distance(wrong, candidate, most);
            if (d < bestDistance)
            {
                secondDistance = bestDistance;
                bestDistance = d;
                best = candidate;
            }
            else if (d < secondDistance && candidate != best)
            {
                secondDistance = d;
            }
        }
        return bestDistance <= most && secondDistance > bestDistance ? best : null;
    }

    /// <summary>
    /// Edits from one to the other (insert, delete, change, swap of neighbours), letters compared without case; a name
    /// that differs in case alone is nearer than any edit. Past <paramref name="most"/> the count stops mattering.
    /// </summary>
    internal static int Distance(string a, string b, int most)
    {
        if (Math.Abs(a.Length - b.Length) > most) return most + 1;
        if (string.Equals(a, b, StringComparison.OrdinalIgnoreCase)) return 0;
        var before = new int[b.Length + 1];
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) previous[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                int d = Math.Min(Math.Min(previous[j] + 1, current[j - 1] + 1), previous[j - 1] + cost);
                if (i > 1 && j > 1 && char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 2]) &&
                    char.ToLowerInvariant(a[i - 2]) == char.ToLowerInvariant(b[j - 1]))
                    d = Math.Min(d, before[j - 2] + 1);
                current[j] = d;
            }
            (before, previous, current) = (previous, current, before);
        }
        return previous[b.Length];
    }
}
