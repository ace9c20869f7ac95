using Glidepath.Engine;
using Orvel;

/// <summary>Picks the coins the intact airplane flies through: a short vibration, the tally, a burst of confetti.</summary>
public class CoinsPickingSystem : GameSystem, IIniting
{
    private const long PickVibrationMs = 50;

    [Setting] private string _coinTag = "";
    [Setting] private int _amountOfCoinsToAdd;

    private readonly List<ParticleSystem> _effects = new(8);

    public string CoinTag => _coinTag;
    public int AmountOfCoinsToAdd => _amountOfCoinsToAdd;

    public void OnInit()
    {
        AirplaneListeners.Intact(game.PlayerAirplaneComponent!, this).OnEnter += HandleCollision;
        Vibration.Prepare(PickVibrationMs);
    }

    /// <summary>Counts a coin in any airplane state; the coin goes and its confetti stays behind, playing.</summary>
    public void HandleCollision(Transform self, Transform other)
    {
        if (!other.CompareTag(_coinTag)) return;
        Vibration.Vibrate(PickVibrationMs);
        game.PickedAmountOfCoins += _amountOfCoinsToAdd;
        var checkpoint = other.GetComponent<CheckpointComponent>()
            ?? throw new InvalidOperationException($"CoinsPickingSystem on '{GameObject.Path}': the coin '{other.GameObject.Path}' has no CheckpointComponent");
        var confetti = checkpoint.Confetti
            ?? throw new InvalidOperationException($"CheckpointComponent on '{other.GameObject.Path}': _confetti is not set");
        confetti.SetParent(null, worldPositionStays: true);
        Destroy(other.GameObject);
        // A burst may be made of several coloured effects; the whole confetti object plays.
        confetti.GameObject.GetComponentsInChildren(_effects, includeInactive: true);
        for (int i = 0; i < _effects.Count; i++) _effects[i].Play();
        _effects.Clear();
    }
}
