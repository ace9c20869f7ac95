using Glidepath.Engine;

/// <summary>One win plate on the runway: the coins of a run that stops over it are multiplied by its multiplier.</summary>
public class WinPlateComponent : Behaviour
{
    [Setting] private int _multiplier = 1;

    public int Multiplier => _multiplier;
}
