using System.Reflection;
using System.Runtime.CompilerServices;

namespace Glidepath.Engine;

/// <summary>
/// Finds the classes that content names by their simple class name: every concrete component and configuration
/// asset, and the concrete classes a polymorphic field may hold. Assemblies that reference the engine are scanned
/// on first use; the host registers the game assembly explicitly, since .NET loads it lazily.
/// Two content classes with one name are an error, never a silent pick.
/// </summary>
public static class ContentTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly Dictionary<string, Type> Named = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> AllClasses = new(StringComparer.Ordinal);
    private static bool _domainScanned;

    /// <summary>Adds every content class of the assembly; throws when a name is already taken by another class.</summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate) RegisterLocked(assembly);
    }

    /// <summary>The component or configuration asset class of this simple name, or null.</summary>
    public static Type? Find(string name)
    {
        lock (Gate)
        {
            EnsureDomainScanned();
            return Named.TryGetValue(name, out var type) ? type : null;
        }
    }

    /// <summary>
    /// The concrete class of this simple name that can stand in a field of <paramref name="baseType"/>.
    /// Throws when more than one fits.
    /// </summary>
    public static Type? FindAssignable(string name, Type baseType)
    {
        lock (Gate)
        {
            EnsureDomainScanned();
            if (!AllClasses.TryGetValue(name, out var candidates)) return null;
            Type? found = null;
            foreach (var t in candidates)
            {
                if (!baseType.IsAssignableFrom(t)) continue;
                if (found != null)
                    throw new InvalidOperationException($"Two classes named '{name}' fit {baseType.Name}: {found.FullName} and {t.FullName}");
                found = t;
            }
            return found;
        }
    }

    /// <summary>Every component and configuration asset class, by name.</summary>
    public static IReadOnlyList<Type> ContentClasses()
    {
        lock (Gate)
        {
            EnsureDomainScanned();
            var types = new List<Type>(Named.Values);
            types.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
            return types;
        }
    }

    /// <summary>The concrete classes, by name, that can stand in a field of <paramref name="baseType"/>.</summary>
    public static IReadOnlyList<Type> ConcreteClasses(Type baseType)
    {
        lock (Gate)
        {
            EnsureDomainScanned();
            var types = new List<Type>();
            foreach (var list in AllClasses.Values)
                foreach (var t in list)
                    if (baseType.IsAssignableFrom(t)) types.Add(t);
            types.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
            return types;
        }
    }

    /// <summary>The names a file may give where a class of <paramref name="baseType"/> is wanted (for "did you mean").</summary>
    internal static List<string> NamesFor(Type baseType)
    {
        var names = new List<string>();
        bool named = typeof(Component).IsAssignableFrom(baseType) || typeof(ConfigAsset).IsAssignableFrom(baseType);
        foreach (var t in named ? ContentClasses() : ConcreteClasses(baseType))
            if (baseType.IsAssignableFrom(t)) names.Add(t.Name);
        return names;
    }

    public static bool IsContentClass(Type type) =>
        !type.IsAbstract && !type.IsGenericTypeDefinition && !type.ContainsGenericParameters &&
        (typeof(Component).IsAssignableFrom(type) || typeof(ConfigAsset).IsAssignableFrom(type)) &&
        type != typeof(Transform);

    private static void EnsureDomainScanned()
    {
        if (_domainScanned) return;
        _domainScanned = true;
        var engine = typeof(Component).Assembly;
        RegisterLocked(engine);
        string engineName = engine.GetName().Name!;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                if (reference.Name != engineName) continue;
                RegisterLocked(assembly);
                break;
            }
        }
    }

    private static void RegisterLocked(Assembly assembly)
    {
        if (!Scanned.Add(assembly)) return;
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }

        // Check every name first, so a clash leaves the registry as it was.
        var adding = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in types)
        {
            if (type == null || !IsContentClass(type)) continue;
            if (Named.TryGetValue(type.Name, out var existing) || adding.TryGetValue(type.Name, out existing))
            {
                Scanned.Remove(assembly);
                throw new InvalidOperationException(
                    $"Two content classes are named '{type.Name}': {existing.FullName} ({existing.Assembly.GetName().Name}) and {type.FullName} ({assembly.GetName().Name}); content names classes by simple name, so rename one");
            }
            adding.Add(type.Name, type);
        }
        foreach (var (name, type) in adding) Named.Add(name, type);

        foreach (var type in types)
        {
            if (type == null || !type.IsClass || type.IsAbstract || type.ContainsGenericParameters) continue;
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.Contains('<')) continue;
            if (!AllClasses.TryGetValue(type.Name, out var list)) AllClasses[type.Name] = list = new List<Type>(1);
            list.Add(type);
        }
    }
}
