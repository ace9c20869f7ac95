/*
 * Forwards each 2D physics callback synchronously to its own event, handing on only the Transform,
 * so subscribers run inside the callback and see none of the other contact data.
 */
using Glidepath.Engine;

namespace Orvel;

/// <summary>The same as <see cref="CollisionListener"/> for the colliders of the flat (2D) physics.</summary>
public class CollisionListener2D : Behaviour, ICollisionHandler2D, ITriggerHandler2D
{
    public event Action<Transform>? CollisionEnterEvent2D;
    public event Action<Transform>? CollisionExitEvent2D;
    public event Action<Transform>? TriggerEnterEvent2D;
    public event Action<Transform>? TriggetExitEvent2D;

    void ICollisionHandler2D.OnCollisionEnter2D(Collision2D collision) => CollisionEnterEvent2D?.Invoke(collision.Transform);

    void ICollisionHandler2D.OnCollisionExit2D(Collision2D collision) => CollisionExitEvent2D?.Invoke(collision.Transform);

    /// <summary>
    /// Triggers report a Collider2D, not a Collision2D, but the event signature matches the
    /// collision ones, so one handler can subscribe to both.
    /// </summary>
    void ITriggerHandler2D.OnTriggerEnter2D(Collider2D other) => TriggerEnterEvent2D?.Invoke(other.Transform);

    void ITriggerHandler2D.OnTriggerExit2D(Collider2D other) => TriggetExitEvent2D?.Invoke(other.Transform);
}
