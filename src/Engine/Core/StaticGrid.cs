namespace Glidepath.Engine;

/// <summary>
/// Things that stand still, filed under the cells of a coarse grid over the ground plane (X and Z), so a query over
/// an area visits only what lies there instead of everything in the level. Anything wider than a few cells (the
/// ground, a road) goes into one list that every query visits. Filing and queries allocate nothing once the cells
/// in use exist.
/// </summary>
internal sealed class StaticGrid<T> where T : class
{
    private struct Entry
    {
        public T Item;
        public int MinX, MinZ; // the first cell it covers: a query reports it in the first cell both share
    }

    private struct Placement
    {
        public int MinX, MinZ, MaxX, MaxZ;
        public bool Large;
    }

    private readonly float _cellSize;
    private readonly int _largeCells;
    private readonly Dictionary<long, List<Entry>> _cells = new();
    private readonly List<T> _large = new();
    private readonly Dictionary<T, Placement> _placed = new(ReferenceEqualityComparer.Instance);

    /// <param name="cellSize">Width of a cell in world units.</param>
    /// <param name="largeCells">Things covering more cells than this across go into the list every query visits.</param>
    public StaticGrid(float cellSize, int largeCells = 6)
    {
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "a cell needs a size");
        _cellSize = cellSize;
        _largeCells = largeCells;
    }

    public int Count => _placed.Count;

    public bool Contains(T item) => _placed.ContainsKey(item);

    /// <summary>Files the item under the cells its area covers (it must not be filed already).</summary>
    public void Add(T item, float minX, float minZ, float maxX, float maxZ)
    {
        var p = new Placement { MinX = Cell(minX), MinZ = Cell(minZ), MaxX = Cell(maxX), MaxZ = Cell(maxZ) };
        p.Large = p.MaxX - p.MinX >= _largeCells || p.MaxZ - p.MinZ >= _largeCells;
        _placed.Add(item, p);
        if (p.Large)
        {
            _large.Add(item);
            return;
        }
        for (int x = p.MinX; x <= p.MaxX; x++)
        {
            for (int z = p.MinZ; z <= p.MaxZ; z++)
            {
                long key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<Entry>(8);
                list.Add(new Entry { Item = item, MinX = p.MinX, MinZ = p.MinZ });
            }
        }
    }

    /// <summary>Empties the grid, keeping its cells' storage for the next filing.</summary>
    public void Clear()
    {
        foreach (var (_, list) in _cells) list.Clear();
        _large.Clear();
        _placed.Clear();
    }

    public bool Remove(T item)
    {
        if (!_placed.Remove(item, out var p)) return false;
        if (p.Large)
        {
            _large.Remove(item);
            return true;
        }
        for (int x = p.MinX; x <= p.MaxX; x++)
        {
            for (int z = p.MinZ; z <= p.MaxZ; z++)
            {
                var list = _cells[Key(x, z)];
                for (int i = 0; i < list.Count; i++)
                {
                    if (!ReferenceEquals(list[i].Item, item)) continue;
                    list[i] = list[^1];
                    list.RemoveAt(list.Count - 1);
                    break;
                }
            }
        }
        return true;
    }

    /// <summary>Adds to <paramref name="results"/> every item whose cells meet the area, each once.</summary>
    public void Query(float minX, float minZ, float maxX, float maxZ, List<T> results)
    {
        for (int i = 0; i < _large.Count; i++) results.Add(_large[i]);
        if (_cells.Count == 0 || !(minX <= maxX) || !(minZ <= maxZ)) return;
        int x0 = Cell(minX), z0 = Cell(minZ), x1 = Cell(maxX), z1 = Cell(maxZ);
        long span = ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1);
        if (span > _cells.Count)
        {
            // A query wider than the filed cells: walking the cells in use is shorter.
            foreach (var (key, list) in _cells)
            {
                int x = (int)(key >> 32), z = (int)key;
                if (x < x0 || x > x1 || z < z0 || z > z1) continue;
                Report(list, x, z, x0, z0, results);
            }
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (_cells.TryGetValue(Key(x, z), out var list)) Report(list, x, z, x0, z0, results);
    }

    private static void Report(List<Entry> list, int x, int z, int x0, int z0, List<T> results)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            // Reported in the first cell that the item and the query share, so an item over several cells comes once.
            if (Math.Max(e.MinX, x0) == x && Math.Max(e.MinZ, z0) == z) results.Add(e.Item);
        }
    }

    private int Cell(float v) => (int)Math.Clamp(MathF.Floor(v / _cellSize), -1_000_000f, 1_000_000f);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
