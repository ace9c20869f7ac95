/*
 * Adds, subtracts and compares integer pairs component by component, with both Equals overloads
 * and != deferring to == so that equality is defined once.
 */
namespace Glidepath.Engine;

/// <summary>A pair of whole numbers. The lowercase fields are part of the stored form of records ({"x":1,"y":2}).</summary>
public struct Vector2Int : IEquatable<Vector2Int>
{
    public int x;
    public int y;

    public Vector2Int(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public static Vector2Int Zero => default;

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.x + b.x, a.y + b.y);
    /// <summary>
    /// Order matters and components may go negative: (2, 5) - (3, 1) gives (-1, 4).
    /// </summary>
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.x - b.x, a.y - b.y);
    public static bool operator ==(Vector2Int a, Vector2Int b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Vector2Int a, Vector2Int b) => !(a == b);

    public readonly bool Equals(Vector2Int other) => this == other;
    /// <summary>
    /// Null or another type fails the pattern, giving false without a cast exception.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is Vector2Int v && this == v;
    /// <summary>
    /// Hashes the same fields == compares, so equal pairs hash alike as dictionary keys must.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => $"({x}, {y})";
}
