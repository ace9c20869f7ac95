using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// The 2D colliders of a world and their contacts. Each fixed step, after the 3D contacts, it reads every
/// collider's pose, sweeps the bounds sorted along X for candidate pairs, tests them exactly and tells the
/// behaviours on both objects about every contact that began, went on (triggers) or ended.
/// </summary>
public sealed class Physics2DWorld : WorldModule
{
    private readonly DeferredList<Collider2D> _colliders = new(64);
    private readonly List<Collider2D> _step = new(64); // working copy, kept sorted along X between steps
    private readonly List<Contact> _contacts = new(64);
    private readonly Dictionary<long, int> _contactIndex = new(64);
    private readonly Contacts _events = new();
    private int _stepVersion = -1;
    private int _stamp;

    public int ColliderCount => _colliders.Count;

    /// <summary>Pairs touching after the last step.</summary>
    public int ContactCount => _contacts.Count;

    internal void Register(Collider2D c)
    {
        if (!_colliders.Add(c)) return;
        c.Registered = true;
        c.Owner = this;
    }

    /// <summary>Takes a collider out; its contacts end without an exit, so a return later begins afresh.</summary>
    internal void Unregister(Collider2D c)
    {
        if (!_colliders.Remove(c)) return;
        c.Registered = false;
        // Runs backward because RemoveContactAt fills the hole with the last entry, which this
        // loop has already checked.
        for (int i = _contacts.Count - 1; i >= 0; i--)
            if (_contacts[i].A == c || _contacts[i].B == c) RemoveContactAt(i);
    }

    protected internal override void FixedStep()
    {
        Simulate();
        Dispatch();
    }

    internal void Simulate()
    {
        _events.Clear();
        _stamp++;
        foreach (var c in _colliders)
            if (!c.IsActiveAndEnabled) Unregister(c); // destroyed since the last step
        bool changed = _stepVersion != _colliders.Version;
        if (changed)
        {
            _stepVersion = _colliders.Version;
            _step.Clear();
            foreach (var c in _colliders) _step.Add(c);
        }

        int n = _step.Count;
        for (int i = 0; i < n; i++) _step[i].Shape = _step[i].ComputeShape();
        if (changed)
        {
            _step.Sort(ByMinX);
        }
        else
        {
            // Poses change little between steps, so the last order is nearly sorted and insertion sort is linear.
            for (int k = 1; k < n; k++)
            {
                var c = _step[k];
                float key = c.Shape.Min.X;
                int j = k - 1;
                while (j >= 0 && _step[j].Shape.Min.X > key)
                {
                    _step[j + 1] = _step[j];
                    j--;
                }
                _step[j + 1] = c;
            }
        }

        for (int k = 0; k < n; k++)
        {
            var a = _step[k];
            float maxX = a.Shape.Max.X;
            for (int j = k + 1; j < n; j++)
            {
                var b = _step[j];
                if (b.Shape.Min.X > maxX) break;
                TestPair(a, b);
            }
        }

        for (int i = _contacts.Count - 1; i >= 0; i--)
        {
            var contact = _contacts[i];
            if (contact.Stamp == _stamp) continue;
            _events.Add(contact.A, contact.B, contact.Trigger ? ContactKind.TriggerExit : ContactKind.CollisionExit,
                contact.PointOnA, contact.PointOnB, contact.Normal);
            RemoveContactAt(i);
        }

        _events.Sort();
    }

    private static readonly Comparison<Collider2D> ByMinX = (a, b) => a.Shape.Min.X.CompareTo(b.Shape.Min.X);

    private void TestPair(Collider2D a, Collider2D b)
    {
        if (a.Sequence > b.Sequence) (a, b) = (b, a);
        if (OnOneChain(a.Transform, b.Transform)) return;
        if (!Shape2D.Overlap(a.Shape, b.Shape, out var normal)) return;

        long key = ((long)a.InstanceId << 32) | (uint)b.InstanceId;
        if (_contactIndex.TryGetValue(key, out int index))
        {
            var contact = _contacts[index];
            contact.Stamp = _stamp;
            _contacts[index] = contact;
            if (contact.Trigger) _events.Add(a, b, ContactKind.TriggerStay);
            return;
        }
        bool trigger = a.isTrigger || b.isTrigger;
        // Each side's point is the other shape's point nearest to its centre.
        var pointOnA = a.Shape.ClosestPoint(b.Shape.Center);
        var pointOnB = b.Shape.ClosestPoint(a.Shape.Center);
        _contactIndex[key] = _contacts.Count;
        _contacts.Add(new Contact { A = a, B = b, Trigger = trigger, Stamp = _stamp, Normal = normal, PointOnA = pointOnA, PointOnB = pointOnB });
        _events.Add(a, b, trigger ? ContactKind.TriggerEnter : ContactKind.CollisionEnter, pointOnA, pointOnB, normal);
    }

    /// <summary>Colliders of one object, or of an object and its ancestors, are one body and never touch each other.</summary>
    private static bool OnOneChain(Transform a, Transform b) => a.IsChildOf(b) || b.IsChildOf(a);

    private void RemoveContactAt(int index)
    {
        var removed = _contacts[index];
        // Swap removal: to drop index 1 of 4, the entry at 3 moves to 1, its key is pointed at 1,
        // and the last slot goes.
        _contactIndex.Remove(((long)removed.A.InstanceId << 32) | (uint)removed.B.InstanceId);
        int last = _contacts.Count - 1;
        if (index != last)
        {
            var moved = _contacts[last];
            _contacts[index] = moved;
            _contactIndex[((long)moved.A.InstanceId << 32) | (uint)moved.B.InstanceId] = index;
        }
        _contacts.RemoveAt(last);
    }

    internal void Dispatch() => _events.Dispatch(World);

    /// <summary>The 2D handlers, on the 3D world's delivery rule.</summary>
    private sealed class Contacts() : ContactDispatcher<Collider2D, Vector2>(32)
    {
        protected override bool TakesPart(Collider2D c) => c.Registered && c.IsActiveAndEnabled;

        protected override Vector2 Reverse(Vector2 normal) => -normal;

        protected override void Call(Behaviour receiver, ContactKind kind, Collider2D other, Vector2 point, Vector2 normal)
        {
            switch (kind)
            {
                case ContactKind.TriggerEnter:
                    if (receiver is ITriggerHandler2D enter) enter.OnTriggerEnter2D(other);
                    break;
                case ContactKind.TriggerStay:
                    if (receiver is ITriggerHandler2D stay) stay.OnTriggerStay2D(other);
                    break;
                case ContactKind.TriggerExit:
                    if (receiver is ITriggerHandler2D exit) exit.OnTriggerExit2D(other);
                    break;
                case ContactKind.CollisionEnter:
                    if (receiver is ICollisionHandler2D hit) hit.OnCollisionEnter2D(new Collision2D(other, point, normal));
                    break;
                case ContactKind.CollisionExit:
                    if (receiver is ICollisionHandler2D apart) apart.OnCollisionExit2D(new Collision2D(other, point, normal));
                    break;
            }
        }
    }

    private struct Contact
    {
        public Collider2D A, B;
        public bool Trigger;
        public int Stamp;
        public Vector2 Normal, PointOnA, PointOnB;
    }
}
