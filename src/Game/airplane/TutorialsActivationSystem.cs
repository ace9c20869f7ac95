using Glidepath.Engine;
using Orvel;

/// <summary>Shows the steering tutorial in the first two levels a player plays; the overlay hides itself.</summary>
public class TutorialsActivationSystem : GameSystem, IIniting
{
    /// <summary>Kept for the designers; no level shows it.</summary>
    [Setting] private GameObject? _tutorial1;
    [Setting, Required] private GameObject _tutorial2 = null!;

    public GameObject? Tutorial1 => _tutorial1;
    public GameObject Tutorial2 => _tutorial2;

    public void OnInit()
    {
        if (player.LevelScore is not (0 or 1)) return;
        (_tutorial2 ?? throw new InvalidOperationException($"TutorialsActivationSystem on '{GameObject.Path}': _tutorial2 is not set")).SetActive(true);
    }
}
