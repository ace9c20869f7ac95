/*
 * Covers the list helpers: Push, which keeps a bounded history, and GetRandom, which picks an item
 * by a random index. The random draws come from shared state that creating the World seeds, so
 * each test owns a world with seed 3 and disposes it afterwards.
 */
using Glidepath.Engine;
using Orvel;

namespace Glidepath.Game.Tests.Utilities;

public class CollectionTests : IDisposable
{
    private readonly World _world = new(seed: 3);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// In the first case 1, 2, 3 fill the list and 4 pushes out the 1. In the last the limit of 5
    /// is never reached, so nothing is dropped.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 2, 3, 4 }, new[] { 2, 3, 4 })]
    [InlineData(1, new[] { 1, 2, 3 }, new[] { 3 })]
    [InlineData(5, new[] { 1, 2 }, new[] { 1, 2 })]
    public void PushKeepsTheLatestItemsOldestFirst(int maxCount, int[] pushed, int[] expected)
    {
        var list = new List<int>();
        foreach (int item in pushed) list.Push(item, maxCount);
        Assert.Equal(expected, list);
    }

    [Fact]
    public void PushOnALongerListShiftsOnlyTheFirstMaxCountAndAMaxCountBelowOneIsRefused()
    {
        var list = new List<int> { 1, 2, 3, 4, 5 };
        // Only the first three slots move: 1, 2, 3 becomes 2, 3, 9, while 4 and 5 stay and the
        // length remains 5.
        list.Push(9, 3);
        Assert.Equal([2, 3, 9, 4, 5], list);
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Push(1, 0));
    }

    [Fact]
    public void GetRandomDrawsFromMinToTheCountWhenMaxIsZero()
    {
        int[] items = [10, 11, 12, 13, 14];
        var seen = new HashSet<int>();
        // A max of 0 stands for the count, so the indices are 2, 3 and 4. Over 200 draws, missing
        // one of them is practically impossible.
        for (int i = 0; i < 200; i++)
        {
            int value = items.GetRandom(out int index, 2, 0);
            Assert.InRange(index, 2, 4);
            Assert.Equal(items[index], value);
            seen.Add(index);
        }
        Assert.Equal([2, 3, 4], seen.Order());
        Assert.Equal(11, items.GetRandom(1, 2)); // [1, 2) holds one index
        Assert.Contains(items.GetRandom(), items);
    }

    [Fact]
    public void GetRandomFollowsTheWorldsSeedAndAnEmptyListIsAnError()
    {
        int[] items = [0, 1, 2, 3, 4, 5, 6, 7];
        var first = Enumerable.Range(0, 20).Select(_ => items.GetRandom()).ToArray();
        // Seeding again with the world's own seed restarts the sequence. This works only because
        // nothing was drawn before the first twenty values.
        GameRandom.InitState(3);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => items.GetRandom()).ToArray());
        Assert.Throws<InvalidOperationException>(() => Array.Empty<int>().GetRandom());
    }
}
