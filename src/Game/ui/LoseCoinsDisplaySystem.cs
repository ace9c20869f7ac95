using System.Collections;
using Glidepath.Engine;
using Orvel;

/// <summary>
/// The lose screen's coins: pays the picked coins (at least 10), saves, then counts the reward up from +0 and after
/// it the total from the old sum to the new.
/// </summary>
public class LoseCoinsDisplaySystem : GameSystem, IIniting
{
    [Setting] private Label _coinsValueText = null!;
    [Setting] private Label _coinsRewardValueText = null!;
    [Setting] private float _maxTimeToLerpReward;
    [Setting] private float _maxTimeToLerpOverall;

    private int _reward;
    private bool _paid;
    private readonly ResultCount _count = new();

    public Label CoinsValueText => _coinsValueText;
    public Label CoinsRewardValueText => _coinsRewardValueText;
    public float MaxTimeToLerpReward => _maxTimeToLerpReward;
    public float MaxTimeToLerpOverall => _maxTimeToLerpOverall;

    /// <summary>The coins this run paid; null until the lose state starts.</summary>
    public int? Reward => _paid ? _reward : null;

    /// <summary>Both numbers have reached their end.</summary>
    public bool CountingDone => _count.Done;

    public void OnInit()
    {
        int before = player.CoinsOverall;
        Rewards.PayLoss(game, player);
        _coinsValueText.SetInteger(before);
        _reward = game.PickedAmountOfCoins;
        _paid = true;
        // Paid and saved before the first number moves: leaving the screen early loses nothing.
        Bootstrap.SaveGame();
        _count.Start(this, before, player.CoinsOverall, _coinsValueText, _maxTimeToLerpOverall);
        StartRoutine(LerpValue(0, _reward, _maxTimeToLerpReward, _coinsRewardValueText, false));
    }

    /// <summary>Counts <paramref name="text"/> from one value to another; the reward stage starts the total after it.</summary>
    public IEnumerator LerpValue(int startValue, int endValue, float duration, Label text, bool willBreak) =>
        _count.LerpValue(startValue, endValue, duration, text, willBreak);
}
