using System.Reflection;

namespace Glidepath.Engine;

/// <summary>
/// A service of the world with its own places in the frame: the UI in the early phase, physics after the fixed
/// updates, the tweens and animators after the routines, the camera rig after the late updates. Those places
/// are set in one table in <see cref="World"/>; a module the table does not name (one of the game's) runs
/// at the place the table keeps for other modules in each phase it hooks, in the order the modules were made.
/// </summary>
public abstract class WorldModule
{
    public World World { get; internal set; } = null!;

    /// <summary>Once per frame, before the fixed steps: input has been written and time has advanced.</summary>
    protected internal virtual void EarlyUpdate() { }

    /// <summary>Once per fixed step, after every FixedUpdate.</summary>
    protected internal virtual void FixedStep() { }

    /// <summary>Once per frame, after Update and the routines.</summary>
    protected internal virtual void Update() { }

    /// <summary>Once per frame, after every LateUpdate.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Called when the world is disposed.</summary>
    protected internal virtual void Shutdown() { }

    internal static bool Overrides(Type type, string hook)
    {
        var method = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method != null && method.DeclaringType != typeof(WorldModule);
    }
}
