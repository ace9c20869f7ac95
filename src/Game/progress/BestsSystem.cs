using System.Globalization;
using Glidepath.Engine;
using Orvel;

/// <summary>
/// The end of a flight in the level's bests, on the win and the lose screens alike. After a win: the stars it earned,
/// "NEW BEST" when it beat one of the level's bests, the payout's sum, the finale's turn after the last authored level,
/// and the flight kept as the level's ghost when it is the best one yet. After a loss: one more try, and the level's
/// bests so far. It runs after the coin counter of its state, which has paid the run; each state has its own class,
/// as a scene holds one system of a class.
/// </summary>
public abstract class BestsSystem : GameSystem, IIniting
{
    [Setting] private Label[] _stars = [];
    [Setting] private Color _starLit = new(1f, 0.8f, 0.2f, 1f);
    [Setting] private Color _starDim = new(1f, 1f, 1f, 0.22f);
    [Setting] private Label? _newBest;
    [Setting] private Label? _breakdown;
    /// <summary>The level's bests so far, in the map's words.</summary>
    [Setting] private Label? _bestsSoFar;

    /// <summary>The stars this run earned (0 after a loss); null until the state starts.</summary>
    public int? StarsEarned { get; private set; }

    /// <summary>Which of the level's bests this run beat.</summary>
    public NewBests Beaten { get; private set; }

    /// <summary>Whether this run became the level's ghost.</summary>
    public bool KeptAsGhost { get; private set; }

    /// <summary>Whether this state is the win's.</summary>
    protected abstract bool Winning { get; }

    public void OnInit()
    {
        int template = LevelChoice.Flown;
        float seconds = LevelChoice.FlightSeconds;
        var progress = ProgressStore.Current;
        Beaten = NewBests.None;
        KeptAsGhost = false;
        if (Winning) Won(template, seconds, progress);
        else
        {
            StarsEarned = 0;
            if (template > 0)
            {
                progress.RecordLoss(template, seconds);
                ProgressStore.Save();
            }
        }
        if (_bestsSoFar != null) _bestsSoFar.Text = template > 0 ? LevelsMapPanel.BestsLine(progress.Of(template)) : "";
    }

    private void Won(int template, float seconds, Progress progress)
    {
        var paid = Bootstrap.GetSystem<WinCoinsDisplaySystem>();
        int multiplier = paid.PaidMultiplier ?? 1, picked = paid.PickedCoins ?? 0, reward = paid.Reward ?? 0;
        int stars = Stars.ForWin(multiplier, PlatesOfTheLevel());
        StarsEarned = stars;
        for (int i = 0; i < _stars.Length; i++) _stars[i].Color = i < stars ? _starLit : _starDim;
        if (_breakdown != null)
            _breakdown.Text = string.Create(CultureInfo.InvariantCulture, $"{picked} COINS × {multiplier} = {reward}");
        if (template > 0)
        {
            Beaten = progress.RecordWin(template, multiplier, picked, seconds, stars);
            if (LevelChoice.EndsTheAuthoredLevels && !progress.FinaleShown) progress.FinaleDue = true;
            ProgressStore.Save();
            var flight = Bootstrap.GetSystem<GhostRecorderSystem>().Track;
            flight.Template = template;
            flight.Score = new GhostScore(reward, multiplier, picked, seconds);
            KeptAsGhost = GhostStore.Offer(template, flight);
        }
        if (_newBest != null)
        {
            _newBest.GameObject.SetActive(Beaten != NewBests.None);
            _newBest.Text = NewBestText(Beaten);
        }
    }

    /// <summary>"NEW BEST: PLATE · COINS · TIME", naming the bests that fell.</summary>
    public static string NewBestText(NewBests beaten)
    {
        if (beaten == NewBests.None) return "";
        var parts = new List<string>(3);
        if (beaten.HasFlag(NewBests.Multiplier)) parts.Add("PLATE");
        if (beaten.HasFlag(NewBests.Coins)) parts.Add("COINS");
        if (beaten.HasFlag(NewBests.Time)) parts.Add("TIME");
        return "NEW BEST: " + string.Join(" · ", parts);
    }

    private int[] PlatesOfTheLevel()
    {
        var level = game.Level;
        if (level == null) return [];
        var plates = level.GameObject.GetComponentsInChildren<WinPlateComponent>(includeInactive: true);
        var multipliers = new int[plates.Length];
        for (int i = 0; i < plates.Length; i++) multipliers[i] = plates[i].Multiplier;
        return multipliers;
    }
}

/// <summary>The bests at the end of a won flight.</summary>
public sealed class WinBestsSystem : BestsSystem
{
    protected override bool Winning => true;
}

/// <summary>The bests at the end of a lost flight.</summary>
public sealed class LoseBestsSystem : BestsSystem
{
    protected override bool Winning => false;
}
