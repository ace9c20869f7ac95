using System.Numerics;

namespace Glidepath.Engine;

internal enum TweenKind : byte
{
    Float,
    PositionY,
    Rotation,
    LocalRotation,
    Fill,
}

/// <summary>
/// One pooled tween of the first library. Handles refer to it with a generation number, so a handle kept after
/// the tween ended never reaches the next tween that reuses this object.
/// </summary>
internal sealed class TweenCore : IPooledTween
{
    public TweenModule Module = null!;
    public int Generation;
    public bool Alive { get; set; }
    public bool Playing;
    public TweenKind Kind;
    public Ease Ease;
    public float Duration, Delay, Elapsed;
    public object? Target;
    public Func<float>? Getter;
    public Action<float>? Setter;
    public Transform? Transform;
    public IFillable? Fillable;
    public float From, To;
    public Vector3 FromEuler, DeltaEuler, ToEuler;
    public Action? OnStart, OnUpdate, OnComplete;

    /// <summary>Ends the tween: old handles go stale and the references it held are let go.</summary>
    public void Die()
    {
        Alive = false;
        Generation++;
        Target = null;
        Getter = null;
        Setter = null;
        Transform = null;
        Fillable = null;
        OnStart = OnUpdate = OnComplete = null;
    }

    /// <summary>Reads the start values, once the delay is over.</summary>
    public void Begin()
    {
        Playing = true;
        switch (Kind)
        {
            case TweenKind.Float:
                From = Getter!();
                break;
            case TweenKind.PositionY:
                From = Transform!.Position.Y;
                break;
            case TweenKind.Rotation:
                BeginRotation(Transform!.EulerAngles);
                break;
            case TweenKind.LocalRotation:
                BeginRotation(Transform!.LocalEulerAngles);
                break;
            case TweenKind.Fill:
                From = Fillable!.FillAmount;
                break;
        }
    }

    private void BeginRotation(Vector3 current)
    {
        // Each axis turns the shortest way: 350 to 10 is +20, not -340.
        FromEuler = current;
        DeltaEuler = new Vector3(
            Euler.DeltaAngle(current.X, ToEuler.X),
            Euler.DeltaAngle(current.Y, ToEuler.Y),
            Euler.DeltaAngle(current.Z, ToEuler.Z));
    }

    /// <summary>Writes the value for eased progress <paramref name="e"/>; at 1 the exact end value.</summary>
    public void Apply(float e, bool end)
    {
        float value = end ? To : From + (To - From) * e;
        switch (Kind)
        {
            case TweenKind.Float:
                Setter!(value);
                break;
            case TweenKind.PositionY:
                {
                    var p = Transform!.Position;
                    p.Y = value;
                    Transform.Position = p;
                    break;
                }
            case TweenKind.Rotation:
                Transform!.Rotation = Euler.ToQuaternion(end ? ToEuler : FromEuler + DeltaEuler * e);
                break;
            case TweenKind.LocalRotation:
                Transform!.LocalRotation = Euler.ToQuaternion(end ? ToEuler : FromEuler + DeltaEuler * e);
                break;
            case TweenKind.Fill:
                Fillable!.FillAmount = value;
                break;
        }
    }

    public bool TargetDestroyed => Target is EngineObject { IsDestroyed: true };
}
