using System.Numerics;
using Glidepath.Engine;
using Orvel;

/// <summary>
/// Settles the airplane onto the road when its root touches it and hands over to the timed braking; a nose lifted
/// while rolling sends it back into the air.
/// </summary>
public class AirplaneLandingSystem : GameSystem, IIniting, IFixedUpdating
{
    private const float TakeoffSpeed = 25f;
    private const float TakeoffPitch = -11f;
    private const float TakeoffTime = 0.5f;

    /// <summary>The world height the descent brings the airplane root to, whatever the road's own height.</summary>
    [Setting] private float _distanceAboveRoad;
    [Setting] private float _timeToLand;
    [Setting] private float _timeToStop;
    [Setting] private float _delayBeforeStopping;
    /// <summary>Kept for the designers; the take-off has fixed timing.</summary>
    [Setting] private float _timeToTakeoff;
    /// <summary>Kept for the designers; the braking shake takes its length from the camera shake.</summary>
    [Setting] private float _cameraShakeDuration;
    [Setting] private string _roadTag = "";
    /// <summary>Kept for the designers; no road is told apart for take-off.</summary>
    [Setting] private string _roadTakeoffTag = "";

    private Action? _startBraking;

    public float DistanceAboveRoad => _distanceAboveRoad;
    public float TimeToLand => _timeToLand;
    public float TimeToStop => _timeToStop;
    public float DelayBeforeStopping => _delayBeforeStopping;
    public float TimeToTakeoff => _timeToTakeoff;
    public float CameraShakeDuration => _cameraShakeDuration;
    public string RoadTag => _roadTag;
    public string RoadTakeoffTag => _roadTakeoffTag;

    public void OnInit()
    {
        AirplaneListeners.Root(game.PlayerAirplane!, this).OnEnter += Land;
        _startBraking = StartBraking;
    }

    public void OnFixedUpdate()
    {
        if (game.airplaneState != AirplaneState.Moving) return;
        var root = game.PlayerAirplane!;
        var euler = root.LocalEulerAngles;
        if (Euler.Signed(euler.X) >= 0) return;
        game.airplaneState = AirplaneState.TakingOff;
        game.AirplaneMovementSystem!.SetSpeed(TakeoffSpeed);
        root.TweenRotation(new Vector3(TakeoffPitch, euler.Y, euler.Z), TakeoffTime);
    }

    /// <summary>Starts the landing on a road contact; a later contact while rolling or climbing starts it again.</summary>
    public void Land(Transform self, Transform other)
    {
        if (game.airplaneState is AirplaneState.Landing or AirplaneState.Crashed) return;
        if (!other.CompareTag(_roadTag)) return;
        game.airplaneState = AirplaneState.Landing;
        Motion.CancelAll();
        // Also ends the braking of an earlier landing and a take-off turn still running.
        Tween.KillAll(false);
        var root = game.PlayerAirplane!;
        root.TweenPositionY(_distanceAboveRoad, _timeToLand).OnComplete(_startBraking!);
        root.TweenRotation(Vector3.Zero, _timeToLand);
        game.PlayerAirplaneComponent!.LeanTarget.TweenLocalRotation(Vector3.Zero, _timeToLand);
    }

    private void StartBraking() =>
        game.AirplaneMovementSystem!.ChangeSpeed(0, _timeToStop, AirplaneState.Moving, _delayBeforeStopping, true);
}
