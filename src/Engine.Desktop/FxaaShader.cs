namespace Glidepath.Desktop;

/// <summary>
/// Fast approximate antialiasing over the finished 3D picture, in the manner of FXAA: where the luminance around a
/// pixel steps sharply, the pixel is blended along the edge (across a step in Y with its neighbours in X, and the other
/// way round), over five pixels, so a staircase turns into a ramp. Every read is at a fixed offset from the pixel:
/// the software rasteriser reads those in whole rows at once, where the reads along a slope that FXAA itself makes
/// cost it three times the pass. The same reads find the outline of the marked copies (the rim-lit ones leave a low
/// alpha in the picture): a pixel beside one, up to two away, takes the outline's colour.
/// </summary>
internal static class FxaaShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 outline;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
            vec4 m4 = texture(texture0, uv);
            vec4 n4 = textureOffset(texture0, uv, ivec2(0, 1));
            vec4 s4 = textureOffset(texture0, uv, ivec2(0, -1));
            vec4 e4 = textureOffset(texture0, uv, ivec2(1, 0));
            vec4 w4 = textureOffset(texture0, uv, ivec2(-1, 0));
            vec4 e24 = textureOffset(texture0, uv, ivec2(2, 0));
            vec4 w24 = textureOffset(texture0, uv, ivec2(-2, 0));
            vec4 n24 = textureOffset(texture0, uv, ivec2(0, 2));
            vec4 s24 = textureOffset(texture0, uv, ivec2(0, -2));
            vec3 m = m4.rgb, n = n4.rgb, s = s4.rgb, e = e4.rgb, w = w4.rgb;
            // Green stands for the luminance: it carries most of it.
            float lm = m.g, ln = n.g, ls = s.g, le = e.g, lw = w.g;
            float lo = min(lm, min(min(ln, ls), min(le, lw)));
            float hi = max(lm, max(max(ln, ls), max(le, lw)));
            float edge = smoothstep(0.03, 0.15, hi - lo);
            // How much the picture steps across Y (an edge that runs along X) against across X.
            float stepY = abs(ln - ls) + abs(ln + ls - 2.0 * lm) * 0.5;
            float stepX = abs(le - lw) + abs(le + lw - 2.0 * lm) * 0.5;
            float alongX = stepY / (stepX + stepY + 1e-4);
            vec3 rowX = (m + e + w + e24.rgb + w24.rgb) * 0.2;
            vec3 rowY = (m + n + s + n24.rgb + s24.rgb) * 0.2;
            vec3 smoothed = mix(m, mix(rowY, rowX, alongX), edge * 0.8);
            // Outside a marked copy and near one: its outline.
            float nearMark = min(min(min(n4.a, s4.a), min(e4.a, w4.a)), min(min(e24.a, w24.a), min(n24.a, s24.a)));
            float onOutline = step(0.5, m4.a) * (1.0 - step(0.5, nearMark));
            finalColor = vec4(mix(smoothed, outline.rgb, outline.a * onOutline), 1.0);
        }
        """;

    /// <summary>Copies the picture as it is, for when smoothing is off but the picture was drawn off screen.</summary>
    public const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0);
        }
        """;
}
