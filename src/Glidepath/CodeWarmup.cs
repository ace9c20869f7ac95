using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Glidepath;

/// <summary>
/// Compiles the game's own code on a background thread while the window opens and the menu shows, so the frame
/// that starts the first flight runs compiled code instead of waiting for the compiler method by method. It only
/// compiles: it runs nothing of the game and touches none of its state.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public |
        BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Whether compiling ahead saves the first flight anything: not where the build compiled the game ahead of time
    /// (a published ReadyToRun build says so in its metadata).
    /// </summary>
    public static bool Needed { get; } = !CompiledAhead(typeof(CodeWarmup).Assembly);

    public static bool CompiledAhead(Assembly assembly)
    {
        foreach (var meta in assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (meta.Key == "Glidepath.CompiledAhead" && meta.Value == "true") return true;
        return false;
    }

    public static Thread Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() => Warm(assemblies)) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    private static void Warm(Assembly[] assemblies)
    {
        try
        {
            WarmDates();
            Compile(assemblies);
        }
        catch (Exception)
        {
            // Only time is at stake: whatever is not compiled here is compiled on its first call, as always.
        }
    }

    /// <summary>
    /// The first level load of a launch writes and reads dates in the player's culture; the first use of a culture
    /// loads its data, which is slow enough to show as a hitch, so it is loaded here. Nothing is kept.
    /// </summary>
    private static void WarmDates()
    {
        var now = DateTime.Now;
        string local = now.ToString("G", CultureInfo.CurrentCulture);
        DateTime.TryParse(local, CultureInfo.CurrentCulture, DateTimeStyles.None, out _);
        _ = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);
    }

    /// <summary>Compiles every method with a body of every non-generic type; returns how many.</summary>
    public static int Compile(IEnumerable<Assembly> assemblies)
    {
        int compiled = 0;
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var type in types)
            {
                if (type == null || type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(Declared)) compiled += Prepare(method) ? 1 : 0;
                foreach (var constructor in type.GetConstructors(Declared)) compiled += Prepare(constructor) ? 1 : 0;
            }
        }
        return compiled;
    }

    private static bool Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return false;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception)
        {
            return false; // a method the runtime cannot compile ahead is compiled on its first call, as always
        }
    }
}
