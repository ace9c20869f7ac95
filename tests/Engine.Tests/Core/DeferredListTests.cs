/*
 * Pins down how DeferredList behaves when it is changed while being walked: a removal takes effect
 * at once for the walk, an addition waits until the outermost walk ends. The tests cover lists
 * with and without a comparer, nested walks, a walk left by an exception, indexing, and
 * allocation. Names reads a list by walking it, so calling it inside a foreach is itself a nested
 * walk.
 */
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Core;

[Collection(AllocationCollection.Name)]
public class DeferredListTests
{
    /// <summary>
    /// Has no Equals of its own, so two items with the same name and key are still different
    /// entries.
    /// </summary>
    private sealed class Item(string name, int key = 0)
    {
        public readonly string Name = name;
        public readonly int Key = key;
        public override string ToString() => Name;
    }

    // Key first, then name: a total order, as the list asks of an order.
    private sealed class ByKey : IComparer<Item>
    {
        /// <summary>
        /// Returns 0 only when key and name both match. Null is not handled, as the tests add none.
        /// </summary>
        public int Compare(Item? x, Item? y)
        {
            int c = x!.Key.CompareTo(y!.Key);
            return c != 0 ? c : string.CompareOrdinal(x.Name, y.Name);
        }
    }

    private static string Names(DeferredList<Item> list)
    {
        var names = new List<string>();
        foreach (var item in list) names.Add(item.Name);
        return string.Join(" ", names);
    }

    /// <summary>
    /// Three entries less a and b plus the waiting d give a Count of 2 during the walk, although d
    /// is not visited until the next one.
    /// </summary>
    [Fact]
    public void ChangesDuringAWalkWaitForItsEndAndARemovedEntryIsNotVisitedAgain()
    {
        Item a = new("a"), b = new("b"), c = new("c"), d = new("d");
        var list = new DeferredList<Item>();
        list.Add(a);
        list.Add(b);
        list.Add(c);
        var visited = new List<string>();
        foreach (var item in list)
        {
            visited.Add(item.Name);
            if (item != a) continue;
            Assert.True(list.Remove(b)); // not yet visited: skipped
            Assert.True(list.Remove(a)); // the one being visited: the walk goes on
            Assert.True(list.Add(d));    // waits for the end of the walk
            Assert.False(list.Add(d));
            Assert.True(list.Contains(d));
            Assert.Equal(2, list.Count);
        }
        Assert.Equal(["a", "c"], visited);
        Assert.Equal("c d", Names(list));
    }

    [Fact]
    public void NestedWalksApplyTheirChangesWhenTheOutermostEndsEvenAfterAThrow()
    {
        Item a = new("a"), b = new("b"), late = new("late");
        var list = new DeferredList<Item>();
        list.Add(a);
        list.Add(b);
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var outer in list)
            {
                foreach (var inner in list)
                    if (inner == b) list.Add(late);
                // The inner walk that added late has ended, but the outer one is still open, so
                // the addition must not show yet.
                Assert.Equal("a b", Names(list)); // a third walk inside the first still waits
                // Leaving the foreach by an exception still disposes its enumerator, and that has
                // to end the walk; otherwise Walking would stay true and late would never appear.
                throw new InvalidOperationException("a callback failed");
            }
        });
        Assert.False(list.Walking);
        Assert.Equal("a b late", Names(list));
    }

    /// <summary>
    /// The comparer alone decides the place: z with key 3 lands between 1 and 5 though added last,
    /// and w with key 0 goes to the front.
    /// </summary>
    [Fact]
    public void AnOrderedListKeepsItsOrderThroughAddsRemovalsAndReturns()
    {
        Item x1 = new("x", 1), y5 = new("y", 5), z3 = new("z", 3), w0 = new("w", 0), v9 = new("v", 9);
        var list = new DeferredList<Item>(order: new ByKey());
        list.Add(y5);
        list.Add(x1);
        foreach (var item in list)
            if (item == x1)
            {
                list.Add(z3);
                list.Remove(y5);
                list.Add(y5); // back before the walk ended: same place
            }
        Assert.Equal("x z y", Names(list));
        list.Remove(z3);
        list.Add(w0);
        list.Add(v9);
        list.Add(z3);
        Assert.Equal("w x z y v", Names(list));
    }

    /// <summary>
    /// Re-adding moves an entry to the end, inside a walk or outside: a b c becomes b c a, then c a
    /// b.
    /// </summary>
    [Fact]
    public void AnUnorderedListKeepsTheOrderOfTheLastAdd()
    {
        Item a = new("a"), b = new("b"), c = new("c");
        var list = new DeferredList<Item>();
        list.Add(a);
        list.Add(b);
        list.Add(c);
        list.Remove(a);
        list.Add(a);
        foreach (var item in list)
            if (item == b)
            {
                list.Remove(b);
                list.Add(b);
            }
        Assert.Equal("c a b", Names(list));
        Assert.Equal(3, list.Count);
        Assert.Equal([c, a, b], [list[0], list[1], list[2]]);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[3]);
        // Index 0 is in range, so the exception comes from the open walk, not from the index.
        foreach (var item in list) Assert.Throws<InvalidOperationException>(() => list[0]);
    }

    /// <summary>
    /// Each Churn leaves the list empty, so the measured rounds repeat the first one exactly and
    /// need no more room than it did. Half of the 64 items are removed and added back during the
    /// walk, which puts the waiting changes under the measurement too.
    /// </summary>
    [Fact]
    public void WalkingAndChangingAGrownListAllocatesNothing()
    {
        var items = new Item[64];
        for (int i = 0; i < items.Length; i++) items[i] = new Item("i" + i, i);
        var list = new DeferredList<Item>(items.Length, new ByKey());
        void Churn()
        {
            foreach (var item in items) list.Add(item);
            foreach (var item in list)
                if (item.Key % 2 == 0)
                {
                    list.Remove(item);
                    list.Add(item);
                }
            foreach (var item in items) list.Remove(item);
        }
        Churn(); // grows the lists to their working size
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Churn();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
