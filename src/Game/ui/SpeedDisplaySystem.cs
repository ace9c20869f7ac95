using System.Collections;
using Glidepath.Engine;
using Orvel;

/// <summary>
/// The speed number: it starts at an authored value and jitters around it in flight, climbs while the airplane falls
/// out of control, and sinks with the real speed while it brakes on the runway.
/// </summary>
public class SpeedDisplaySystem : GameSystem, IIniting, IUpdating
{
    [Setting] private Label _speedValueText = null!;
    /// <summary>The number shown at the start of the run, around which the flight jitter moves.</summary>
    [Setting] private float _maxDisplayedSpeed;

    private float _maxSpeed;
    private float _currentDisplayedSpeed;
    private bool _tweakingCoroutineIsStarted;
    // One wait, reset at every step, so the jitter allocates nothing while it runs.
    private readonly WaitForSeconds _wait = new(0f);

    public Label SpeedValueText => _speedValueText;
    public float MaxDisplayedSpeed => _maxDisplayedSpeed;

    public void OnInit()
    {
        Show(_maxDisplayedSpeed);
        _maxSpeed = game.AirplaneMovementSystem!.GetMovingSpeed();
        _currentDisplayedSpeed = _maxDisplayedSpeed;
        _tweakingCoroutineIsStarted = false;
    }

    public void OnUpdate()
    {
        switch (game.airplaneState)
        {
            case AirplaneState.Stopping:
                StopAllRoutines();
                ZeroSpeed();
                break;
            case AirplaneState.Crashed:
                if (!_tweakingCoroutineIsStarted) break;
                StopAllRoutines();
                StartRoutine(TweakSpeed(12, 20, 10, 9, 0.2f, 0.4f));
                _tweakingCoroutineIsStarted = false;
                break;
            case AirplaneState.Flying:
                if (_tweakingCoroutineIsStarted) break;
                StopAllRoutines();
                StartRoutine(TweakSpeed(-11, -8, 3, 16, 0.3f, 0.5f));
                _tweakingCoroutineIsStarted = true;
                break;
        }
    }

    /// <summary>Adds num1, num3, num2 and num4 in turn, forever, showing each sum for a random time between the bounds.</summary>
    public IEnumerator TweakSpeed(float num1, float num2, float num3, float num4, float minSecondsToWait, float maxSecondsToWait)
    {
        while (true)
        {
            for (int step = 0; step < 4; step++)
            {
                _currentDisplayedSpeed += step switch { 0 => num1, 1 => num3, 2 => num2, _ => num4 };
                Show(_currentDisplayedSpeed);
                _wait.Seconds = GameRandom.Range(minSecondsToWait, maxSecondsToWait);
                yield return _wait;
            }
        }
    }

    /// <summary>The braking read-out: the last shown number scaled by how much of its speed the airplane still has.</summary>
    public void ZeroSpeed() => Show(_currentDisplayedSpeed * CalculateSpeedFactor());

    public float CalculateSpeedFactor() =>
        _maxSpeed <= 0f ? 0f : Math.Clamp(game.AirplaneMovementSystem!.GetMovingSpeed() / _maxSpeed, 0f, 1f);

    private void Show(float value) => _speedValueText.SetInteger((int)MathF.Ceiling(value));
}
