namespace Glidepath.Engine;

/// <summary>Contacts between two solid 2D colliders, one of them on the behaviour's own object.</summary>
public interface ICollisionHandler2D
{
    void OnCollisionEnter2D(Collision2D collision) { }
    void OnCollisionExit2D(Collision2D collision) { }
}
