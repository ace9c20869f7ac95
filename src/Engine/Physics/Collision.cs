using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// One solid contact as the receiving object sees it: the other collider, a point on the other collider
/// nearest to the receiver, and the normal pointing from the other collider toward the receiver.
/// </summary>
public readonly struct Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
    }

    public Collider Collider { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}
