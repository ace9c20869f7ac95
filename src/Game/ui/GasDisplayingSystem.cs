using Glidepath.Engine;
using Orvel;

/// <summary>
/// The fuel gauge: the airplane's height as a part of its height at the start, so it empties on the way down to the
/// runway. At first a little height is taken off so it drops faster; once nearly empty it follows the plain ratio.
/// </summary>
public class GasDisplayingSystem : GameSystem, IIniting, IUpdating
{
    private const float BrakingFillTime = 0.2f;
    private const float LateFillSpeed = 1f;

    [Setting] private Image _gasImage = null!;
    /// <summary>Seconds of each fill tween while the airplane is not braking.</summary>
    [Setting] private float _fillSpeed;
    /// <summary>Below this fill the head start ends for the rest of the run.</summary>
    [Setting] private float _fillValueToSpeedDownFilling;
    /// <summary>World units taken off the airplane's height while the gauge is fuller.</summary>
    [Setting] private float _fakeValueToSpeedUpFill;

    private float _fullDistanceToLand;
    private TweenHandle _fill;

    public Image GasImage => _gasImage;
    public float FillSpeed => _fillSpeed;
    public float FillValueToSpeedDownFilling => _fillValueToSpeedDownFilling;
    public float FakeValueToSpeedUpFill => _fakeValueToSpeedUpFill;

    public void OnInit() => _fullDistanceToLand = game.PlayerAirplane!.Position.Y;

    public void OnUpdate()
    {
        float target, duration;
        if (game.airplaneState == AirplaneState.Stopping)
        {
            target = 0f;
            duration = BrakingFillTime;
        }
        else
        {
            target = (game.PlayerAirplane!.Position.Y - _fakeValueToSpeedUpFill) / _fullDistanceToLand;
            duration = _fillSpeed;
        }
        float current = _gasImage.FillAmount;
        // One tween, started afresh toward the latest target with the latest duration (the tween clamps to 0..1).
        _fill.Kill();
        _fill = _gasImage.TweenFillAmount(target, duration);
        if (current < _fillValueToSpeedDownFilling)
        {
            _fillSpeed = LateFillSpeed;
            _fakeValueToSpeedUpFill = 0f;
        }
    }
}
