using Glidepath.Engine;
using Orvel;

/// <summary>
/// Moves the airplane forward every frame and runs the timed speed change that brakes it after a landing.
/// </summary>
public class AirplaneMovementSystem : GameSystem, IUpdating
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
        var change = new SpeedChange(this, shakeCamera);
        if (game.airplaneState == AirplaneState.Broken) return;
        game.airplaneState = targetState;
        change.airplaneMoveSpeed = _moveSpeed;
        _changeSpeedTween = Tween.To(change.Get, change.Set, targetSpeed, duration)
            .SetDelay(delayBeforeStart)
            .OnStart(change.OnStart)
            .OnUpdate(change.OnUpdate)
            .OnComplete(change.OnComplete);
    }

    public float GetMovingSpeed() => _moveSpeed;

    public void SetSpeed(float speed) => _moveSpeed = speed;

    public TweenHandle? GetChangeSpeedTween() => _changeSpeedTween;

    public void ResetChangeSpeedTween() => _changeSpeedTween = null;

    /// <summary>The state one speed change shares between its tween and its three callbacks.</summary>
    private sealed class SpeedChange(AirplaneMovementSystem owner, bool shakeCamera)
    {
        public float airplaneMoveSpeed;
        public readonly bool shakeCamera = shakeCamera;

        public float Get() => airplaneMoveSpeed;

        public void Set(float value) => airplaneMoveSpeed = value;

        public void OnStart()
        {
            if (!shakeCamera) return;
            Vibration.Vibrate(300);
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
