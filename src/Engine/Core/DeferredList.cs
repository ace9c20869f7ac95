using System.Collections;

namespace Glidepath.Engine;

/// <summary>
/// The engine's one kind of registration list (behaviours of a phase, colliders, renderers, cameras, widgets,
/// effects, modules): safe to change while it is walked. An add made during a walk waits until the outermost
/// walk ends, so no walk visits an entry added during it; an entry removed during a walk is not visited again.
/// With an order, entries stay sorted by it (the order must tell distinct entries apart); without one, they
/// stay in the order they were last added. Walk it with <c>foreach</c>, which ends the walk even on a throw;
/// that walk allocates nothing. Between walks it can also be read by index.
/// </summary>
public sealed class DeferredList<T> : IEnumerable<T> where T : class
{
    private struct Slot
    {
        public T Item;
        public long Stamp;
    }

    private struct Member
    {
        public long Stamp;
        public bool Waiting; // added during a walk, not yet in the slots
    }

    private readonly Dictionary<T, Member> _members;
    private readonly List<Slot> _waiting = new(4);
    private readonly IComparer<T>? _order;
    private Slot[] _slots;
    private int _length; // slots in use, dead ones included until the list is tidied
    private int _live;   // slots whose item is a member with the slot's stamp
    private long _stamp;
    private int _walks;

    public DeferredList(int capacity = 8, IComparer<T>? order = null)
    {
        _slots = new Slot[Math.Max(1, capacity)];
        _members = new Dictionary<T, Member>(capacity, ReferenceEqualityComparer.Instance);
        _order = order;
    }

    /// <summary>Members, those still waiting for the walk to end included.</summary>
    public int Count => _members.Count;

    /// <summary>Changes whenever what a walk would visit changes, so a user may keep a working copy.</summary>
    public int Version { get; private set; }

    /// <summary>Whether a walk is going on now.</summary>
    public bool Walking => _walks > 0;

    public bool Contains(T item) => _members.ContainsKey(item);

    /// <summary>The entry at <paramref name="index"/> in walking order, for reading between walks (tools, tests).</summary>
    public T this[int index]
    {
        get
        {
            if (_walks > 0) throw new InvalidOperationException("The list is being walked: read it with foreach until the walk ends");
            if (_live < _length) Tidy();
            if ((uint)index >= (uint)_length) throw new ArgumentOutOfRangeException(nameof(index), index, $"The list holds {_length} entries");
            return _slots[index].Item;
        }
    }

    /// <summary>Adds the item unless it is a member already; returns whether it was added.</summary>
    public bool Add(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (_members.ContainsKey(item)) return false;
        long stamp = ++_stamp;
        if (_walks > 0)
        {
            _members[item] = new Member { Stamp = stamp, Waiting = true };
            _waiting.Add(new Slot { Item = item, Stamp = stamp });
            return true;
        }
        Place(item, stamp);
        return true;
    }

    /// <summary>Takes the item out; a walk going on does not reach it any more. Returns whether it was a member.</summary>
    public bool Remove(T item)
    {
        if (item == null || !_members.Remove(item, out var member)) return false;
        if (member.Waiting) return true; // its waiting slot no longer matches a member and is dropped
        _live--;
        Version++;
        if (_walks == 0 && (_length - _live) * 2 > _length) Tidy();
        return true;
    }

    public Walk GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void Place(T item, long stamp)
    {
        _members[item] = new Member { Stamp = stamp };
        _live++;
        Version++;
        if (_order == null)
        {
            Insert(_length, item, stamp);
            return;
        }
        int index = Search(item);
        if (index >= 0 && ReferenceEquals(_slots[index].Item, item))
        {
            _slots[index].Stamp = stamp; // removed and back before the list was tidied: same place
            return;
        }
        Insert(index < 0 ? ~index : index, item, stamp);
    }

    private int Search(T item)
    {
        int lo = 0, hi = _length - 1;
        while (lo <= hi)
        {
            int mid = lo + ((hi - lo) >> 1);
            int c = _order!.Compare(_slots[mid].Item, item);
            if (c == 0) return mid;
            if (c < 0) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }

    private void Insert(int index, T item, long stamp)
    {
        if (_length == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        if (index < _length) Array.Copy(_slots, index, _slots, index + 1, _length - index);
        _slots[index] = new Slot { Item = item, Stamp = stamp };
        _length++;
    }

    private bool IsLive(in Slot slot) =>
        _members.TryGetValue(slot.Item, out var m) && !m.Waiting && m.Stamp == slot.Stamp;

    /// <summary>Drops the dead slots, keeping the order of the rest.</summary>
    private void Tidy()
    {
        int write = 0;
        for (int read = 0; read < _length; read++)
        {
            if (!IsLive(_slots[read])) continue;
            _slots[write++] = _slots[read];
        }
        Array.Clear(_slots, write, _length - write);
        _length = write;
    }

    private void BeginWalk()
    {
        if (_walks == 0 && _live < _length) Tidy();
        _walks++;
    }

    // The outermost walk's end is the point where the changes made during it take effect.
    private void EndWalk()
    {
        if (--_walks > 0) return;
        for (int i = 0; i < _waiting.Count; i++)
        {
            var w = _waiting[i];
            if (_members.TryGetValue(w.Item, out var m) && m.Waiting && m.Stamp == w.Stamp) Place(w.Item, w.Stamp);
        }
        _waiting.Clear();
        if (_live < _length) Tidy();
    }

    /// <summary>One walk over the list; disposing it (as <c>foreach</c> does) ends the walk.</summary>
    public struct Walk : IEnumerator<T>
    {
        private readonly DeferredList<T> _list;
        private int _index;
        private T? _current;
        private bool _ended;

        internal Walk(DeferredList<T> list)
        {
            _list = list;
            _index = -1;
            _current = null;
            _ended = false;
            list.BeginWalk();
        }

        public readonly T Current => _current!;

        readonly object IEnumerator.Current => _current!;

        public bool MoveNext()
        {
            var list = _list;
            while (++_index < list._length)
            {
                ref readonly var slot = ref list._slots[_index];
                if (list._live < list._length && !list.IsLive(slot)) continue;
                _current = slot.Item;
                return true;
            }
            _current = null;
            return false;
        }

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            _list.EndWalk();
        }

        readonly void IEnumerator.Reset() => throw new NotSupportedException();
    }
}
