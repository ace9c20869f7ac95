using Glidepath.Engine;

namespace Orvel;

/// <summary>
/// A component that exists once per run of the game (once per world): the first one created registers itself and
/// keeps its object across scene loads; any later one (such as the copy a scene reload brings) removes its whole object.
/// </summary>
public abstract class DontDestroySingleton<T> : Behaviour where T : DontDestroySingleton<T>
{
    /// <summary>The registered component, or null when none is registered or it has been destroyed.</summary>
    public static T? Instance => SingletonInstances.Of<T>();

    /// <summary>
    /// Takes the role or leaves. Derived classes do their work in Start, which a leaving copy never reaches;
    /// one that overrides Awake calls it first and returns when <see cref="IsDestroyed"/> is set.
    /// </summary>
    protected override void Awake()
    {
        if (SingletonInstances.Of<T>(GameObject.World) != null)
        {
            Destroy(GameObject);
            return;
        }
        SingletonInstances.Take((T)this);
        DontDestroyOnLoad(GameObject);
    }
}
