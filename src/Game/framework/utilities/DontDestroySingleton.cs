using Glidepath.Engine;

namespace Orvel;

/// <summary>
/// A component that exists once per application run: the first one created registers itself and keeps its
/// object across scene loads; any later one (such as the copy a scene reload brings) removes its whole object.
/// </summary>
public abstract class DontDestroySingleton<T> : Behaviour where T : DontDestroySingleton<T>
{
    private static T? instance;

    static DontDestroySingleton() => SingletonInstances.Track(() => instance = null);

    /// <summary>The registered component, or null when none is registered or it has been destroyed.</summary>
    public static T? Instance => IsAlive(instance) ? instance : null;

    /// <summary>
    /// Takes the role or leaves. Derived classes do their work in Start, which a leaving copy never reaches;
    /// one that overrides Awake calls it first and returns when <see cref="IsDestroyed"/> is set.
    /// </summary>
    protected override void Awake()
    {
        if (IsAlive(instance))
        {
            Destroy(GameObject);
            return;
        }
        instance = (T)this;
        DontDestroyOnLoad(GameObject);
    }
}
