namespace Glidepath.Engine;

/// <summary>
/// The contacts one physics step found, queued as the step finds them and then delivered to the behaviours on both
/// sides' objects. The 3D and the 2D worlds share it, so both keep one rule: a side hears of a contact only while
/// it still takes part when its turn comes, and a side that switches itself off in answer does not hide the contact
/// from the other side (two airplanes that break each other both hear of it).
/// </summary>
internal abstract class ContactDispatcher<TCollider, TVector>(int capacity)
    where TCollider : Behaviour
    where TVector : struct
{
    private readonly List<ContactEvent> _events = new(capacity);

    public int Count => _events.Count;

    public void Add(TCollider a, TCollider b, ContactKind kind, TVector pointOnA = default, TVector pointOnB = default, TVector normal = default) =>
        _events.Add(new ContactEvent(a, b, kind, pointOnA, pointOnB, normal));

    public void Clear() => _events.Clear();

    /// <summary>Puts the queue in an order that does not depend on how the step found the pairs.</summary>
    public void Sort() => _events.Sort(EventOrder); // a cached delegate: the IComparer overload allocates one per call

    /// <summary>Calls the handlers of the queued contacts; handlers may destroy, switch off or add anything.</summary>
    public void Dispatch(World world)
    {
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (!TakesPart(e.A) || !TakesPart(e.B)) continue;
                Deliver(world, e.A, e.B, e.Kind, e.PointOnB, e.Normal);
                if (!TakesPart(e.B)) continue;
                Deliver(world, e.B, e.A, e.Kind, e.PointOnA, Reverse(e.Normal));
            }
        }
        finally
        {
            _events.Clear();
        }
    }

    /// <summary>Whether the collider is still in its world and switched on.</summary>
    protected abstract bool TakesPart(TCollider collider);

    /// <summary>Calls the handler of <paramref name="kind"/> on <paramref name="receiver"/>, if it has one.</summary>
    protected abstract void Call(Behaviour receiver, ContactKind kind, TCollider other, TVector point, TVector normal);

    protected abstract TVector Reverse(TVector normal);

    private void Deliver(World world, TCollider self, TCollider other, ContactKind kind, TVector point, TVector normal)
    {
        var components = self.GameObject.ComponentList;
        int count = components.Count; // handlers added now wait for the next contact
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                Call(b, kind, other, point, normal);
            }
            catch (Exception ex)
            {
                world.ReportException(ex, b);
            }
            if (!TakesPart(self)) return;
        }
    }

    /// <summary>A contact of collider A with collider B; the normal points from B toward A.</summary>
    private readonly struct ContactEvent(TCollider a, TCollider b, ContactKind kind, TVector pointOnA, TVector pointOnB, TVector normal)
    {
        public readonly TCollider A = a, B = b;
        public readonly ContactKind Kind = kind;
        public readonly TVector PointOnA = pointOnA, PointOnB = pointOnB, Normal = normal;
    }

    /// <summary>By the colliders' creation, then beginnings before stays before endings.</summary>
    private static readonly Comparison<ContactEvent> EventOrder = (x, y) =>
    {
        int c = x.A.Sequence.CompareTo(y.A.Sequence);
        if (c != 0) return c;
        c = x.B.Sequence.CompareTo(y.B.Sequence);
        return c != 0 ? c : ((int)x.Kind).CompareTo((int)y.Kind);
    };
}
