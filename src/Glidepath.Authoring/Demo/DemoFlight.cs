using Glidepath.Engine;

namespace Glidepath.Authoring.Demo;

/// <summary>Flies the demo airplane: forward, gently down, banked right and turning right.</summary>
public sealed class DemoFlight : Behaviour
{
    public float speed = 14f;
    public float sinkRate = 0.6f;
    /// <summary>Negative roll about Z puts the right wing down.</summary>
    public float bank = -25f;
    public float turnRate = 5f;

    private float _heading;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _heading += turnRate * dt;
        Transform.LocalEulerAngles = new System.Numerics.Vector3(0, _heading, bank);
        var forward = Transform.Forward;
        forward.Y = 0;
        Transform.Position += System.Numerics.Vector3.Normalize(forward) * speed * dt + new System.Numerics.Vector3(0, -sinkRate * dt, 0);
    }
}
