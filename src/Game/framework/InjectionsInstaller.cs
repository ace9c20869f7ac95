using System.Reflection;
using Glidepath.Engine;

namespace Orvel;

/// <summary>Fills every reference slot of every system whose type fits one of the shared records, by type alone.</summary>
public class InjectionsInstaller : Behaviour
{
    /// <summary>Injected after the three standard records.</summary>
    public ConfigAsset[] additionalInjections = [];

    private static readonly Dictionary<Type, FieldInfo[]> SlotCache = new();

    public void Inject(IEnumerable<GameSystem>? systems, object?[]? injections)
    {
        if (injections == null || injections.Length == 0 || systems == null) return;
        var list = systems as IReadOnlyCollection<GameSystem> ?? systems.ToList();
        Process(list, injections);
        Process(list, additionalInjections);
    }

    public void Process(IEnumerable<GameSystem> systems, object?[] injections)
    {
        foreach (var system in systems)
        {
            foreach (var slot in SlotsOf(system.GetType()))
            {
                for (int i = 0; i < injections.Length; i++)
                {
                    var injection = injections[i]
                        ?? throw new ArgumentNullException(nameof(injections), $"InjectionsInstaller: injection {i} is empty (while filling {system.GetType().Name}.{slot.Name})");
                    if (slot.FieldType.IsInstanceOfType(injection)) slot.SetValue(system, injection);
                }
            }
        }
    }

    /// <summary>
    /// The reference fields a system offers: every field its own class declares, and the inherited ones that are
    /// public or visible to subclasses, in field order (own class first).
    /// </summary>
    internal static FieldInfo[] SlotsOf(Type type)
    {
        lock (SlotCache)
        {
            if (SlotCache.TryGetValue(type, out var cached)) return cached;
            var slots = new List<FieldInfo>();
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in type.GetFields(flags))
                if (!f.FieldType.IsValueType) slots.Add(f);
            for (var t = type.BaseType; t != null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(flags))
                    if (!f.FieldType.IsValueType && (f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly)) slots.Add(f);
            var result = slots.ToArray();
            SlotCache[type] = result;
            return result;
        }
    }
}
