using System.Collections;
using Glidepath.Engine;
using Orvel;

/// <summary>
/// The win screen's coins: pays the reward (the picked coins times the plate under the airplane), saves, then counts
/// the reward up from +0 and after it the total from the old sum to the new.
/// </summary>
public class WinCoinsDisplaySystem : GameSystem, IIniting
{
    [Setting] private Label _coinsOverallValueText = null!;
    [Setting] private Label _coinsRewardValueText = null!;
    [Setting] private Label _multiplier = null!;
    [Setting] private float _maxTimeToLerpReward;
    [Setting] private float _maxTimeToLerpOverall;

    private int _reward;
    private int _multiplierBitMask;
    private readonly ResultCount _count = new();

    public Label CoinsOverallValueText => _coinsOverallValueText;
    public Label CoinsRewardValueText => _coinsRewardValueText;
    public Label Multiplier => _multiplier;
    public float MaxTimeToLerpReward => _maxTimeToLerpReward;
    public float MaxTimeToLerpOverall => _maxTimeToLerpOverall;

    /// <summary>The multiplier this run was paid with; null until the win state starts.</summary>
    public int? PaidMultiplier { get; private set; }

    /// <summary>The coins this run paid; null until the win state starts.</summary>
    public int? Reward => PaidMultiplier == null ? null : _reward;

    /// <summary>The coins this run picked, before the plate multiplied them; null until the win state starts.</summary>
    public int? PickedCoins => PaidMultiplier == null ? null : _picked;

    private int _picked;

    /// <summary>Both numbers have reached their end.</summary>
    public bool CountingDone => _count.Done;

    public void OnInit()
    {
        _multiplierBitMask = WinPlates.LayerMask;
        int multiplier = WinPlates.FindMultiplier(game, _multiplierBitMask);
        _multiplier.SetInteger(multiplier, "x");
        int before = player.CoinsOverall;
        _picked = game.PickedAmountOfCoins;
        Rewards.PayWin(game, player, multiplier);
        _coinsOverallValueText.SetInteger(before);
        _reward = game.PickedAmountOfCoins;
        PaidMultiplier = multiplier;
        // Paid and saved before the first number moves: leaving the screen early loses nothing.
        Bootstrap.SaveGame();
        _count.Start(this, before, player.CoinsOverall, _coinsOverallValueText, _maxTimeToLerpOverall);
        StartRoutine(LerpValue(0, _reward, _maxTimeToLerpReward, _coinsRewardValueText, false));
    }

    /// <summary>Counts <paramref name="text"/> from one value to another; the reward stage starts the total after it.</summary>
    public IEnumerator LerpValue(int startValue, int endValue, float duration, Label text, bool willBreak) =>
        _count.LerpValue(startValue, endValue, duration, text, willBreak);
}
