namespace Orvel;

/// <summary>
/// One value per type. Every operation is keyed by its type argument, not by the run-time type of the value.
/// </summary>
public class TypeRepository<TValue> where TValue : class
{
    private readonly Dictionary<Type, TValue> dataBase;

    public TypeRepository() => dataBase = new Dictionary<Type, TValue>();

    /// <summary>Uses <paramref name="dataBase"/> itself, so both sides see every change.</summary>
    public TypeRepository(Dictionary<Type, TValue> dataBase) => this.dataBase = dataBase ?? throw new ArgumentNullException(nameof(dataBase));

    public bool HasType<T>() where T : class, TValue => dataBase.ContainsKey(typeof(T));

    /// <summary>Adds <paramref name="data"/> under T unless T already has an entry, which then stays.</summary>
    public void TryCreateData<T>(T data) where T : class, TValue => dataBase.TryAdd(typeof(T), data);

    /// <summary>Replaces the entry under T; adds nothing when T has none.</summary>
    public void OverrideData<T>(T data) where T : class, TValue
    {
        if (dataBase.ContainsKey(typeof(T))) dataBase[typeof(T)] = data;
    }

    /// <summary>Removes the entry under T if there is one; the argument only names the type.</summary>
    public void Remove<T>(T data) where T : class, TValue => dataBase.Remove(typeof(T));

    /// <summary>The entry under T as a T, or null when it is not a T; a missing entry throws.</summary>
    public T? Get<T>() where T : class, TValue =>
        dataBase.TryGetValue(typeof(T), out var value)
            ? value as T
            : throw new KeyNotFoundException($"The repository holds nothing under {typeof(T).Name}");
}
