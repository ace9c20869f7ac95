using System.Numerics;
using Glidepath.Engine;

/// <summary>A tile of a grid panel (the levels map, the hangar): its button is what the focus lands on.</summary>
public interface IGridTile
{
    Button Button { get; }
}

/// <summary>What the grid panels share: their tiles laid out in centred rows, and the tile the focus stands on.</summary>
public static class TileGrid
{
    /// <summary>Rows of <paramref name="columns"/> tiles, each row centred in the grid, the first row at the top.</summary>
    public static void Lay<T>(List<T> tiles, int columns, Vector2 tileSize, Vector2 gap) where T : Component
    {
        columns = Math.Max(1, columns);
        int rows = (tiles.Count + columns - 1) / columns;
        var step = tileSize + gap;
        for (int i = 0; i < tiles.Count; i++)
        {
            int column = i % columns, row = i / columns;
            int inRow = Math.Min(columns, tiles.Count - row * columns);
            var layout = tiles[i].GetComponent<RectLayout>()!;
            layout.anchorMin = layout.anchorMax = layout.pivot = new Vector2(0.5f, 0.5f);
            layout.sizeDelta = tileSize;
            layout.anchoredPosition = new Vector2((column - (inRow - 1) * 0.5f) * step.X, ((rows - 1) * 0.5f - row) * step.Y);
        }
    }

    /// <summary>The tile whose button is <paramref name="focused"/>, or null.</summary>
    public static T? TileWith<T>(List<T> tiles, Button? focused) where T : class, IGridTile
    {
        if (focused == null) return null;
        for (int i = 0; i < tiles.Count; i++)
            if (tiles[i].Button == focused) return tiles[i];
        return null;
    }
}
