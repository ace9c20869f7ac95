namespace Glidepath.Engine;

/// <summary>One-dimensional gradient noise: smooth, repeatable, in about -1..1, 0 at every whole number.</summary>
public static class PerlinNoise
{
    // A fixed permutation so a shake looks the same on every run with the same seed.
    private static readonly byte[] Perm = BuildPermutation();

    private static byte[] BuildPermutation()
    {
        var p = new byte[512];
        var rng = new Random(1234);
        var basis = new byte[256];
        for (int i = 0; i < 256; i++) basis[i] = (byte)i;
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (basis[i], basis[j]) = (basis[j], basis[i]);
        }
        for (int i = 0; i < 512; i++) p[i] = basis[i & 255];
        return p;
    }

    public static float Sample(float x)
    {
        int cell = (int)MathF.Floor(x);
        float f = x - cell;
        int i = cell & 255;
        float g0 = Gradient(Perm[i]), g1 = Gradient(Perm[i + 1]);
        float n0 = g0 * f, n1 = g1 * (f - 1f);
        float fade = f * f * f * (f * (f * 6f - 15f) + 10f);
        // Two unit gradients meet at most 0.5 apart: scale to fill -1..1.
        return 2f * (n0 + (n1 - n0) * fade);
    }

    private static float Gradient(byte hash) => hash / 127.5f - 1f;
}
