/*
 * Packs layers into one int, bit n for layer n, so testing membership is one AND.
 */
namespace Glidepath.Engine;

/// <summary>A set of the 32 layers, one bit per layer.</summary>
public readonly record struct LayerMask(int Value)
{
    public const int LayerCount = 32;

    /// <summary>
    /// In two's complement, -1 has all 32 bits set.
    /// </summary>
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public static LayerMask Of(params int[] layers)
    {
        int value = 0;
        foreach (var layer in layers)
        {
            CheckLayer(layer);
            // Layers 0 and 3 give 1 | 8 = 9; a repeated layer changes nothing.
            value |= 1 << layer;
        }
        return new LayerMask(value);
    }

    /// <summary>
    /// Layer 31 is the sign bit, so its AND is negative and &gt; 0 would miss it.
    /// </summary>
    public bool Contains(int layer) => (Value & (1 << layer)) != 0;

    public static void CheckLayer(int layer)
    {
        if (layer < 0 || layer >= LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer lies in 0..31");
    }

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);
}
