using System.Numerics;
using Glidepath.Engine;
using Orvel;

/// <summary>
/// Owns the airplane's rotation in the air and on the road: the nose-down glide, the joystick turn, the clamps,
/// the bank of the visible airplane and the nose lift at canisters.
/// </summary>
public class AirplaneRotationSystem : GameSystem, IIniting, IUpdating
{
    /// <summary>The nose-down angle, in degrees, the airplane always comes back to in the air.</summary>
    public const float GlidePitch = 12f;
    /// <summary>Seconds in which the nose comes back down to the glide.</summary>
    public const float GlideTime = 2f;
    /// <summary>Seconds a canister's lift takes.</summary>
    public const float LiftTime = 1f;
    /// <summary>A stick deflected no further than this, on both axes, does not turn the airplane.</summary>
    public const float DeadZone = 0.1f;
    private const float MaxPitch = 60f;
    private const float MaxHeading = 30f;

    /// <summary>Kept for the designers; the joystick's vertical axis never turns the airplane.</summary>
    [Setting] private float _verticalSpeed;
    /// <summary>Degrees per second at full horizontal deflection.</summary>
    [Setting] private float _horizontalSpeed;
    /// <summary>How fast, per second, the bank follows its target.</summary>
    [Setting] private float _leanSpeed;
    /// <summary>Bank angle of the visible airplane at full bank.</summary>
    [Setting] private float _leanAngle;
    /// <summary>How far a canister lifts the nose, in degrees.</summary>
    [Setting] private float _anglePlusToRotate;
    [Setting] private string _canisterTag = "";

    private Joystick? _joystick;
    private float _leanAmount;

    public float VerticalSpeed => _verticalSpeed;
    public float HorizontalSpeed => _horizontalSpeed;
    public float LeanSpeed => _leanSpeed;
    public float LeanAngle => _leanAngle;
    public float AnglePlusToRotate => _anglePlusToRotate;
    public string CanisterTag => _canisterTag;

    /// <summary>The current bank amount, -1..1.</summary>
    public float LeanAmount => _leanAmount;

    public void OnInit()
    {
        AirplaneListeners.Intact(game.PlayerAirplaneComponent!, this).OnEnter += HandleCollision;
        _joystick = FindObjectOfType<Joystick>(includeInactive: true)
            ?? throw new InvalidOperationException($"AirplaneRotationSystem on '{GameObject.Path}': the scene has no Joystick to steer with");
    }

    public void OnUpdate()
    {
        var state = game.airplaneState;
        var root = game.PlayerAirplane!;

        if ((state is AirplaneState.Flying or AirplaneState.Broken) && !Motion.IsTweening(root))
            Motion.RotateX(root, GlidePitch, GlideTime);

        if (state is AirplaneState.Landing or AirplaneState.TakingOff or AirplaneState.Crashed or AirplaneState.Stopping)
        {
            _leanAmount = 0;
            if (state == AirplaneState.TakingOff) ResetChangeSpeedTween();
            return;
        }

        var joystick = _joystick!;
        float horizontal = joystick.Horizontal;
        if (MathF.Abs(joystick.Vertical) > DeadZone || MathF.Abs(horizontal) > DeadZone)
        {
            ResetChangeSpeedTween();
            root.Rotate(Vector3.UnitY, horizontal * _horizontalSpeed * Time.DeltaTime, Space.Self);
        }

        var euler = root.LocalEulerAngles;
        float pitch = Euler.Signed(euler.X), heading = Euler.Signed(euler.Y);
        if (state == AirplaneState.Moving)
        {
            pitch = 0;
            heading = 0;
        }
        else
        {
            pitch = Math.Clamp(pitch, -MaxPitch, MaxPitch);
            heading = Math.Clamp(heading, -MaxHeading, MaxHeading);
        }
        // A turn about the own up axis of a pitched airplane leaves a little roll; the root never keeps it.
        root.LocalEulerAngles = new Vector3(pitch, heading, 0);

        // Turning right rolls the right wing down; flying straight ahead levels the wings.
        float target = heading == 0 ? 0 : -joystick.Horizontal;
        _leanAmount = float.Lerp(_leanAmount, target, Math.Clamp(Time.DeltaTime * _leanSpeed, 0f, 1f));
        game.PlayerAirplaneComponent!.LeanTarget.LocalEulerAngles = new Vector3(0, 0, _leanAngle * _leanAmount);
    }

    /// <summary>Kills the pending braking when the nose is up: the airplane is flying again, not rolling to a stop.</summary>
    public void ResetChangeSpeedTween()
    {
        var tween = game.AirplaneMovementSystem!.GetChangeSpeedTween();
        if (tween == null) return;
        if (Euler.Signed(game.PlayerAirplane!.LocalEulerAngles.X) < 0) tween.Value.Kill();
    }

    /// <summary>A canister lifts the nose, in any state: the glide and any earlier lift give way to it.</summary>
    public void HandleCollision(Transform self, Transform other)
    {
        if (!other.CompareTag(_canisterTag)) return;
        Motion.CancelAll();
        var root = game.PlayerAirplane!;
        Motion.RotateX(root, Euler.Wrap360(root.EulerAngles.X) - _anglePlusToRotate, LiftTime);
    }
}
