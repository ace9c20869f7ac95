using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// The 2D colliders of a world and their contacts. Each fixed step, after the 3D contacts, it reads every
/// collider's pose, sweeps the bounds sorted along X for candidate pairs, tests them exactly and tells the
/// behaviours on both objects about every contact that began, went on (triggers) or ended.
/// </summary>
public sealed class Physics2DWorld : WorldModule
{
    private readonly List<Collider2D> _colliders = new(64);
    private readonly List<Contact> _contacts = new(64);
    private readonly Dictionary<long, int> _contactIndex = new(64);
    private readonly List<ContactEvent> _events = new(32);
    private int[] _order = new int[64];
    private int _stamp;

    /// <summary>After the 3D physics within the fixed step.</summary>
    public override int Order => 1;

    public int ColliderCount => _colliders.Count;

    /// <summary>Pairs touching after the last step.</summary>
    public int ContactCount => _contacts.Count;

    internal void Register(Collider2D c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.Owner = this;
        _colliders.Add(c);
        if (_order.Length < _colliders.Count) Array.Resize(ref _order, _order.Length * 2);
        _order[_colliders.Count - 1] = _colliders.Count - 1;
    }

    /// <summary>Takes a collider out; its contacts end without an exit, so a return later begins afresh.</summary>
    internal void Unregister(Collider2D c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        int index = _colliders.IndexOf(c);
        _colliders.RemoveAt(index);
        // Keep the sweep order a permutation of the remaining indices, still nearly sorted.
        int write = 0;
        for (int k = 0; k <= _colliders.Count; k++)
        {
            int i = _order[k];
            if (i == index) continue;
            _order[write++] = i > index ? i - 1 : i;
        }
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
        for (int i = _colliders.Count - 1; i >= 0; i--)
            if (!_colliders[i].IsActiveAndEnabled) Unregister(_colliders[i]);

        int n = _colliders.Count;
        for (int i = 0; i < n; i++) _colliders[i].Shape = _colliders[i].ComputeShape();

        // Poses change little between steps, so the last order is nearly sorted and insertion sort is linear.
        for (int k = 1; k < n; k++)
        {
            int index = _order[k];
            float key = _colliders[index].Shape.Min.X;
            int j = k - 1;
            while (j >= 0 && _colliders[_order[j]].Shape.Min.X > key)
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = index;
        }

        for (int k = 0; k < n; k++)
        {
            var a = _colliders[_order[k]];
            float maxX = a.Shape.Max.X;
            for (int j = k + 1; j < n; j++)
            {
                var b = _colliders[_order[j]];
                if (b.Shape.Min.X > maxX) break;
                TestPair(a, b);
            }
        }

        for (int i = _contacts.Count - 1; i >= 0; i--)
        {
            var contact = _contacts[i];
            if (contact.Stamp == _stamp) continue;
            _events.Add(new ContactEvent(contact.A, contact.B, contact.Trigger ? EventKind.TriggerExit : EventKind.CollisionExit,
                contact.Normal, contact.PointOnA, contact.PointOnB));
            RemoveContactAt(i);
        }

        _events.Sort(EventOrder.Compare);
    }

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
            if (contact.Trigger) _events.Add(new ContactEvent(a, b, EventKind.TriggerStay, default, default, default));
            return;
        }
        bool trigger = a.isTrigger || b.isTrigger;
        // Each side's point is the other shape's point nearest to its centre.
        var pointOnA = a.Shape.ClosestPoint(b.Shape.Center);
        var pointOnB = b.Shape.ClosestPoint(a.Shape.Center);
        _contactIndex[key] = _contacts.Count;
        _contacts.Add(new Contact { A = a, B = b, Trigger = trigger, Stamp = _stamp, Normal = normal, PointOnA = pointOnA, PointOnB = pointOnB });
        _events.Add(new ContactEvent(a, b, trigger ? EventKind.TriggerEnter : EventKind.CollisionEnter, normal, pointOnA, pointOnB));
    }

    /// <summary>Colliders of one object, or of an object and its ancestors, are one body and never touch each other.</summary>
    private static bool OnOneChain(Transform a, Transform b) => a.IsChildOf(b) || b.IsChildOf(a);

    private void RemoveContactAt(int index)
    {
        var removed = _contacts[index];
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

    private static bool Alive(Collider2D c) => c.Registered && c.IsActiveAndEnabled;

    internal void Dispatch()
    {
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (!Alive(e.A) || !Alive(e.B)) continue;
                Deliver(e.A, e.B, e.Kind, e.PointOnB, e.Normal);
                if (!Alive(e.A) || !Alive(e.B)) continue;
                Deliver(e.B, e.A, e.Kind, e.PointOnA, -e.Normal);
            }
        }
        finally
        {
            _events.Clear();
        }
    }

    private void Deliver(Collider2D self, Collider2D other, EventKind kind, Vector2 point, Vector2 normal)
    {
        var components = self.GameObject.ComponentList;
        int count = components.Count; // handlers added now wait for the next contact
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter:
                        if (b is ITriggerHandler2D enter) enter.OnTriggerEnter2D(other);
                        break;
                    case EventKind.TriggerStay:
                        if (b is ITriggerHandler2D stay) stay.OnTriggerStay2D(other);
                        break;
                    case EventKind.TriggerExit:
                        if (b is ITriggerHandler2D exit) exit.OnTriggerExit2D(other);
                        break;
                    case EventKind.CollisionEnter:
                        if (b is ICollisionHandler2D hit) hit.OnCollisionEnter2D(new Collision2D(other, point, normal));
                        break;
                    case EventKind.CollisionExit:
                        if (b is ICollisionHandler2D apart) apart.OnCollisionExit2D(new Collision2D(other, point, normal));
                        break;
                }
            }
            catch (Exception ex)
            {
                World.ReportException(ex, b);
            }
            if (!Alive(self) || !Alive(other)) return;
        }
    }

    private struct Contact
    {
        public Collider2D A, B;
        public bool Trigger;
        public int Stamp;
        public Vector2 Normal, PointOnA, PointOnB;
    }

    private enum EventKind : byte { TriggerEnter, CollisionEnter, TriggerStay, TriggerExit, CollisionExit }

    private readonly struct ContactEvent(Collider2D a, Collider2D b, EventKind kind, Vector2 normal, Vector2 pointOnA, Vector2 pointOnB)
    {
        public readonly Collider2D A = a, B = b;
        public readonly EventKind Kind = kind;
        /// <summary>From B toward A.</summary>
        public readonly Vector2 Normal = normal;
        public readonly Vector2 PointOnA = pointOnA, PointOnB = pointOnB;
    }

    /// <summary>Delivery order independent of the sweep: by the colliders' creation, enters before exits.</summary>
    private static class EventOrder
    {
        public static readonly Comparison<ContactEvent> Compare = CompareEvents;

        private static int CompareEvents(ContactEvent x, ContactEvent y)
        {
            int c = x.A.Sequence.CompareTo(y.A.Sequence);
            if (c != 0) return c;
            c = x.B.Sequence.CompareTo(y.B.Sequence);
            return c != 0 ? c : ((int)x.Kind).CompareTo((int)y.Kind);
        }
    }
}
