/*
 * Holds the GLSL source of the two stages that shade the scene's meshes. The vertex stage splits
 * each instance matrix into colour and placement, then hands world position, normal and colour to
 * the fragment stage, which lights and fogs them. The attribute and uniform names are the contract
 * with the code that fills them.
 */
namespace Glidepath.Desktop;

/// <summary>
/// The one shader of the scene: instanced meshes, a directional light, ambient and linear fog. Each copy's colour
/// comes in the bottom row of its matrix, which a placement never uses.
/// </summary>
internal static class LitShader
{
    /// <summary>
    /// GLSL indexes columns first, so [c][3] walks the bottom row; it must be reset to 0, 0, 0, 1
    /// before the multiplication, or the colour would distort the position. The mvp is applied
    /// after the placement and so must not include it. For an axis scaled by 0.5, the normal is
    /// divided by 0.25 and multiplied by 0.5, giving the needed factor of 2.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        flat out vec4 fragColor;
        void main()
        {
            mat4 placement = instanceTransform;
            fragColor = vec4(placement[0][3], placement[1][3], placement[2][3], placement[3][3]);
            placement[0][3] = 0.0;
            placement[1][3] = 0.0;
            placement[2][3] = 0.0;
            placement[3][3] = 1.0;
            vec4 world = placement * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // A stretched shape's normals lean the other way from its surface: scale them by the inverse square of
            // each axis's stretch (the inverse transpose, for a rotation times a scale), or a flattened sphere's
            // top faces the horizon and goes dark.
            mat3 m = mat3(placement);
            vec3 stretch = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / max(stretch, vec3(1e-12)));
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// lightDir points the way the light travels and is not normalized here, so it must arrive with
    /// unit length. Fog grows linearly: a fogRange of (20, 60) at distance 30 gives 0.25. The two
    /// ends must differ.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        flat in vec4 fragColor;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            // A little more ambient from the sky than from the ground keeps shaded sides readable.
            vec3 sky = ambient * (0.8 + 0.2 * n.y);
            vec3 lit = fragColor.rgb * (sky + lightColor * diffuse);
            float f = clamp((distance(fragPosition, viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, f), fragColor.a);
        }
        """;
}
