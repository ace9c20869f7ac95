/*
 * Take files a component under its role's class in its own world's table, and Of looks it up
 * there, giving null once that component is destroyed.
 */
using Glidepath.Engine;

namespace Orvel;

/// <summary>The components that hold each singleton role in one world, by the role's class.</summary>
internal sealed class SingletonInstances : WorldModule
{
    private readonly Dictionary<Type, Behaviour> _roles = new();

    public static T? Of<T>() where T : Behaviour => World.CurrentOrNull is { } world ? Of<T>(world) : null;

    public static T? Of<T>(World world) where T : Behaviour =>
        world.FindModule<SingletonInstances>() is { } roles && roles._roles.TryGetValue(typeof(T), out var holder) && EngineObject.IsAlive(holder)
            ? (T)holder
            : null;

    /// <summary>
    /// Replaces any earlier holder unchecked, so callers first make sure that Of gives null.
    /// </summary>
    public static void Take<T>(T holder) where T : Behaviour => holder.GameObject.World.Module<SingletonInstances>()._roles[typeof(T)] = holder;
}
