using Glidepath.Engine;
using Orvel;

/// <summary>Picks the coins the intact airplane flies through: a short vibration, the tally, a burst of confetti.</summary>
public class CoinsPickingSystem : GameSystem, IIniting
{
    private const long PickVibrationMs = 50;

    [Setting] private string _coinTag = "";
    [Setting] private int _amountOfCoinsToAdd;

    public string CoinTag => _coinTag;
    public int AmountOfCoinsToAdd => _amountOfCoinsToAdd;

    public void OnInit() => AirplaneListeners.Intact(game.PlayerAirplaneComponent!, this).OnEnter += HandleCollision;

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
        var effects = confetti.GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        for (int i = 0; i < effects.Length; i++) effects[i].Play();
    }
}
