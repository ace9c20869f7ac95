using Glidepath.Engine;

namespace Orvel;

/// <summary>A random pick on the world's random generator, and a push that keeps only the latest items.</summary>
public static class CollectionExtensions
{
    public static T GetRandom<T>(this IList<T> collection) => collection.GetRandom(out _, 0, 0);

    /// <summary>An element at an index drawn from [min, max); a max of 0 stands for the count.</summary>
    public static T GetRandom<T>(this IList<T> collection, int min, int max) => collection.GetRandom(out _, min, max);

    /// <summary>As the other overloads, handing back the drawn index in <paramref name="rng"/>.</summary>
    public static T GetRandom<T>(this IList<T> collection, out int rng, int min, int max)
    {
        ArgumentNullException.ThrowIfNull(collection);
        if (collection.Count == 0) throw new InvalidOperationException("An empty collection has no element to pick");
        if (max == 0) max = collection.Count;
        rng = GameRandom.Range(min, max);
        return collection[rng];
    }

    /// <summary>
    /// Appends <paramref name="item"/> while the list is shorter than <paramref name="maxCount"/>; otherwise drops the
    /// element at index 0, moves the next ones up and stores the item at index maxCount - 1.
    /// </summary>
    public static void Push<T>(this IList<T> list, T item, int maxCount)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (maxCount < 1) throw new ArgumentOutOfRangeException(nameof(maxCount), maxCount, "A list that keeps fewer than one item has no room for the item");
        if (list.Count < maxCount)
        {
            list.Add(item);
            return;
        }
        for (int i = 1; i < maxCount; i++) list[i - 1] = list[i];
        list[maxCount - 1] = item;
    }
}
