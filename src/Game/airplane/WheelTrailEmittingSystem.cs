using Orvel;

/// <summary>Switches the wheel trails on when braking begins, once per run.</summary>
public class WheelTrailEmittingSystem : GameSystem, IIniting, IUpdating
{
    private bool _trailsActivated;

    public void OnInit() => _trailsActivated = false;

    public void OnUpdate()
    {
        if (game.airplaneState != AirplaneState.Stopping || _trailsActivated) return;
        var trails = game.PlayerAirplaneComponent!.WheelTrails;
        for (int i = 0; i < trails.Length; i++) trails[i].Emitting = true;
        _trailsActivated = true;
    }
}
