using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// The sun and the air of a scene: a directional light, the ambient light and a linear distance fog that
/// fades toward the horizon's colour (the sky lightened, unless <see cref="fogColor"/> says otherwise).
/// Without one in the scene the window uses <see cref="Defaults"/>.
/// Nothing beyond <see cref="fogEnd"/> is drawn.
/// </summary>
public sealed class SceneLight : Behaviour
{
    /// <summary>The direction the light travels, in world space (need not be normalised).</summary>
    public Vector3 direction = DefaultDirection;
    public Color color = DefaultColor;
    public Color ambient = DefaultAmbient;
    public float fogStart = DefaultFogStart;
    public float fogEnd = DefaultFogEnd;
    /// <summary>
    /// What far things fade into and the sky meets at the horizon. Left clear, it is the sky's colour lightened,
    /// which suits a day; a night or a storm sets its own dark one.
    /// </summary>
    public Color fogColor = Color.Clear;
    /// <summary>
    /// The edge light of the renderers under a <see cref="RimLight"/> (the player's airplane): their outline leans to
    /// this colour by its alpha, so a pale light lifts them out of a night and a dark one out of snow.
    /// </summary>
    public Color rimColor = DefaultRim;

    private static readonly Vector3 DefaultDirection = new(-0.35f, -1f, 0.45f);
    private static readonly Color DefaultColor = new(0.82f, 0.8f, 0.74f, 1f);
    private static readonly Color DefaultAmbient = new(0.4f, 0.43f, 0.5f, 1f);
    private static readonly Color DefaultRim = new(1f, 0.97f, 0.9f, 0.35f);
    private const float DefaultFogStart = 60f;
    private const float DefaultFogEnd = 180f;

    /// <summary>Lighting used when a scene has no light of its own.</summary>
    public static readonly LightSettings Defaults =
        Checked(DefaultDirection, DefaultColor, DefaultAmbient, DefaultFogStart, DefaultFogEnd, Color.Clear, DefaultRim);

    public LightSettings Settings => Checked(direction, color, ambient, fogStart, fogEnd, fogColor, rimColor);

    private static LightSettings Checked(Vector3 direction, Color color, Color ambient, float fogStart, float fogEnd, Color fog, Color rim)
    {
        var dir = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        float start = MathF.Max(0f, fogStart);
        float end = MathF.Max(start + 0.01f, fogEnd);
        return new LightSettings(dir, color, ambient, start, end, fog, rim with { A = Math.Clamp(rim.A, 0f, 1f) });
    }

    protected override void OnEnable() => GameObject.World.Module<RenderRegistry>().Add(this);

    protected override void OnDisable() => GameObject.World.Module<RenderRegistry>().Remove(this);
}

/// <summary>A scene's lighting, checked: a unit light direction and a fog range that ends after it starts.</summary>
public readonly record struct LightSettings(
    Vector3 Direction, Color Color, Color Ambient, float FogStart, float FogEnd, Color FogColor, Color RimColor)
{
    /// <summary>The colour the fog fades into and the sky meets at the horizon under a sky of <paramref name="sky"/>.</summary>
    public Color Horizon(Color sky) =>
        FogColor.A > 0f ? new Color(FogColor.R, FogColor.G, FogColor.B, 1f) : Color.Lerp(sky, Color.White, 0.35f);
}
