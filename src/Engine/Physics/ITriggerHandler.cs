namespace Glidepath.Engine;

/// <summary>
/// Trigger contacts of the colliders on a behaviour's own object: a pair in which at least one collider is a
/// trigger. Called after the physics step, with the other collider.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}
