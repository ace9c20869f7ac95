using Glidepath.Engine;

namespace Orvel;

/// <summary>
/// A component of which the first one created is the class-wide <see cref="Instance"/> of its world. A later one
/// stays alive but is not registered; the first keeps the role until it is destroyed.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    /// <summary>The registered component, or null when none is registered or it has been destroyed.</summary>
    public static T? Instance => SingletonInstances.Of<T>();

    /// <summary>Registers this component when the role is free. Derived classes that override it call it first.</summary>
    protected override void Awake()
    {
        if (SingletonInstances.Of<T>(GameObject.World) == null) SingletonInstances.Take((T)this);
    }
}
