using System.Numerics;
using Glidepath.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Glidepath.Engine.Color;

namespace Glidepath.Desktop;

/// <summary>
/// Paints the ground texts (see <see cref="GroundText"/>) as font glyphs laid flat on the ground, lit as the ground
/// they lie on and fogged as the scene is, over the solid meshes and under the shadows. The glyphs come from the UI's
/// bold font at a large size, with mipmaps, so letters far off and nearly edge-on stay smooth.
/// </summary>
internal sealed unsafe class GroundTextPainter
{
    private const int FontSize = 96;
    // Just above whatever it is painted on, so the surface under it never shows through far off.
    private const float Lift = 0.02f;

    private Font _font;
    private bool _ownFont;
    private Shader _shader;
    private int _locViewPos, _locFogColor, _locFogRange;
    private bool _loaded;

    public void Load()
    {
        if (_loaded) return;
        string? file = UILayer.FindFont();
        if (file != null)
        {
            _font = LoadFontEx(file, FontSize, null, 0);
            _ownFont = IsFontValid(_font);
        }
        if (_ownFont)
        {
            GenTextureMipmaps(ref _font.Texture);
            SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        }
        else
        {
            _font = GetFontDefault();
        }
        _shader = LoadShaderFromMemory(Vertex, Fragment);
        if (!IsShaderValid(_shader)) throw new InvalidOperationException("The ground text shader did not compile (see the Raylib log above)");
        _locViewPos = GetShaderLocation(_shader, "viewPos");
        _locFogColor = GetShaderLocation(_shader, "fogColor");
        _locFogRange = GetShaderLocation(_shader, "fogRange");
        _loaded = true;
    }

    public void Unload()
    {
        if (!_loaded) return;
        _loaded = false;
        if (_ownFont) UnloadFont(_font);
        _ownFont = false;
        UnloadShader(_shader);
    }

    /// <summary>Paints <paramref name="texts"/>; call in the 3D pass, with the scene's light and the eye in engine space.</summary>
    public void Draw(ReadOnlySpan<GroundTextView> texts, in LightSettings light, Vector3 eye, EngineColor fog)
    {
        if (!_loaded || texts.Length == 0) return;
        Rlgl.DrawRenderBatchActive();
        BeginShaderMode(_shader);
        SetShaderValue(_shader, _locViewPos, RaylibSpace.Point(eye), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locFogColor, new Vector3(fog.R, fog.G, fog.B), ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locFogRange, new Vector2(light.FogStart, light.FogEnd), ShaderUniformDataType.Vec2);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < texts.Length; i++) Paint(texts[i], Lit(texts[i].Color, light));
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        EndShaderMode();
    }

    // The scene shader's light on a surface facing straight up, worked out once per text instead of per pixel.
    private static EngineColor Lit(EngineColor c, in LightSettings light)
    {
        float diffuse = MathF.Max(-light.Direction.Y, 0f);
        float r = light.Ambient.R + light.Color.R * diffuse, g = light.Ambient.G + light.Color.G * diffuse, b = light.Ambient.B + light.Color.B * diffuse;
        return new EngineColor(MathF.Min(c.R * r, 1f), MathF.Min(c.G * g, 1f), MathF.Min(c.B * b, 1f), c.A);
    }

    private void Paint(in GroundTextView text, EngineColor color)
    {
        // The ink's box in font pixels (y down from the line's top), which is what fills the text's size.
        float penX = 0, minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (char c in text.Text)
        {
            int index = GetGlyphIndex(_font, c);
            var glyph = _font.Glyphs[index];
            var rec = _font.Recs[index];
            float x0 = penX + glyph.OffsetX;
            if (rec.Width > 0 && rec.Height > 0)
            {
                minX = MathF.Min(minX, x0);
                maxX = MathF.Max(maxX, x0 + rec.Width);
                minY = MathF.Min(minY, glyph.OffsetY);
                maxY = MathF.Max(maxY, glyph.OffsetY + rec.Height);
            }
            penX += glyph.AdvanceX > 0 ? glyph.AdvanceX : rec.Width;
        }
        if (maxX <= minX || maxY <= minY) return;
        float across = text.Size.X / (maxX - minX), along = text.Size.Y / (maxY - minY);
        float left = -0.5f * text.Size.X, top = 0.5f * text.Size.Y;
        var rl = SceneRenderer.ToRaylib(color);
        float texW = _font.Texture.Width, texH = _font.Texture.Height;
        penX = 0;
        foreach (char c in text.Text)
        {
            int index = GetGlyphIndex(_font, c);
            var glyph = _font.Glyphs[index];
            var rec = _font.Recs[index];
            if (rec.Width > 0 && rec.Height > 0)
            {
                float x0 = left + (penX + glyph.OffsetX - minX) * across, x1 = x0 + rec.Width * across;
                float z0 = top - (glyph.OffsetY - minY) * along, z1 = z0 - rec.Height * along;
                float u0 = rec.X / texW, u1 = (rec.X + rec.Width) / texW, v0 = rec.Y / texH, v1 = (rec.Y + rec.Height) / texH;
                Corner(text.World, x0, z0, u0, v0, rl);
                Corner(text.World, x0, z1, u0, v1, rl);
                Corner(text.World, x1, z1, u1, v1, rl);
                Corner(text.World, x1, z0, u1, v0, rl);
            }
            penX += glyph.AdvanceX > 0 ? glyph.AdvanceX : rec.Width;
        }
    }

    private static void Corner(in Matrix4x4 world, float x, float z, float u, float v, Raylib_cs.Color color)
    {
        var p = RaylibSpace.Point(Vector3.Transform(new Vector3(x, Lift, z), world));
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPosition = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            float ink = texture(texture0, fragTexCoord).a;
            if (ink <= 0.01) discard;
            float f = clamp((distance(fragPosition, viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(fragColor.rgb, fogColor, f), fragColor.a * ink);
        }
        """;
}
