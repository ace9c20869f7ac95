using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// The colliders of a world and their contacts. Each fixed step it reads the pose of every collider that may have
/// moved, finds the candidate pairs with a sweep-and-prune broad phase over the volumes those swept since the last
/// step and a grid of the resting ones, tests them exactly, and then tells the behaviours on both objects about
/// every contact that began, went on or ended. A collider that has not moved for a few steps rests: its shape is
/// kept, it waits in the grid, and pairs of resting colliders keep their contacts without a test. It wakes the
/// moment its object (or an ancestor) moves or a property of its shape is set.
/// </summary>
public sealed class PhysicsWorld : WorldModule
{
    /// <summary>Steps without a change of shape after which a collider rests.</summary>
    internal const int RestAfterSteps = 8;

    private readonly DeferredList<Collider> _colliders = new(256);
    // The moving colliders of this step, indexed by the broad phase, and the resting ones; sorted out again whenever
    // a registration changed or a collider went to rest or woke.
    private readonly List<Collider> _stepColliders = new(256);
    private readonly List<Collider> _restingColliders = new(256);
    private readonly StaticGrid<Collider> _resting = new(cellSize: 16f);
    private readonly List<Collider> _nearby = new(512);
    private int _stepVersion = -1;
    private int _setChanges;
    private readonly List<Contact> _contacts = new(256);
    // Solid contacts between two resting colliders: nothing can change them and they report nothing while both
    // rest, so no step walks them. They come back among the others when either side wakes.
    private readonly List<Contact> _parked = new(256);
    private readonly Dictionary<long, int> _contactIndex = new(256);
    // Where each pair last came apart, in the moves of its two colliders. A pair that has just come apart is moving
    // apart: the path test that catches fast movers, carrying a turned shape back along its path, would report the
    // contact again. Moves, not steps: at a low frame rate only the first of a frame's steps sees the new poses,
    // and the steps in between must not use up the pair's few moves.
    private readonly Dictionary<long, Parting> _cameApart = new(256);
    private readonly List<long> _staleApart = new(64);
    private readonly Contacts _events = new();
    private readonly List<RaycastHit> _hits = new(16);
    private int[] _order = new int[256];
    private float[] _keys = new float[256];
    private int _axis = -1;
    private bool _orderDirty = true;
    private int _stamp;

    /// <summary>Tests every pair instead of the broad phase's candidates; kept to check and measure the broad phase.</summary>
    internal bool AllPairs { get; set; }

    /// <summary>Colliders taking part, in registration order.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Pairs touching after the last step.</summary>
    public int ContactCount => _contacts.Count + _parked.Count;

    // ---------------------------------------------------------------- registration

    internal void Register(Collider c)
    {
        if (!_colliders.Add(c)) return;
        c.Registered = true;
        c.Owner = this;
        c.HasPrevious = false;
        c.StillSteps = 0;
    }

    /// <summary>
    /// Takes a collider out; its contacts end without an exit, so a return later begins afresh, and its partings are
    /// forgotten, so the world keeps nothing of a collider that has gone (nor, through it, of its scene).
    /// </summary>
    internal void Unregister(Collider c)
    {
        if (!_colliders.Remove(c)) return;
        Wake(c);
        c.Registered = false;
        for (int i = _contacts.Count - 1; i >= 0; i--)
        {
            var contact = _contacts[i];
            if (contact.A == c || contact.B == c) RemoveContactAt(i);
        }
        ForgetPartings(c);
    }

    // ---------------------------------------------------------------- step

    protected internal override void FixedStep()
    {
        Simulate();
        Dispatch();
    }

    /// <summary>Colliders resting now (their shape kept, in the grid), for tests and tools.</summary>
    internal int RestingCount => _resting.Count;

    /// <summary>Sends a resting collider back among the moving ones; its kept shape is where it moved from.</summary>
    internal void Wake(Collider c)
    {
        if (!c.Resting) return;
        c.Resting = false;
        c.StillSteps = 0;
        c.Transform.PoseListeners--;
        _resting.Remove(c);
        _setChanges++;
        for (int i = _parked.Count - 1; i >= 0; i--)
        {
            var contact = _parked[i];
            if (contact.A != c && contact.B != c) continue;
            _parked[i] = _parked[^1];
            _parked.RemoveAt(_parked.Count - 1);
            contact.Stamp = _stamp;
            _contactIndex[Key(contact.A, contact.B)] = _contacts.Count;
            _contacts.Add(contact);
        }
    }

    private void Rest(Collider c)
    {
        c.Resting = true;
        c.PreviousShape = c.Shape;
        c.SweptMin = c.Shape.Min;
        c.SweptMax = c.Shape.Max;
        c.Transform.PoseListeners++;
        _resting.Add(c, c.Shape.Min.X, c.Shape.Min.Z, c.Shape.Max.X, c.Shape.Max.Z);
        _setChanges++;
    }

    /// <summary>Updates poses and contacts and queues the contact events, without calling anyone.</summary>
    internal void Simulate()
    {
        _events.Clear();
        _stamp++;
        SortOutColliders();
        // Destroyed since the last step (a resting one is passed over where it is met, until its removal at the frame's end).
        bool gone = false;
        for (int i = 0; i < _stepColliders.Count; i++)
        {
            var c = _stepColliders[i];
            if (c.IsActiveAndEnabled) continue;
            Unregister(c);
            gone = true;
        }
        if (gone) SortOutColliders();

        int n = _stepColliders.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _stepColliders[i];
            var shape = c.ComputeShape();
            if (c.HasPrevious)
            {
                c.PreviousShape = c.Shape;
                c.Moved = !shape.SameAs(c.Shape);
                c.Fresh = false;
            }
            else
            {
                c.PreviousShape = shape;
                c.Moved = false;
                c.Fresh = true;
                c.HasPrevious = true;
            }
            c.Shape = shape;
            c.SweptMin = Vector3.Min(shape.Min, c.PreviousShape.Min);
            c.SweptMax = Vector3.Max(shape.Max, c.PreviousShape.Max);
            c.StillSteps = c.Moved || c.Fresh ? 0 : c.StillSteps + 1;
            if (c.Moved) c.Moves++;
        }

        if (AllPairs)
        {
            for (int i = 0; i < n; i++)
            {
                var a = _stepColliders[i];
                for (int j = i + 1; j < n; j++)
                    if (BoundsOverlap(a, _stepColliders[j])) TestPair(a, _stepColliders[j]);
                for (int j = 0; j < _restingColliders.Count; j++)
                    if (BoundsOverlap(a, _restingColliders[j]) && _restingColliders[j].IsActiveAndEnabled) TestPair(a, _restingColliders[j]);
            }
        }
        else
        {
            SweepAndPrune(n);
            for (int i = 0; i < n; i++)
            {
                var a = _stepColliders[i];
                _nearby.Clear();
                _resting.Query(a.SweptMin.X, a.SweptMin.Z, a.SweptMax.X, a.SweptMax.Z, _nearby);
                for (int j = 0; j < _nearby.Count; j++)
                    if (BoundsOverlap(a, _nearby[j]) && _nearby[j].IsActiveAndEnabled) TestPair(a, _nearby[j]);
            }
            _nearby.Clear();
        }

        // Contacts no candidate pair touched this step have come apart, unless both sides rest: those stay as they are.
        for (int i = _contacts.Count - 1; i >= 0; i--)
        {
            var contact = _contacts[i];
            if (contact.Stamp == _stamp) continue;
            if (contact.A.Resting && contact.B.Resting)
            {
                if (!contact.Trigger)
                {
                    RemoveContactAt(i);
                    _parked.Add(contact);
                    continue;
                }
                contact.Stamp = _stamp;
                _contacts[i] = contact;
                _events.Add(contact.A, contact.B, ContactKind.TriggerStay);
                continue;
            }
            _events.Add(contact.A, contact.B, contact.Trigger ? ContactKind.TriggerExit : ContactKind.CollisionExit,
                contact.PointOnA, contact.PointOnB, contact.Normal);
            NoteParting(contact.A, contact.B);
            RemoveContactAt(i);
        }
        ForgetOldPartings();

        _events.Sort();

        // Those that kept their shape long enough rest from the next step on.
        for (int i = 0; i < n; i++)
        {
            var c = _stepColliders[i];
            if (c.StillSteps >= RestAfterSteps && c.Registered) Rest(c);
        }
    }

    private void SortOutColliders()
    {
        int version = _colliders.Version + _setChanges;
        if (_stepVersion == version) return;
        _stepVersion = version;
        _stepColliders.Clear();
        _restingColliders.Clear();
        foreach (var c in _colliders) (c.Resting ? _restingColliders : _stepColliders).Add(c);
        _orderDirty = true;
    }

    private void SweepAndPrune(int n)
    {
        int axis = WidestAxis(n);
        if (axis != _axis)
        {
            _axis = axis;
            _orderDirty = true;
        }
        if (_order.Length < n)
        {
            int size = Math.Max(n, _order.Length * 2);
            _order = new int[size];
            _keys = new float[size];
            _orderDirty = true;
        }

        if (_orderDirty)
        {
            for (int k = 0; k < n; k++)
            {
                _order[k] = k;
                _keys[k] = MinOnAxis(_stepColliders[k]);
            }
            Array.Sort(_keys, _order, 0, n);
            _orderDirty = false;
        }
        else
        {
            // Poses change little between steps, so the last order is nearly sorted: insertion sort is linear.
            for (int k = 0; k < n; k++) _keys[k] = MinOnAxis(_stepColliders[_order[k]]);
            for (int k = 1; k < n; k++)
            {
                float key = _keys[k];
                int index = _order[k];
                int j = k - 1;
                while (j >= 0 && _keys[j] > key)
                {
                    _keys[j + 1] = _keys[j];
                    _order[j + 1] = _order[j];
                    j--;
                }
                _keys[j + 1] = key;
                _order[j + 1] = index;
            }
        }

        for (int k = 0; k < n; k++)
        {
            var a = _stepColliders[_order[k]];
            float max = MaxOnAxis(a);
            for (int j = k + 1; j < n && _keys[j] <= max; j++)
            {
                var b = _stepColliders[_order[j]];
                if (BoundsOverlap(a, b)) TestPair(a, b);
            }
        }
    }

    /// <summary>The axis along which the colliders spread most, so that the sweep meets the fewest overlaps.</summary>
    private int WidestAxis(int n)
    {
        if (n == 0) return _axis < 0 ? 0 : _axis;
        Vector3 sum = Vector3.Zero, sumSq = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            var c = _stepColliders[i].Shape.Center;
            sum += c;
            sumSq += c * c;
        }
        var variance = sumSq / n - (sum / n) * (sum / n);
        int axis = variance.X >= variance.Y ? (variance.X >= variance.Z ? 0 : 2) : (variance.Y >= variance.Z ? 1 : 2);
        // Keep the current axis unless another is clearly wider, so the order is not resorted every step.
        if (_axis >= 0 && axis != _axis && Component(variance, axis) < 1.5f * Component(variance, _axis)) return _axis;
        return axis;
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private float MinOnAxis(Collider c) => Component(c.SweptMin, _axis);

    private float MaxOnAxis(Collider c) => Component(c.SweptMax, _axis);

    private static bool BoundsOverlap(Collider a, Collider b) =>
        a.SweptMin.X <= b.SweptMax.X && b.SweptMin.X <= a.SweptMax.X &&
        a.SweptMin.Y <= b.SweptMax.Y && b.SweptMin.Y <= a.SweptMax.Y &&
        a.SweptMin.Z <= b.SweptMax.Z && b.SweptMin.Z <= a.SweptMax.Z;

    private void TestPair(Collider a, Collider b)
    {
        if (a.Sequence > b.Sequence) (a, b) = (b, a);
        if (OnOneChain(a.Transform, b.Transform)) return;

        long key = Key(a, b);
        bool had = _contactIndex.TryGetValue(key, out int index);
        bool changed = a.Moved || b.Moved || a.Fresh || b.Fresh;
        bool touching = changed ? Gjk.Overlap(a.Shape, b.Shape) : had;
        bool trigger = a.isTrigger || b.isTrigger;

        if (had)
        {
            if (!touching) return; // reported as an exit with the contacts nothing touched
            var contact = _contacts[index];
            contact.Stamp = _stamp;
            _contacts[index] = contact;
            if (contact.Trigger) _events.Add(a, b, ContactKind.TriggerStay);
            return;
        }

        if (touching)
        {
            ContactGeometry(a, b, out var pa, out var pb, out var normal);
            _contactIndex[key] = _contacts.Count;
            _contacts.Add(new Contact { A = a, B = b, Trigger = trigger, Stamp = _stamp, PointOnA = pa, PointOnB = pb, Normal = normal });
            _events.Add(a, b, trigger ? ContactKind.TriggerEnter : ContactKind.CollisionEnter, pa, pb, normal);
            return;
        }

        // Apart now, but the paths since the last step may have crossed: a fast mover must not skip a thin volume.
        if ((a.Moved || b.Moved) && !a.Fresh && !b.Fresh && !JustCameApart(key) && Crossed(a, b))
        {
            ContactGeometry(a, b, out var pa, out var pb, out var normal);
            _events.Add(a, b, trigger ? ContactKind.TriggerEnter : ContactKind.CollisionEnter, pa, pb, normal);
            _events.Add(a, b, trigger ? ContactKind.TriggerExit : ContactKind.CollisionExit, pa, pb, normal);
        }
    }

    /// <summary>Moves of a pair after a parting during which its path is not tested for a crossing.</summary>
    private const int PartingMoves = 3;

    private bool JustCameApart(long key) => _cameApart.TryGetValue(key, out var parting) && !parting.Over;

    private void NoteParting(Collider a, Collider b)
    {
        long key = Key(a, b);
        if (!_cameApart.ContainsKey(key))
        {
            a.Partings++;
            b.Partings++;
        }
        _cameApart[key] = new Parting(a, b);
    }

    // Kept small: only partings recent enough to matter stay. A pair whose two sides both rest is not moving apart
    // any more. (A side taken out of the world has ended its partings already.)
    private void ForgetOldPartings()
    {
        if (_cameApart.Count < 128) return;
        _staleApart.Clear();
        foreach (var (key, parting) in _cameApart)
            if (parting.Over || (parting.A.Resting && parting.B.Resting)) _staleApart.Add(key);
        for (int i = 0; i < _staleApart.Count; i++) ForgetParting(_staleApart[i]);
        _staleApart.Clear();
    }

    /// <summary>Drops every parting that names the collider.</summary>
    private void ForgetPartings(Collider c)
    {
        if (c.Partings == 0) return;
        _staleApart.Clear();
        foreach (var (key, parting) in _cameApart)
            if (parting.A == c || parting.B == c) _staleApart.Add(key);
        for (int i = 0; i < _staleApart.Count; i++) ForgetParting(_staleApart[i]);
        _staleApart.Clear();
    }

    private void ForgetParting(long key)
    {
        if (!_cameApart.Remove(key, out var parting)) return;
        parting.A.Partings--;
        parting.B.Partings--;
    }

    /// <summary>Partings kept now, for tests.</summary>
    internal int PartingCount => _cameApart.Count;

    /// <summary>A pair's moves when it came apart.</summary>
    private readonly struct Parting
    {
        public readonly Collider A, B;
        private readonly int _movesA, _movesB;

        public Parting(Collider a, Collider b)
        {
            A = a;
            B = b;
            _movesA = a.Moves;
            _movesB = b.Moves;
        }

        /// <summary>Either side has moved more than the few moves of a parting since.</summary>
        public bool Over => Math.Max(A.Moves - _movesA, B.Moves - _movesB) > PartingMoves;
    }

    /// <summary>
    /// Whether a's path met b, with the motion taken relative to b: a as it is now, carried along the path of its
    /// centre. A turn is no path: the hull of two turned poses holds room that neither pose nor any pose between
    /// them filled, so a shape turning past another at a large step would be reported meeting it.
    /// </summary>
    private static bool Crossed(Collider a, Collider b)
    {
        var back = (a.PreviousShape.Center - a.Shape.Center) - (b.PreviousShape.Center - b.Shape.Center);
        return Gjk.Intersect(new Swept(a.Shape, a.Shape, back), new Posed(b.Shape));
    }

    /// <summary>
    /// Nearest points of the two cores (alternating projections; both are convex) give the normal from b toward
    /// a; cores that meet fall back on the nearest box face, then on the line between the centres.
    /// </summary>
    private static void ContactGeometry(Collider a, Collider b, out Vector3 onA, out Vector3 onB, out Vector3 normal)
    {
        ref readonly var sa = ref a.Shape;
        ref readonly var sb = ref b.Shape;
        var q = sb.CoreClosest(sa.Center);
        var p = sa.CoreClosest(q);
        for (int i = 0; i < 6; i++)
        {
            q = sb.CoreClosest(p);
            p = sa.CoreClosest(q);
        }
        normal = ColliderShape.SafeNormalize(p - q);
        if (normal == Vector3.Zero)
        {
            if (sb.Kind == ShapeKind.Box) normal = sb.NearestFaceNormal(p);
            else if (sa.Kind == ShapeKind.Box) normal = -sa.NearestFaceNormal(q);
            else normal = ColliderShape.SafeNormalize(sa.Center - sb.Center);
            if (normal == Vector3.Zero) normal = Vector3.UnitY;
        }
        onA = p - normal * sa.CoreRadius;
        onB = q + normal * sb.CoreRadius;
    }

    /// <summary>Colliders of one object, or of an object and its ancestors, are one body and never touch each other.</summary>
    private static bool OnOneChain(Transform a, Transform b)
    {
        for (var t = a; t != null; t = t.Parent)
            if (t == b) return true;
        for (var t = b.Parent; t != null; t = t.Parent)
            if (t == a) return true;
        return false;
    }

    private static long Key(Collider a, Collider b) => ((long)a.InstanceId << 32) | (uint)b.InstanceId;

    private void RemoveContactAt(int index)
    {
        var removed = _contacts[index];
        _contactIndex.Remove(Key(removed.A, removed.B));
        int last = _contacts.Count - 1;
        if (index != last)
        {
            var moved = _contacts[last];
            _contacts[index] = moved;
            _contactIndex[Key(moved.A, moved.B)] = index;
        }
        _contacts.RemoveAt(last);
    }

    // ---------------------------------------------------------------- dispatch

    /// <summary>Calls the handlers of the queued events; handlers may destroy, switch off or add anything.</summary>
    internal void Dispatch() => _events.Dispatch(World);

    /// <summary>The 3D handlers, on the one delivery rule the 2D world keeps too.</summary>
    private sealed class Contacts() : ContactDispatcher<Collider, Vector3>(64)
    {
        protected override bool TakesPart(Collider c) => c.Registered && c.IsActiveAndEnabled;

        protected override Vector3 Reverse(Vector3 normal) => -normal;

        protected override void Call(Behaviour receiver, ContactKind kind, Collider other, Vector3 point, Vector3 normal)
        {
            switch (kind)
            {
                case ContactKind.TriggerEnter:
                    if (receiver is ITriggerHandler enter) enter.OnTriggerEnter(other);
                    break;
                case ContactKind.TriggerStay:
                    if (receiver is ITriggerHandler stay) stay.OnTriggerStay(other);
                    break;
                case ContactKind.TriggerExit:
                    if (receiver is ITriggerHandler exit) exit.OnTriggerExit(other);
                    break;
                case ContactKind.CollisionEnter:
                    if (receiver is ICollisionHandler hit) hit.OnCollisionEnter(new Collision(other, point, normal));
                    break;
                case ContactKind.CollisionExit:
                    if (receiver is ICollisionHandler apart) apart.OnCollisionExit(new Collision(other, point, normal));
                    break;
            }
        }
    }

    // ---------------------------------------------------------------- queries (poses read now)

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        _hits.Clear();
        if (!PrepareRay(ref direction, maxDistance)) return Array.Empty<RaycastHit>();
        foreach (var c in _colliders)
            if (TestRay(c, origin, direction, maxDistance, layerMask, triggers, out var hit)) _hits.Add(hit);
        var result = _hits.ToArray();
        _hits.Clear();
        return result;
    }

    internal int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!PrepareRay(ref direction, maxDistance)) return 0;
        int count = 0;
        foreach (var c in _colliders)
        {
            if (count == results.Length) break;
            if (TestRay(c, origin, direction, maxDistance, layerMask, triggers, out var hit)) results[count++] = hit;
        }
        return count;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit nearest, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        nearest = default;
        if (!PrepareRay(ref direction, maxDistance)) return false;
        bool found = false;
        foreach (var c in _colliders)
        {
            if (!TestRay(c, origin, direction, maxDistance, layerMask, triggers, out var hit)) continue;
            if (found && hit.Distance >= nearest.Distance) continue;
            nearest = hit;
            found = true;
        }
        return found;
    }

    private static bool PrepareRay(ref Vector3 direction, float maxDistance)
    {
        float length = direction.Length();
        if (length < 1e-12f || !(maxDistance >= 0)) return false;
        direction /= length;
        return true;
    }

    private static bool TestRay(Collider c, Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers, out RaycastHit hit)
    {
        hit = default;
        if (!c.IsActiveAndEnabled) return false;
        if ((layerMask & (1 << c.GameObject.Layer)) == 0) return false;
        if (c.isTrigger && triggers == QueryTriggers.Ignore) return false;
        var shape = c.Resting ? c.Shape : c.ComputeShape();
        if (!RayMeetsBounds(origin, direction, maxDistance, shape.Min, shape.Max)) return false;
        if (!shape.Raycast(origin, direction, maxDistance, out float distance, out var normal)) return false;
        hit = new RaycastHit(c, origin + direction * distance, normal, distance);
        return true;
    }

    /// <summary>Whether the ray passes through the box at all (slabs), before the exact test of the shape.</summary>
    private static bool RayMeetsBounds(Vector3 origin, Vector3 direction, float maxDistance, Vector3 min, Vector3 max)
    {
        float near = 0f, far = maxDistance;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = Component(origin, axis), d = Component(direction, axis);
            float lo = Component(min, axis), hi = Component(max, axis);
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > near) near = t1;
            if (t2 < far) far = t2;
            if (near > far) return false;
        }
        return true;
    }

    /// <summary>Solid colliders whose bounds meet the box, read now, leaving out one subtree (the mover's own).</summary>
    internal void GatherSolids(Vector3 min, Vector3 max, Transform ignore, List<ColliderShape> shapes)
    {
        if (_stepVersion == _colliders.Version + _setChanges)
        {
            for (int i = 0; i < _stepColliders.Count; i++) GatherMoving(_stepColliders[i], min, max, ignore, shapes);
        }
        else
        {
            foreach (var c in _colliders)
                if (!c.Resting) GatherMoving(c, min, max, ignore, shapes); // resting ones are found through the grid below
        }
        _nearby.Clear();
        _resting.Query(min.X, min.Z, max.X, max.Z, _nearby);
        for (int i = 0; i < _nearby.Count; i++)
        {
            var c = _nearby[i];
            if (c.isTrigger || !c.IsActiveAndEnabled || c.Transform.IsChildOf(ignore)) continue;
            AddIfMeets(c.Shape, min, max, shapes);
        }
        _nearby.Clear();
    }

    private static void GatherMoving(Collider c, Vector3 min, Vector3 max, Transform ignore, List<ColliderShape> shapes)
    {
        if (c.isTrigger || !c.IsActiveAndEnabled || c.Transform.IsChildOf(ignore)) return;
        AddIfMeets(c.ComputeShape(), min, max, shapes);
    }

    private static void AddIfMeets(in ColliderShape s, Vector3 min, Vector3 max, List<ColliderShape> shapes)
    {
        if (s.Min.X > max.X || s.Max.X < min.X || s.Min.Y > max.Y || s.Max.Y < min.Y || s.Min.Z > max.Z || s.Max.Z < min.Z) return;
        shapes.Add(s);
    }

    // ---------------------------------------------------------------- records

    private struct Contact
    {
        public Collider A, B;
        public bool Trigger;
        public int Stamp;
        public Vector3 PointOnA, PointOnB, Normal;
    }
}
