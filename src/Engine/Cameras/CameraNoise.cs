using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// Handheld-style shake for the virtual camera on the same object: smooth noise on position (in the camera's
/// own axes) and rotation. The profile (amplitudes, frequency) belongs to the camera; the gains scale it.
/// Gains of 0 leave the rig pose exactly as it is.
/// </summary>
public sealed class CameraNoise : Behaviour
{
    /// <summary>How far the noise moves the camera, as a factor on the profile's amplitudes.</summary>
    public float amplitudeGain = 1f;
    /// <summary>How fast the noise moves, as a factor on the profile's frequency.</summary>
    public float frequencyGain = 1f;
    /// <summary>Peak offset in world units along the camera's right, up and forward axes.</summary>
    public Vector3 positionAmplitude = new(0.15f, 0.15f, 0.05f);
    /// <summary>Peak turn in degrees about the camera's X (pitch), Y (heading) and Z (roll) axes.</summary>
    public Vector3 rotationAmplitude = new(1.5f, 1.5f, 1f);
    /// <summary>Noise cycles per second at a frequency gain of 1.</summary>
    public float frequency = 1f;
    /// <summary>Picks the noise pattern; equal seeds shake alike.</summary>
    public int seed;

    [NonSerialized] private float _phase;

    public float AmplitudeGain { get => amplitudeGain; set => amplitudeGain = value; }
    public float FrequencyGain { get => frequencyGain; set => frequencyGain = value; }

    /// <summary>The noise time, advanced by scaled time times the frequency; a paused game holds the shake still.</summary>
    public float Phase { get => _phase; set => _phase = value; }

    protected override void OnEnable()
    {
        var vcam = GetComponent<VirtualCamera>();
        if (vcam != null) vcam.Noise = this;
        // The noise's table is made with the scene that shakes, not at its first shake in the middle of a flight.
        PerlinNoise.Sample(0f);
    }

    protected override void OnDisable()
    {
        var vcam = GetComponent<VirtualCamera>();
        if (vcam != null && vcam.Noise == this) vcam.Noise = null;
    }

    /// <summary>Advancing the phase (not multiplying time) keeps the shake smooth when the frequency gain changes.</summary>
    internal void Advance(float deltaTime) => _phase += deltaTime * frequency * frequencyGain;

    /// <summary>The offsets for the current phase: position in the camera's axes, rotation to apply after the rig's.</summary>
    public void Evaluate(out Vector3 localOffset, out Quaternion rotationOffset)
    {
        if (amplitudeGain == 0f)
        {
            localOffset = Vector3.Zero;
            rotationOffset = Quaternion.Identity;
            return;
        }
        // Each channel reads the same noise far from the others, and off the whole numbers where it is 0.
        float s = seed * 37.17f + 0.31f;
        var p = new Vector3(
            PerlinNoise.Sample(_phase + s),
            PerlinNoise.Sample(_phase + s + 11.3f),
            PerlinNoise.Sample(_phase + s + 23.9f));
        var r = new Vector3(
            PerlinNoise.Sample(_phase + s + 41.7f),
            PerlinNoise.Sample(_phase + s + 57.1f),
            PerlinNoise.Sample(_phase + s + 73.3f));
        localOffset = p * positionAmplitude * amplitudeGain;
        rotationOffset = Euler.ToQuaternion(r * rotationAmplitude * amplitudeGain);
    }
}
