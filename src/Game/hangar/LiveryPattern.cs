/// <summary>What a livery paints over its colours, on the pieces the airplane keeps for it.</summary>
public enum LiveryPattern
{
    None,
    /// <summary>Squares across the wings, the tailplane and the fin.</summary>
    Checks,
    /// <summary>Bands down the wings and round the body.</summary>
    Stripes,
}
