using Orvel;

/// <summary>What a run pays: the picked coins times the plate's multiplier after a win, at least 10 after a loss.</summary>
public static class Rewards
{
    public const int LossMinimum = 10;

    /// <summary>The win payout: the picked coins become the reward, which is added to the total. Returns the reward.</summary>
    public static int PayWin(GameData game, PlayerData player, int multiplier)
    {
        game.PickedAmountOfCoins = Saturate((long)game.PickedAmountOfCoins * multiplier);
        player.CoinsOverall = Add(player.CoinsOverall, game.PickedAmountOfCoins);
        return game.PickedAmountOfCoins;
    }

    /// <summary>The loss payout: the picked coins unmultiplied, but never less than 10, added to the total. Returns the reward.</summary>
    public static int PayLoss(GameData game, PlayerData player)
    {
        // A loss that picked a coin or two must not pay less than one that picked none.
        if (game.PickedAmountOfCoins < LossMinimum) game.PickedAmountOfCoins = LossMinimum;
        player.CoinsOverall = Add(player.CoinsOverall, game.PickedAmountOfCoins);
        return game.PickedAmountOfCoins;
    }

    /// <summary>A total that stops at the largest count instead of wrapping round to a negative one.</summary>
    public static int Add(int total, int reward) => Saturate((long)total + reward);

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
