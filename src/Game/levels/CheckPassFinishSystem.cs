using Glidepath.Engine;
using Orvel;

/// <summary>Marks the finish gates as passed when the airplane leaves their trigger volume.</summary>
public class CheckPassFinishSystem : GameSystem, IIniting
{
    /// <summary>The tag of the finish gates in every level.</summary>
    public const string GatesTag = "Gates";

    public void OnInit() => AirplaneListeners.Intact(game.PlayerAirplaneComponent!, this).OnExit += HandleCollision;

    public void HandleCollision(Transform self, Transform other)
    {
        if (other.CompareTag(GatesTag)) game.PassedFinish = true;
    }
}
