namespace Glidepath.Engine;

/// <summary>
/// A component told when its object's world placement changes after it was last read (through
/// <see cref="Transform.PoseListeners"/>), so a structure that keeps still things apart learns at once that one moved.
/// </summary>
internal interface IPoseListener
{
    void PoseChanged();
}
