using System.Numerics;
using Glidepath.Engine;

/// <summary>One row of a <see cref="LevelGenerator"/>: copies of its variants in a straight line along the row's forward axis.</summary>
public class LevelRow
{
    /// <summary>The row object is called "Row " followed by this.</summary>
    public string name = "Row";
    /// <summary>The templates the row copies, in turn or at random.</summary>
    [MaxCount(1000)] public List<Template> variants = new();
    /// <summary>Spacing of consecutive copies along the row.</summary>
    public float distance;
    /// <summary>Where the row starts, in the generator's local x and y.</summary>
    public Vector2 offset;
    /// <summary>Copies in the row; far more than a level's length holds, and a bound on what generate makes.</summary>
    [Range(0, 10_000)] public int amount;
    /// <summary>Pick each copy's template at random instead of in turn.</summary>
    public bool random;
}
