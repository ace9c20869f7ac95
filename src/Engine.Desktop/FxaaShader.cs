namespace Glidepath.Desktop;

/// <summary>
/// Fast approximate antialiasing over the finished 3D picture, in the manner of FXAA: where the luminance around a
/// pixel steps sharply, the pixel is blended along the edge (across a step in Y with its neighbours in X, and the other
/// way round), over five pixels, so a staircase turns into a ramp. Every read is at a fixed offset from the pixel:
/// the software rasteriser reads those in whole rows at once, where the reads along a slope that FXAA itself makes
/// cost it three times the pass.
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
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 m = texture(texture0, uv).rgb;
            vec3 n = textureOffset(texture0, uv, ivec2(0, 1)).rgb;
            vec3 s = textureOffset(texture0, uv, ivec2(0, -1)).rgb;
            vec3 e = textureOffset(texture0, uv, ivec2(1, 0)).rgb;
            vec3 w = textureOffset(texture0, uv, ivec2(-1, 0)).rgb;
            // Green stands for the luminance: it carries most of it.
            float lm = m.g, ln = n.g, ls = s.g, le = e.g, lw = w.g;
            float lo = min(lm, min(min(ln, ls), min(le, lw)));
            float hi = max(lm, max(max(ln, ls), max(le, lw)));
            float edge = smoothstep(0.03, 0.15, hi - lo);
            // How much the picture steps across Y (an edge that runs along X) against across X.
            float stepY = abs(ln - ls) + abs(ln + ls - 2.0 * lm) * 0.5;
            float stepX = abs(le - lw) + abs(le + lw - 2.0 * lm) * 0.5;
            float alongX = stepY / (stepX + stepY + 1e-4);
            vec3 rowX = (m + e + w + textureOffset(texture0, uv, ivec2(2, 0)).rgb + textureOffset(texture0, uv, ivec2(-2, 0)).rgb) * 0.2;
            vec3 rowY = (m + n + s + textureOffset(texture0, uv, ivec2(0, 2)).rgb + textureOffset(texture0, uv, ivec2(0, -2)).rgb) * 0.2;
            finalColor = vec4(mix(m, mix(rowY, rowX, alongX), edge * 0.8), 1.0);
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
