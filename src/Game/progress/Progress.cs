/// <summary>
/// The player's bests on every level template flown, and the whole game's: whether the finale is due or was shown, and
/// the time spent in the air. Kept beside the player record, never inside it.
/// </summary>
public sealed class Progress
{
    /// <summary>Bests by level template number.</summary>
    public readonly SortedDictionary<int, LevelBest> Levels = new();
    /// <summary>The last authored level was won in order and the finale waits to be shown.</summary>
    public bool FinaleDue;
    public bool FinaleShown;
    /// <summary>Game seconds of every flight that ended.</summary>
    public double SecondsFlown;

    /// <summary>The bests of <paramref name="template"/>, or null for a level never flown to an end.</summary>
    public LevelBest? Of(int template) => Levels.TryGetValue(template, out var best) ? best : null;

    /// <summary>A won flight: counts the try and the win and keeps every best it beat; returns which.</summary>
    public NewBests RecordWin(int template, int multiplier, int coins, float seconds, int stars)
    {
        var best = Entry(template);
        var beaten = NewBests.None;
        if (multiplier > best.Multiplier)
        {
            best.Multiplier = multiplier;
            beaten |= NewBests.Multiplier;
        }
        if (coins > best.Coins)
        {
            best.Coins = coins;
            beaten |= NewBests.Coins;
        }
        if (best.Wins == 0 || seconds < best.FastestWin)
        {
            best.FastestWin = seconds;
            beaten |= NewBests.Time;
        }
        best.Stars = Math.Max(best.Stars, Math.Clamp(stars, 0, Stars.Most));
        best.Wins = Bump(best.Wins);
        best.Tries = Bump(best.Tries);
        Flew(seconds);
        return beaten;
    }

    /// <summary>A lost flight: one more try, nothing else.</summary>
    public void RecordLoss(int template, float seconds)
    {
        var best = Entry(template);
        best.Tries = Bump(best.Tries);
        Flew(seconds);
    }

    /// <summary>The stars of templates 1 to <paramref name="levels"/> together.</summary>
    public int StarsOf(int levels)
    {
        int stars = 0;
        for (int t = 1; t <= levels; t++) stars += Of(t)?.Stars ?? 0;
        return stars;
    }

    /// <summary>The fastest wins of templates 1 to <paramref name="levels"/> together, in seconds.</summary>
    public double FastestWinsOf(int levels)
    {
        double seconds = 0;
        for (int t = 1; t <= levels; t++) seconds += Of(t)?.FastestWin ?? 0;
        return seconds;
    }

    private LevelBest Entry(int template)
    {
        if (template < 1) throw new ArgumentOutOfRangeException(nameof(template), template, "template numbers start at 1");
        if (!Levels.TryGetValue(template, out var best)) Levels.Add(template, best = new LevelBest());
        return best;
    }

    private void Flew(float seconds)
    {
        if (float.IsFinite(seconds) && seconds > 0) SecondsFlown += seconds;
    }

    // A count stops at the largest number instead of wrapping round.
    private static int Bump(int count) => count == int.MaxValue ? count : count + 1;
}
