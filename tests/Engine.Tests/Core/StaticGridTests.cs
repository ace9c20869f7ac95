/*
 * Checks that a grid query reports each stored thing once, however many cells it spans, and that
 * removal takes it out of all of them. Each row queries the same four things and compares sorted
 * names, so the order of results is left open but a duplicate fails.
 */
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Core;

public class StaticGridTests
{
    private sealed class Thing(string name)
    {
        public override string ToString() => name;
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 5f, "small,wide,ground")]        // one cell
    [InlineData(-100f, -100f, 100f, 100f, "small,wide,far,ground")] // several cells: each thing once
    [InlineData(30f, 30f, 35f, 35f, "wide,ground")]            // a cell only the wide thing reaches
    [InlineData(500f, 500f, 510f, 510f, "ground")]             // nothing filed there but the list every query sees
    [InlineData(-1e6f, -1e6f, 1e6f, 1e6f, "small,wide,far,ground")] // wider than the filed cells
    public void AQueryFindsEachThingWhoseCellsItMeetsOnce(float minX, float minZ, float maxX, float maxZ, string expected)
    {
        var grid = new StaticGrid<Thing>(cellSize: 10f, largeCells: 6);
        var small = new Thing("small");
        var wide = new Thing("wide");
        var far = new Thing("far");
        var ground = new Thing("ground");
        grid.Add(small, 1, 1, 2, 2);
        // With cells of 10 this covers cells -2 to 3, six on each axis and so 36 in all. It is
        // still filed by cell, since the query at 500 does not return it: the limit of 6 holds per
        // axis. The ground, far above it, goes to the list every query sees.
        grid.Add(wide, -15, -15, 38, 38);
        grid.Add(far, 90, -95, 95, -90);
        grid.Add(ground, -1000, -1000, 1000, 1000);

        var found = new List<Thing>();
        grid.Query(minX, minZ, maxX, maxZ, found);
        Assert.Equal(expected.Split(',').Order(), found.Select(t => t.ToString()!).Order());

        Assert.True(grid.Remove(wide));
        Assert.False(grid.Remove(wide));
        found.Clear();
        grid.Query(-100, -100, 100, 100, found);
        Assert.DoesNotContain(wide, found);
        Assert.Equal(3, grid.Count);
    }
}
