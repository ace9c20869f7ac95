namespace Glidepath.Engine;

/// <summary>
/// The values an authored number may take, both ends included unless <see cref="MinExclusive"/>. The loader refuses a
/// file with a value outside, naming the object and the field; a count that the component turns into work (particles,
/// points, copies) is bounded this way so content from elsewhere cannot make it unbounded.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class RangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;

    /// <summary>The value must lie above <see cref="Min"/>, not at it.</summary>
    public bool MinExclusive { get; init; }

    public bool Holds(double value) => (MinExclusive ? value > Min : value >= Min) && value <= Max;

    public string Describe() =>
        MinExclusive ? $"above {Text(Min)} and at most {Text(Max)}" : $"from {Text(Min)} to {Text(Max)}";

    private static string Text(double v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}
