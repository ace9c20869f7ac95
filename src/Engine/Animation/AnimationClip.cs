using System.Numerics;

namespace Glidepath.Engine;

public enum AnimationClipKind
{
    /// <summary>Holds the rest pose (an idle state).</summary>
    None,
    /// <summary>Rises and falls by the amplitude.</summary>
    Bob,
    /// <summary>Jitters sideways and rolls, fading out over the length when one is set.</summary>
    Shake,
    /// <summary>Sinks by the amplitude and leans forward by the angle over the length, then holds.</summary>
    Sit,
    /// <summary>Steps up at each footfall and sways from side to side.</summary>
    Walk,
}

/// <summary>
/// A small procedural animation: an offset of position and rotation from the object's rest pose over time.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClipKind kind;
    // Bounded so that no clip throws an object to infinity or spins it faster than a frame can show.
    /// <summary>Units of movement.</summary>
    [Range(-1000, 1000)] public float amplitude = 0.05f;
    /// <summary>Degrees of rotation.</summary>
    [Range(-3600, 3600)] public float angle = 5f;
    /// <summary>Cycles per second.</summary>
    [Range(0, 1000)] public float frequency = 1f;
    /// <summary>Seconds for a clip that settles or fades (sit, shake); 0 for endless.</summary>
    [Range(0, 1e6)] public float length;

    /// <summary>The offset from the rest pose <paramref name="time"/> seconds into the clip.</summary>
    public void Sample(float time, out Vector3 position, out Vector3 euler)
    {
        float phase = 2f * MathF.PI * frequency * time;
        switch (kind)
        {
            case AnimationClipKind.Bob:
                position = new Vector3(0, amplitude * MathF.Sin(phase), 0);
                euler = Vector3.Zero;
                return;
            case AnimationClipKind.Shake:
                {
                    float fade = length > 0 ? Math.Max(0f, 1f - time / length) : 1f;
                    // Three unrelated rates so the jitter does not look like a plain wobble.
                    position = new Vector3(amplitude * fade * MathF.Sin(phase), 0.5f * amplitude * fade * MathF.Sin(phase * 1.37f + 1.1f), 0);
                    euler = new Vector3(0, 0, angle * fade * MathF.Sin(phase * 0.83f + 2.3f));
                    return;
                }
            case AnimationClipKind.Sit:
                {
                    float p = length > 0 ? Math.Clamp(time / length, 0f, 1f) : 1f;
                    p = p * p * (3f - 2f * p);
                    position = new Vector3(0, -amplitude * p, 0);
                    euler = new Vector3(angle * p, 0, 0);
                    return;
                }
            case AnimationClipKind.Walk:
                {
                    float s = MathF.Sin(phase);
                    position = new Vector3(0, amplitude * MathF.Abs(s), 0);
                    euler = new Vector3(0, 0, angle * s);
                    return;
                }
            default:
                position = Vector3.Zero;
                euler = Vector3.Zero;
                return;
        }
    }
}
