using System.Numerics;
using Glidepath.Engine;

namespace Orvel;

/// <summary>Small stateless helpers of the framework.</summary>
public static class FramerokExtensions
{
    /// <summary>Initialises or disposes a system when it takes part in that callback; anything else does nothing.</summary>
    public static void PerformAction<T>(IGameSystem? system) where T : IGameSystem
    {
        if (system is not T) return;
        if (typeof(T) == typeof(IIniting)) ((IIniting)system).OnInit();
        else if (typeof(T) == typeof(IDisposing)) ((IDisposing)system).OnDispose();
    }

    /// <summary>The name of an enumeration value, or null when the value has no name.</summary>
    public static string? GetName<T>(this T value) where T : struct, Enum => Enum.IsDefined(value) ? value.ToString() : null;

    public static string?[] GetNames<T>(this T[] values) where T : struct, Enum
    {
        var names = new string?[values.Length];
        for (int i = 0; i < values.Length; i++) names[i] = values[i].GetName();
        return names;
    }

    /// <summary>The reference itself while it is alive, else the first component of that type in the scene.</summary>
    public static T? FindOrUse<T>(this T? reference) where T : Component =>
        EngineObject.IsAlive(reference) ? reference : EngineObject.FindObjectOfType<T>();

    /// <summary>A random value between x (min) and y (max), both included.</summary>
    public static float FromMinMax(this Vector2 minMax) => GameRandom.Range(minMax.X, minMax.Y);
}
