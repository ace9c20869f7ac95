using Glidepath.Engine;

namespace Orvel;

/// <summary>
/// One object pool, authored as a configuration asset. A template here is a file rather than live objects, so the
/// components a borrower can ask for are named by their classes.
/// </summary>
public class Pool : ConfigAsset, IPoolData
{
    /// <summary>Copies made ahead of need; bounded so a pool from elsewhere cannot make millions.</summary>
    [Range(0, 10_000)] public int capacity;
    public float poolTime;
    public bool dontDestroy;
    public Template? template;
    /// <summary>Class names of components on the template's root object, distinct; "Transform" is allowed.</summary>
    public string[] cachedComponents = [];

    [NonSerialized] private string[]? _resolvedFrom;
    [NonSerialized] private Type[] _resolved = [];

    public int Capacity => capacity;
    public float PoolTime => poolTime;
    public bool DontDestroy => dontDestroy;

    public Template Template =>
        template ?? throw new ContentException(AssetPath + ".json", null, "template", "the pool has no template to copy");

    /// <summary>The classes of <see cref="cachedComponents"/>; an unknown or repeated name is a content error naming the asset.</summary>
    public Type[] Components
    {
        get
        {
            if (!ReferenceEquals(_resolvedFrom, cachedComponents))
            {
                _resolved = Resolve(cachedComponents);
                _resolvedFrom = cachedComponents;
            }
            return _resolved;
        }
    }

    /// <summary>
    /// Authoring action: fills <see cref="cachedComponents"/> with every component of the template's root object, in
    /// the template's own order (the transform first). The template is built in a scratch world to read them.
    /// </summary>
    public void GetComponents()
    {
        var source = Template;
        // The scratch world hands the thread back to the world that was current when it goes.
        using var scratch = new World(seed: 0);
        var root = scratch.Instantiate(source);
        var names = new string[root.ComponentCount];
        for (int i = 0; i < names.Length; i++) names[i] = root.GetComponentAt(i).GetType().Name;
        cachedComponents = names;
    }

    private Type[] Resolve(string[] names)
    {
        string file = AssetPath + ".json";
        var types = new Type[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            string field = $"cachedComponents[{i}]";
            string name = names[i] ?? throw new ContentException(file, null, field, "expected a component class name");
            var type = name == nameof(Transform) ? typeof(Transform) : ContentTypes.Find(name);
            if (type == null || !typeof(Component).IsAssignableFrom(type))
                throw new ContentException(file, null, field, $"unknown component type '{name}'");
            if (Array.IndexOf(types, type, 0, i) >= 0)
                throw new ContentException(file, null, field, $"{name} is listed twice; a borrower asks for each type once");
            types[i] = type;
        }
        return types;
    }
}
