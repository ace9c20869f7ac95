using System.Numerics;
using Glidepath.Engine;

/// <summary>Spins a coin about its own up axis while it waits to be picked.</summary>
public class CoinRotator : Behaviour
{
    /// <summary>Degrees per second; every coin spins at the same speed, whatever its template says.</summary>
    [Setting] private float _speed;

    public float Speed => _speed;

    protected override void Start() => _speed = 60;

    protected override void Update() => Transform.Rotate(Vector3.UnitY, _speed * Time.DeltaTime, Space.Self);
}
