namespace Glidepath.Engine;

/// <summary>
/// Trigger contacts of the 2D colliders on a behaviour's own object (a pair in which at least one is a trigger),
/// called after the 2D physics step with the other collider.
/// </summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerStay2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}
