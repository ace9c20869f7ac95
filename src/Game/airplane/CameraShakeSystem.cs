using System.Collections;
using System.Numerics;
using Glidepath.Engine;
using Orvel;

/// <summary>Shakes the follow cameras with a fade-in, a hold and a fade-out when braking begins.</summary>
public class CameraShakeSystem : GameSystem, IIniting
{
    private const float FullStrength = 0.85f;
    private const float FullFrequency = 8.5f;

    /// <summary>Duration of a shake when the caller gives none, 0.25 to 15 seconds.</summary>
    public float shakeDuration = 1f;
    /// <summary>x: fraction of the duration after which the fade-in ends; y: fraction after which the fade-out begins.</summary>
    public Vector2 shakeFadeSettings = new(0.2f, 0.8f);

    private Routine? shaking;
    private readonly List<CameraNoise> noises = new();

    public void OnInit()
    {
        foreach (var camera in game.PlayerAirplaneComponent!.Cameras)
            noises.Add(camera.GetComponent<CameraNoise>()
                       ?? throw new InvalidOperationException($"Follow camera '{camera.GameObject.Path}' has no CameraNoise"));
        UpdateShakeSettings(0);
    }

    /// <summary>Starts a shake; a negative duration means <see cref="shakeDuration"/>. A new shake replaces the running one.</summary>
    public void Shake(float duration = -1)
    {
        if (shaking != null)
        {
            StopRoutine(shaking);
            shaking = null;
        }
        if (duration < 0) duration = shakeDuration;
        shaking = StartRoutine(Shaking(duration));
    }

    public void UpdateShakeSettings(float value)
    {
        float t = Math.Clamp(value, 0f, 1f);
        foreach (var noise in noises)
        {
            noise.AmplitudeGain = FullStrength * t;
            noise.FrequencyGain = FullFrequency * t;
        }
    }

    /// <summary>Stops the running shake where it is; the intensity stays until <see cref="UpdateShakeSettings"/>.</summary>
    public void StopShaking()
    {
        if (shaking != null) StopRoutine(shaking);
    }

    // One wait for every shake: only one shake runs at a time, and it reads the wait as it yields it.
    private readonly WaitForSecondsRealtime _hold = new(0f);

    public IEnumerator Shaking(float duration)
    {
        float fadeIn = duration * shakeFadeSettings.X;
        float fadeOut = duration * (1 - shakeFadeSettings.Y);
        float constantDuration = duration * (shakeFadeSettings.Y - shakeFadeSettings.X);
        float value = 0;
        do
        {
            value = Step(value, fadeIn);
            UpdateShakeSettings(value);
            yield return null;
        } while (value < 1);
        _hold.Seconds = constantDuration;
        yield return _hold;
        value = 0;
        do
        {
            value = Step(value, fadeOut);
            UpdateShakeSettings(1 - value);
            yield return null;
        } while (value < 1);
        shaking = null;
    }

    /// <summary>One frame of a fade. A zero-length fade in a frame of zero time completes at once rather than stalling on 0/0.</summary>
    private static float Step(float value, float length)
    {
        float next = value + Time.DeltaTime / length;
        return float.IsNaN(next) ? 1f : Math.Clamp(next, 0f, 1f);
    }
}
