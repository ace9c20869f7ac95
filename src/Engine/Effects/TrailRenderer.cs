using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// A trail behind a moving object: while emitting, it records the object's world position each time it has
/// moved far enough, and forgets points older than <see cref="time"/> seconds. The points sit in a ring buffer
/// of fixed capacity, oldest first.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    public bool emitting = true;
    /// <summary>Seconds a point of the trail lives.</summary>
    [Range(0, 1e6)] public float time = 5f;
    public float minVertexDistance = 0.1f;
    public float startWidth = 1f;
    public float endWidth;
    public Color startColor = Color.White;
    public Color endColor = Color.White;
    /// <summary>The capacity; when full, the oldest point gives way.</summary>
    [Range(0, 100_000)] public int maxPoints = 256;

    private Vector3[] _points = [];
    private double[] _born = [];
    private int _oldest;
    private int _count;

    public bool Emitting
    {
        get => emitting;
        set => emitting = value;
    }

    public int PositionCount => _count;

    /// <summary>A point of the trail in world space; 0 is the oldest.</summary>
    public Vector3 GetPosition(int index) => _points[Slot(index)];

    /// <summary>Seconds since the point was recorded.</summary>
    public float GetAge(int index) => (float)(GameObject.World.Clock.TimeExact - _born[Slot(index)]);

    public void Clear()
    {
        _count = 0;
        _oldest = 0;
    }

    private int Slot(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"Trail on '{GameObject.Path}' has {_count} points");
        return (_oldest + index) % _points.Length;
    }

    // A trail switched on again starts from where the object is now, not from where it was last seen. Its points are
    // made here, with its scene, not at its first point (a wheel's trail begins at the touchdown, mid-flight).
    protected override void OnEnable()
    {
        GameObject.World.Module<EffectsRegistry>().Add(this);
        EnsureCapacity();
        Clear();
    }

    protected override void OnDisable() => GameObject.World.Module<EffectsRegistry>().Remove(this);

    protected override void LateUpdate()
    {
        double now = GameObject.World.Clock.TimeExact;
        while (_count > 0 && now - _born[_oldest] >= time)
        {
            _oldest = (_oldest + 1) % _points.Length;
            _count--;
        }
        if (!emitting) return;
        EnsureCapacity();
        if (_points.Length == 0) return;
        var position = Transform.Position;
        if (_count > 0 && Vector3.Distance(_points[(_oldest + _count - 1) % _points.Length], position) < minVertexDistance) return;
        if (_count == _points.Length)
        {
            _oldest = (_oldest + 1) % _points.Length;
            _count--;
        }
        int slot = (_oldest + _count) % _points.Length;
        _points[slot] = position;
        _born[slot] = now;
        _count++;
    }

    private void EnsureCapacity()
    {
        int capacity = Math.Max(0, maxPoints);
        if (_points.Length == capacity) return;
        // Only when the setting changed; the trail starts over.
        _points = new Vector3[capacity];
        _born = new double[capacity];
        Clear();
    }
}
