/*
 * Relays the engine's collision and trigger callbacks to four plain events, so other code can
 * follow an object's contacts without implementing the handler interfaces itself.
 */
using Glidepath.Engine;

namespace Orvel;

/// <summary>Turns the contacts of the colliders on its object into events carrying the other object's transform.</summary>
public class CollisionListener : Behaviour, ICollisionHandler, ITriggerHandler
{
    public event Action<Transform>? CollisionEnterEvent;
    public event Action<Transform>? CollisionExitEvent;
    public event Action<Transform>? TriggerEnterEvent;
    public event Action<Transform>? TriggetExitEvent;

    /// <summary>
    /// Implemented explicitly, so it is reached through the interface, not the class; with no
    /// subscriber, the call is skipped and collision.Transform isn't even read.
    /// </summary>
    void ICollisionHandler.OnCollisionEnter(Collision collision) => CollisionEnterEvent?.Invoke(collision.Transform);

    void ICollisionHandler.OnCollisionExit(Collision collision) => CollisionExitEvent?.Invoke(collision.Transform);

    void ITriggerHandler.OnTriggerEnter(Collider other) => TriggerEnterEvent?.Invoke(other.Transform);

    void ITriggerHandler.OnTriggerExit(Collider other) => TriggetExitEvent?.Invoke(other.Transform);
}
