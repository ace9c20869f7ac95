/// <summary>
/// The stars of a win: three on the level's best plate, two on the next best, one for any other landing. On the usual
/// runway of x2 to x5 plates that is one for x2 or x3, two for x4 and three for x5; a level with other plates ranks its
/// own.
/// </summary>
public static class Stars
{
    public const int Most = 3;

    /// <param name="multiplier">The plate the win landed on (1 off the plates).</param>
    /// <param name="plates">The multipliers of every plate of the level, in any order, repeats allowed.</param>
    public static int ForWin(int multiplier, ReadOnlySpan<int> plates)
    {
        int best = 0, second = 0;
        foreach (int plate in plates)
        {
            if (plate > best)
            {
                second = best;
                best = plate;
            }
            else if (plate > second && plate < best) second = plate;
        }
        if (best > 1 && multiplier >= best) return 3;
        if (second > 1 && multiplier >= second) return 2;
        return 1;
    }
}
