using Glidepath.Engine;
using Orvel;

/// <summary>Shows the red low-fuel border over the screen in a level with low fuel; nothing in the flight reads it.</summary>
public class ActivationLowFuelScreenSystem : GameSystem, IIniting
{
    [Setting, Required] private GameObject _redBorders = null!;

    public GameObject RedBorders => _redBorders;

    public void OnInit()
    {
        if (!game.LevelComponent!.HasLowFuel) return;
        (_redBorders ?? throw new InvalidOperationException($"ActivationLowFuelScreenSystem on '{GameObject.Path}': _redBorders is not set")).SetActive(true);
    }
}
