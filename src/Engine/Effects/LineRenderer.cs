using System.Numerics;

namespace Glidepath.Engine;

/// <summary>A polyline through the positions it is given, in world space or the object's local space.</summary>
public sealed class LineRenderer : Behaviour
{
    [Required, MaxCount(100_000)] public Vector3[] positions = [];
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public Color startColor = Color.White;
    public Color endColor = Color.White;
    public bool useWorldSpace = true;
    /// <summary>Whether the last position joins back to the first.</summary>
    public bool loop;

    /// <summary>Changing the count keeps the first positions; new ones start at the origin.</summary>
    public int PositionCount
    {
        get => positions.Length;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, $"Line on '{GameObject.Path}': a position count is 0 or more");
            if (value != positions.Length) Array.Resize(ref positions, value);
        }
    }

    public void SetPosition(int index, Vector3 position) => positions[Check(index)] = position;

    public Vector3 GetPosition(int index) => positions[Check(index)];

    /// <summary>Replaces every position; the count becomes the length of <paramref name="values"/>.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> values)
    {
        PositionCount = values.Length;
        values.CopyTo(positions);
    }

    /// <summary>Copies the positions into <paramref name="destination"/> and returns how many there are.</summary>
    public int GetPositions(Span<Vector3> destination)
    {
        int n = Math.Min(destination.Length, positions.Length);
        positions.AsSpan(0, n).CopyTo(destination);
        return positions.Length;
    }

    public Vector3 GetWorldPosition(int index) => useWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));

    protected override void OnEnable() => GameObject.World.Module<EffectsRegistry>().Add(this);

    protected override void OnDisable() => GameObject.World.Module<EffectsRegistry>().Remove(this);

    private int Check(int index)
    {
        if ((uint)index >= (uint)positions.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Line on '{GameObject.Path}' has {positions.Length} positions");
        return index;
    }
}
