using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Desktop;

/// <summary>
/// Where a caster's shadow lies and what outline it takes, worked out without a window. The shape is cast onto its
/// ground along the sun, leaning at most <see cref="MaxLean"/> units sideways per unit of height, so a low sun still
/// leaves the airplane's shadow near enough below it to tell where it flies; a box throws the rectangle that holds its
/// cast corners, the rounded shapes the ellipse their cast axes span. The edge softens, and the shadow fades, as the
/// caster rises above the ground.
/// </summary>
internal static class ShadowFootprint
{
    /// <summary>The furthest a shadow leans away from the sun, per unit of height.</summary>
    public const float MaxLean = 0.45f;
    /// <summary>Strength of the shadow of a caster that stands on its ground.</summary>
    public const float Strength = 0.45f;
    /// <summary>The penumbra of a caster on the ground, and how much it widens per unit of height.</summary>
    public const float Penumbra = 0.22f, PenumbraPerHeight = 0.05f;
    private const float FadeHeight = 40f;

    /// <summary>The sideways shift of a shadow per unit of height under light travelling along <paramref name="light"/>.</summary>
    public static Vector2 Lean(Vector3 light)
    {
        float down = MathF.Max(-light.Y, 1e-3f);
        var lean = new Vector2(light.X, light.Z) / down;
        float length = lean.Length();
        return length > MaxLean ? lean * (MaxLean / length) : lean;
    }

    /// <summary>
    /// The ground quad of one shadow (engine space, a unit plane's placement: the outline grown by the penumbra), its
    /// penumbra, whether its outline is round, and its strength before fog; false when the outline has no area.
    /// </summary>
    public static bool Place(in ShadowView shadow, Vector2 lean, float lift, out Matrix4x4 quad, out float penumbra, out bool round, out float strength)
    {
        var m = shadow.World;
        Half(shadow.Shape, out float hx, out float hy, out float hz);
        // Each half axis of the shape, cast onto the ground: its height moves it along the lean.
        var a = Cast(m.M11, m.M12, m.M13, hx, lean);
        var b = Cast(m.M21, m.M22, m.M23, hy, lean);
        var c = Cast(m.M31, m.M32, m.M33, hz, lean);
        float height = MathF.Max(0f, shadow.Bottom - shadow.Ground);
        float centreHeight = MathF.Max(0f, m.M42 - shadow.Ground);
        var centre = new Vector2(m.M41, m.M43) + lean * centreHeight;

        round = shadow.Shape != PrimitiveShape.Cube && shadow.Shape != PrimitiveShape.Plane;
        Vector2 u;
        float extentU, extentV;
        if (round)
        {
            // The cast of an ellipsoid is the ellipse of the summed outer products of its cast half axes.
            float p = a.X * a.X + b.X * b.X + c.X * c.X;
            float q = a.X * a.Y + b.X * b.Y + c.X * c.Y;
            float r = a.Y * a.Y + b.Y * b.Y + c.Y * c.Y;
            float mean = 0.5f * (p + r), spread = MathF.Sqrt(0.25f * (p - r) * (p - r) + q * q);
            float angle = 0.5f * MathF.Atan2(2f * q, p - r);
            u = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            extentU = MathF.Sqrt(MathF.Max(0f, mean + spread));
            extentV = MathF.Sqrt(MathF.Max(0f, mean - spread));
        }
        else
        {
            // The rectangle along the longest cast axis that holds every cast corner.
            var longest = a.LengthSquared() >= b.LengthSquared() ? a : b;
            if (c.LengthSquared() > longest.LengthSquared()) longest = c;
            u = longest.LengthSquared() > 1e-12f ? Vector2.Normalize(longest) : Vector2.UnitX;
            var v0 = new Vector2(-u.Y, u.X);
            extentU = MathF.Abs(Vector2.Dot(a, u)) + MathF.Abs(Vector2.Dot(b, u)) + MathF.Abs(Vector2.Dot(c, u));
            extentV = MathF.Abs(Vector2.Dot(a, v0)) + MathF.Abs(Vector2.Dot(b, v0)) + MathF.Abs(Vector2.Dot(c, v0));
        }
        var v = new Vector2(-u.Y, u.X); // u, up, v keep the plane facing up
        penumbra = Penumbra + PenumbraPerHeight * height;
        strength = Strength * Math.Clamp(1f - height / FadeHeight, 0.25f, 1f);
        if (extentU < 1e-3f || extentV < 1e-3f)
        {
            quad = default;
            return false;
        }
        float sizeU = 2f * (extentU + penumbra), sizeV = 2f * (extentV + penumbra);
        quad = new Matrix4x4(
            u.X * sizeU, 0, u.Y * sizeU, 0,
            0, 1, 0, 0,
            v.X * sizeV, 0, v.Y * sizeV, 0,
            centre.X, shadow.Ground + lift, centre.Y, 1);
        return true;
    }

    private static Vector2 Cast(float x, float y, float z, float half, Vector2 lean) =>
        new Vector2(x + y * lean.X, z + y * lean.Y) * half;

    /// <summary>Half the size of each shape's unit box along its own axes (see <see cref="PrimitiveShape"/>).</summary>
    private static void Half(PrimitiveShape shape, out float x, out float y, out float z)
    {
        x = z = 0.5f;
        y = shape switch
        {
            PrimitiveShape.Plane => 0f,
            PrimitiveShape.Capsule => 1f,
            _ => 0.5f,
        };
    }
}
