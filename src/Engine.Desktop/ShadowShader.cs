namespace Glidepath.Desktop;

/// <summary>
/// The shadows: one ground quad per caster, placed by <see cref="ShadowFootprint"/> over the outline its shape casts,
/// a rectangle for a box and an ellipse for the rounded shapes, its edge softened over the penumbra. The strength,
/// the outline's kind and the penumbra ride in the placement's bottom row, which a placement never uses. In
/// <see cref="Mode"/> 1 a quad writes one minus its strength into the picture's alpha (kept at the least of all the
/// quads there); in mode 2 it darkens the colour by that alpha and puts it back to 1, so where shadows overlap the
/// ground darkens once, by the darkest; mode 0 blends each quad on its own, for a picture without alpha.
/// </summary>
internal static class ShadowShader
{
    public const string Mode = "mode";

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 at;
        flat out vec3 shadow;
        flat out vec2 inner;
        void main()
        {
            mat4 placement = instanceTransform;
            shadow = vec3(placement[0][3], placement[1][3], placement[2][3]);
            placement[0][3] = 0.0;
            placement[1][3] = 0.0;
            placement[2][3] = 0.0;
            placement[3][3] = 1.0;
            // The quad is the outline grown by the penumbra on every side; work in ground units from its centre.
            vec2 size = vec2(length(placement[0].xyz), length(placement[2].xyz));
            at = vertexPosition.xz * size;
            inner = max(size * 0.5 - shadow.z, vec2(1e-3));
            gl_Position = mvp * (placement * vec4(vertexPosition, 1.0));
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 at;
        flat in vec3 shadow;
        flat in vec2 inner;
        uniform int mode;
        out vec4 finalColor;
        void main()
        {
            float d;
            if (shadow.y > 0.5)
            {
                // Distance to the ellipse's edge, to first order: its implicit value over the length of its gradient.
                vec2 q = at / inner;
                float k = length(q);
                d = (k - 1.0) * k / max(length(q / inner), 1e-4);
            }
            else
            {
                vec2 q = abs(at) - inner;
                d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0);
            }
            float a = shadow.x * (1.0 - smoothstep(-shadow.z, shadow.z, d));
            if (mode == 1) finalColor = vec4(0.0, 0.0, 0.0, 1.0 - a);
            else if (mode == 2) finalColor = vec4(0.0, 0.0, 0.0, 1.0);
            else finalColor = vec4(0.0, 0.0, 0.0, a);
        }
        """;
}
