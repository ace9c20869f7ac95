using Glidepath.Engine;
using Orvel;

/// <summary>
/// Moves the airplane forward every frame and runs the timed speed change that brakes it after a landing.
/// </summary>
public class AirplaneMovementSystem : GameSystem, IUpdating, IIniting
{
    /// <summary>Forward speed in world units per second (0 to 50).</summary>
    [Setting] private float _moveSpeed = 10f;

    public float MoveSpeed => _moveSpeed;

    private TweenHandle? _changeSpeedTween;

    public void OnUpdate()
    {
        if (game.airplaneState is AirplaneState.Broken or AirplaneState.Stopped) return;
        var airplane = game.PlayerAirplane!;
        airplane.Position += airplane.Forward * (_moveSpeed * Time.DeltaTime);
    }

    /// <summary>
    /// Switches the airplane state at once and animates the speed to <paramref name="targetSpeed"/> over
    /// <paramref name="duration"/> seconds after <paramref name="delayBeforeStart"/>. With <paramref name="shakeCamera"/>
    /// the start of the speed change is the start of braking.
    /// </summary>
    public void ChangeSpeed(float targetSpeed, float duration, AirplaneState targetState, float delayBeforeStart = 0, bool shakeCamera = false)
    {
        if (game.airplaneState == AirplaneState.Broken) return;
        // One change at a time is the rule (a landing kills every tween before it brakes): its state and callbacks
        // are made once and reused, so a landing allocates nothing. A change begun while another runs gets its own.
        var change = _changeSpeedTween is { IsActive: true } ? new SpeedChange(this) : _change ??= new SpeedChange(this);
        change.shakeCamera = shakeCamera;
        game.airplaneState = targetState;
        change.airplaneMoveSpeed = _moveSpeed;
        _changeSpeedTween = Tween.To(change.GetSpeed, change.SetSpeed, targetSpeed, duration)
            .SetDelay(delayBeforeStart)
            .OnStart(change.Started)
            .OnUpdate(change.Updated)
            .OnComplete(change.Completed);
    }

    private SpeedChange? _change;

    /// <summary>Makes the speed change's state ready with the run, not at the first landing.</summary>
    public void OnInit()
    {
        _change ??= new SpeedChange(this);
        Vibration.Prepare(BrakeVibrationMs);
    }

    private const long BrakeVibrationMs = 300;

    public float GetMovingSpeed() => _moveSpeed;

    public void SetSpeed(float speed) => _moveSpeed = speed;

    public TweenHandle? GetChangeSpeedTween() => _changeSpeedTween;

    public void ResetChangeSpeedTween() => _changeSpeedTween = null;

    /// <summary>The state one speed change shares between its tween and its three callbacks.</summary>
    private sealed class SpeedChange
    {
        private readonly AirplaneMovementSystem owner;
        public float airplaneMoveSpeed;
        public bool shakeCamera;
        public readonly Func<float> GetSpeed;
        public readonly Action<float> SetSpeed;
        public readonly Action Started, Updated, Completed;

        public SpeedChange(AirplaneMovementSystem owner)
        {
            this.owner = owner;
            GetSpeed = Get;
            SetSpeed = Set;
            Started = OnStart;
            Updated = OnUpdate;
            Completed = OnComplete;
        }

        public float Get() => airplaneMoveSpeed;

        public void Set(float value) => airplaneMoveSpeed = value;

        public void OnStart()
        {
            if (!shakeCamera) return;
            Vibration.Vibrate(BrakeVibrationMs);
            var game = owner.game;
            if (game.airplaneState != AirplaneState.Broken) game.airplaneState = AirplaneState.Stopping;
            game.CameraShakeSystem?.Shake(-1);
            SetTrigger(PlayerAirplaneComponent.PassengerTriggers[0]);
        }

        public void OnUpdate() => owner._moveSpeed = airplaneMoveSpeed;

        public void OnComplete()
        {
            var game = owner.game;
            if (game.airplaneState != AirplaneState.Broken) game.airplaneState = AirplaneState.Stopped;
            SetTrigger(PlayerAirplaneComponent.PassengerTriggers[1]);
        }

        private void SetTrigger(string trigger)
        {
            foreach (var animator in owner.game.PlayerAirplaneComponent!.PeopleAnimators) animator.SetTrigger(trigger);
        }
    }
}
