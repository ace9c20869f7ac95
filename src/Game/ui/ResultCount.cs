using System.Collections;
using Glidepath.Engine;

/// <summary>
/// The counting shared by the win and lose screens: a label counts up from one value to another over a time, one
/// step a frame, rounding up; the reward stage carries a "+" and starts the total's count when it ends.
/// </summary>
public sealed class ResultCount
{
    public const string RewardPrefix = "+";

    private Behaviour _owner = null!;
    private int _totalBefore, _totalAfter;
    private Label _totalText = null!;
    private float _totalDuration;

    public bool Done { get; private set; }

    /// <summary>What the total's stage counts, once the reward's stage ends.</summary>
    public void Start(Behaviour owner, int totalBefore, int totalAfter, Label totalText, float totalDuration)
    {
        _owner = owner;
        // The totals are kept, not worked out again from the reward, so a total that stopped at the largest count
        // still counts from where it stood.
        _totalBefore = totalBefore;
        _totalAfter = totalAfter;
        _totalText = totalText;
        _totalDuration = totalDuration;
        Done = false;
    }

    public IEnumerator LerpValue(int startValue, int endValue, float duration, Label text, bool willBreak)
    {
        string prefix = willBreak ? "" : RewardPrefix;
        // The frame time is added at the start of each later step: the first step may run inside a physics step,
        // whose delta is not the frame's.
        float elapsed = 0f;
        while (elapsed < duration)
        {
            double value = startValue + ((double)endValue - startValue) * (elapsed / duration);
            text.SetInteger((int)Math.Ceiling(value), prefix);
            yield return null;
            elapsed += Time.DeltaTime;
        }
        text.SetInteger(endValue, prefix);
        if (willBreak)
        {
            Done = true;
            yield break;
        }
        _owner.StartRoutine(LerpValue(_totalBefore, _totalAfter, _totalDuration, _totalText, true));
    }
}
