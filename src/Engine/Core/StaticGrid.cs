namespace Glidepath.Engine;

/// <summary>
/// Things that stand still, filed under the cells of a coarse grid over the ground plane (X and Z), so a query over
/// an area visits only what lies there instead of everything in the level. Anything wider than a few cells (the
/// ground, a road) goes into one list that every query visits. Filing, removing and querying allocate nothing
/// unless the grid holds more filings than it ever did.
/// </summary>
internal sealed class StaticGrid<T> where T : class
{
    // Each cell is a chain of nodes in one shared array, so filing into a cell not used before allocates nothing
    // (the array doubles only when the grid holds more filings than ever before).
    private struct Node
    {
        public T? Item;
        public int MinX, MinZ; // the first cell it covers: a query reports it in the first cell both share
        public int Next;       // the next node of the cell, or -1
    }

    private struct Placement
    {
        public int MinX, MinZ, MaxX, MaxZ;
        public bool Large;
    }

    private readonly float _cellSize;
    private readonly int _largeCells;
    private readonly Dictionary<long, int> _heads = new(1024);
    private readonly List<T> _large = new(16);
    private readonly Dictionary<T, Placement> _placed = new(1024, ReferenceEqualityComparer.Instance);
    private Node[] _nodes = new Node[1024];
    private int _used;
    private int _free = -1;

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

    /// <summary>Empties the grid, keeping its storage for the next filing.</summary>
    public void Clear()
    {
        _heads.Clear();
        _large.Clear();
        _placed.Clear();
        Array.Clear(_nodes, 0, _used);
        _used = 0;
        _free = -1;
    }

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
                int node = NewNode();
                _nodes[node] = new Node { Item = item, MinX = p.MinX, MinZ = p.MinZ, Next = _heads.TryGetValue(key, out int head) ? head : -1 };
                _heads[key] = node;
            }
        }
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
                long key = Key(x, z);
                int previous = -1;
                for (int node = _heads[key]; node >= 0; previous = node, node = _nodes[node].Next)
                {
                    if (!ReferenceEquals(_nodes[node].Item, item)) continue;
                    int next = _nodes[node].Next;
                    if (previous < 0)
                    {
                        if (next < 0) _heads.Remove(key);
                        else _heads[key] = next;
                    }
                    else
                    {
                        _nodes[previous].Next = next;
                    }
                    _nodes[node] = new Node { Next = _free };
                    _free = node;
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
        if (_heads.Count == 0 || !(minX <= maxX) || !(minZ <= maxZ)) return;
        int x0 = Cell(minX), z0 = Cell(minZ), x1 = Cell(maxX), z1 = Cell(maxZ);
        long span = ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1);
        if (span > _heads.Count)
        {
            // A query wider than the filed cells: walking the cells in use is shorter.
            foreach (var (key, head) in _heads)
            {
                int x = (int)(key >> 32), z = (int)key;
                if (x < x0 || x > x1 || z < z0 || z > z1) continue;
                Report(head, x, z, x0, z0, results);
            }
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (_heads.TryGetValue(Key(x, z), out int head)) Report(head, x, z, x0, z0, results);
    }

    private void Report(int node, int x, int z, int x0, int z0, List<T> results)
    {
        for (; node >= 0; node = _nodes[node].Next)
        {
            ref readonly var n = ref _nodes[node];
            // Reported in the first cell that the item and the query share, so an item over several cells comes once.
            if (Math.Max(n.MinX, x0) == x && Math.Max(n.MinZ, z0) == z) results.Add(n.Item!);
        }
    }

    private int NewNode()
    {
        if (_free >= 0)
        {
            int node = _free;
            _free = _nodes[node].Next;
            return node;
        }
        if (_used == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        return _used++;
    }

    private int Cell(float v) => (int)Math.Clamp(MathF.Floor(v / _cellSize), -1_000_000f, 1_000_000f);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
