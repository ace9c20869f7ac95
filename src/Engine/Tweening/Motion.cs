namespace Glidepath.Engine;

/// <summary>
/// The second tween library: pitch turns of a transform, "is anything moving this object", cancel all.
/// Ticked by <see cref="MotionModule"/> of the current world, after the first library.
/// </summary>
public static class Motion
{
    private static MotionModule Module => World.Current.Module<MotionModule>();

    /// <summary>The easing of motions that set none (linear unless changed), per world.</summary>
    public static Ease DefaultEase
    {
        get => Module.DefaultEase;
        set => Module.DefaultEase = value;
    }

    /// <summary>
    /// Turns the local pitch (Euler x) from its value when the motion begins to <paramref name="angle"/>, the
    /// shortest way, over <paramref name="time"/> seconds.
    /// </summary>
    public static MotionHandle RotateX(Transform transform, float angle, float time)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new MotionHandle(Module.Rent(transform, angle, time));
    }

    public static MotionHandle RotateX(GameObject gameObject, float angle, float time)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        return RotateX(gameObject.Transform, angle, time);
    }

    public static bool IsTweening(Transform? transform) => World.CurrentOrNull?.FindModule<MotionModule>()?.IsTweening(transform) ?? false;

    public static bool IsTweening(GameObject? gameObject) => gameObject != null && IsTweening(gameObject.Transform);

    /// <summary>Stops every motion where it stands, with no completion.</summary>
    public static void CancelAll() => World.CurrentOrNull?.FindModule<MotionModule>()?.CancelAll();

    public static void Cancel(Transform transform) => World.CurrentOrNull?.FindModule<MotionModule>()?.Cancel(transform);
}
