using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// The first tween library: float tweens through a getter and a setter, and built-in tweens of a transform's
/// height and rotation and of a fill amount. Ticked by <see cref="TweenModule"/> of the current world.
/// </summary>
public static class Tween
{
    private static TweenModule Module => World.Current.Module<TweenModule>();

    /// <summary>The easing of tweens that set none (out-quad unless changed), per world.</summary>
    public static Ease DefaultEase
    {
        get => Module.DefaultEase;
        set => Module.DefaultEase = value;
    }

    /// <summary>Tweens a float from the getter's value when playing begins to <paramref name="endValue"/>.</summary>
    public static TweenHandle To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = Module.Rent(TweenKind.Float, duration, null);
        c.Getter = getter;
        c.Setter = setter;
        c.To = endValue;
        return new TweenHandle(c);
    }

    internal static TweenHandle PositionY(Transform transform, float y, float duration)
    {
        var c = Module.Rent(TweenKind.PositionY, duration, transform);
        c.Transform = transform;
        c.To = y;
        return new TweenHandle(c);
    }

    internal static TweenHandle Rotation(Transform transform, Vector3 euler, float duration, bool local)
    {
        var c = Module.Rent(local ? TweenKind.LocalRotation : TweenKind.Rotation, duration, transform);
        c.Transform = transform;
        c.ToEuler = euler;
        return new TweenHandle(c);
    }

    internal static TweenHandle FillAmount(IFillable target, float value, float duration)
    {
        var c = Module.Rent(TweenKind.Fill, duration, target);
        c.Fillable = target;
        c.To = Math.Clamp(value, 0f, 1f);
        return new TweenHandle(c);
    }

    /// <summary>Kills every tween; safe inside a tween's own callback. Returns how many were running.</summary>
    public static int KillAll(bool complete = false) => World.CurrentOrNull?.Module<TweenModule>().KillAll(complete) ?? 0;

    /// <summary>Kills the tweens whose target is <paramref name="target"/>. Returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Module.Kill(target, complete);

    /// <summary>True while a tween with this target waits out its delay or plays.</summary>
    public static bool IsTweening(object? target) => Module.IsTweening(target);
}
