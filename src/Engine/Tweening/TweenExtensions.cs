using System.Numerics;

namespace Glidepath.Engine;

/// <summary>The built-in tweens, started on their target. They need no closures, so they can start every frame.</summary>
public static class TweenExtensions
{
    /// <summary>Tweens the world height; x and z stay free for others to move.</summary>
    public static TweenHandle TweenPositionY(this Transform transform, float y, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.PositionY(transform, y, duration);
    }

    /// <summary>Tweens the world rotation to Euler angles, each axis the shortest way.</summary>
    public static TweenHandle TweenRotation(this Transform transform, Vector3 euler, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.Rotation(transform, euler, duration, local: false);
    }

    /// <summary>Tweens the local rotation to Euler angles, each axis the shortest way.</summary>
    public static TweenHandle TweenLocalRotation(this Transform transform, Vector3 euler, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.Rotation(transform, euler, duration, local: true);
    }

    /// <summary>Tweens the fill amount to <paramref name="value"/>, clamped to 0..1.</summary>
    public static TweenHandle TweenFillAmount(this IFillable target, float value, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tween.FillAmount(target, value, duration);
    }
}
