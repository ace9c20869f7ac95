namespace Glidepath.Engine;

/// <summary>Contacts between two solid colliders, one of them on the behaviour's own object.</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision) { }
    void OnCollisionExit(Collision collision) { }
}
