using Glidepath.Engine;

/// <summary>On every coin: the child that carries the coin's confetti, which outlives the coin when it is picked.</summary>
public class CheckpointComponent : Behaviour
{
    [Setting, Required] private Transform _confetti = null!;

    public Transform Confetti => _confetti;
}
