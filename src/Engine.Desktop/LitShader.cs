namespace Glidepath.Desktop;

/// <summary>
/// The one shader of the scene: instanced meshes of flat faces, each lit once at its corners, so every low-poly face
/// takes its own shade and a pixel costs only its fog. The sun is a directional light; a weaker fill from the other
/// side keeps the faces turned from it apart; the ambient light comes from a sky above and a darker ground below;
/// linear fog fades far things into the horizon. The rim-lit batches lean their edges toward the rim colour. With
/// <c>outline</c> on the shader paints the rim colour alone, for the grown, inside-out copies that draw an outline;
/// <c>mark</c> at 0 or above is written as the picture's alpha in place of the colour's, so the antialiasing pass can
/// find the rim-lit copies and draw their outline itself. Each copy's colour comes in the bottom row of its matrix,
/// which a placement never uses.
/// </summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 fillDir;
        uniform vec3 fillColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform vec4 rim;
        out vec3 fragPosition;
        flat out vec4 fragLit;
        void main()
        {
            mat4 placement = instanceTransform;
            vec4 colour = vec4(placement[0][3], placement[1][3], placement[2][3], placement[3][3]);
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
            vec3 n = normalize(m * (vertexNormal / max(stretch, vec3(1e-12))));
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 light = ambient + lightColor * max(dot(n, -lightDir), 0.0) + fillColor * max(dot(n, -fillDir), 0.0);
            vec3 lit = colour.rgb * light;
            float edge = 1.0 - max(dot(n, normalize(viewPos - world.xyz)), 0.0);
            fragLit = vec4(mix(lit, rim.rgb, rim.a * 0.5 * edge * edge), colour.a);
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        flat in vec4 fragLit;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec4 rim;
        uniform float outline;
        uniform float mark;
        out vec4 finalColor;
        void main()
        {
            float f = clamp((distance(fragPosition, viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            vec3 colour = outline > 0.5 ? rim.rgb : fragLit.rgb;
            float alpha = outline > 0.5 ? rim.a : fragLit.a;
            finalColor = vec4(mix(colour, fogColor, f), mark >= 0.0 ? mark : alpha);
        }
        """;
}
