using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// One solid 2D contact as the receiving object sees it: the other collider, the point of the other collider
/// nearest to the receiver's centre, and the normal pointing from the other collider toward the receiver.
/// </summary>
public readonly struct Collision2D
{
    public Collision2D(Collider2D collider, Vector2 point, Vector2 normal)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
    }

    public Collider2D Collider { get; }
    public Vector2 Point { get; }
    public Vector2 Normal { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}
