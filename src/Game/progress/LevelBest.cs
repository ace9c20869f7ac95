/// <summary>The best a player has done on one level template, and how often it was flown to an end.</summary>
public sealed class LevelBest
{
    /// <summary>The best win plate landed on (1 for a win off the plates), 0 before the first win.</summary>
    public int Multiplier;
    /// <summary>The most coins picked in a won flight, before the plate multiplied them.</summary>
    public int Coins;
    /// <summary>Game seconds of the fastest win, from the airplane's appearance to its stop; 0 before the first win.</summary>
    public float FastestWin;
    /// <summary>The most stars a win earned here, 0 to 3.</summary>
    public int Stars;
    /// <summary>Flights that ended, in a landing or a crash.</summary>
    public int Tries;
    public int Wins;

    public bool Won => Wins > 0;

    public LevelBest Copy() => (LevelBest)MemberwiseClone();
}

/// <summary>Which of a level's bests a flight beat.</summary>
[Flags]
public enum NewBests
{
    None = 0,
    Multiplier = 1,
    Coins = 2,
    Time = 4,
}
