/// <summary>How good a won flight was, for choosing the run a ghost keeps: the larger reward, then the faster landing.</summary>
public readonly record struct GhostScore(int Reward, int Multiplier, int Coins, float Seconds)
{
    public bool Beats(GhostScore other) => Reward != other.Reward ? Reward > other.Reward : Seconds < other.Seconds;
}
