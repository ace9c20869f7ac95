namespace Glidepath.Desktop;

/// <summary>
/// The one shader of the scene: instanced meshes lit face by face, so every low-poly face takes its own shade. The sun
/// is a directional light; a weaker fill from the other side keeps the faces turned from it apart; the ambient light
/// comes from a sky above and a darker ground below; linear fog fades far things into the horizon. The rim-lit
/// batches lean their outline toward the rim colour. Each copy's colour comes in the bottom row of its matrix, which a
/// placement never uses.
/// </summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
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
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        flat in vec4 fragColor;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 fillDir;
        uniform vec3 fillColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec4 rim;
        out vec4 finalColor;
        void main()
        {
            // The face's own normal, from how the position changes across the pixel: one shade per face, whatever
            // the mesh's corners say, and right for stretched shapes too.
            vec3 toEye = viewPos - fragPosition;
            vec3 n = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
            if (dot(n, toEye) < 0.0) n = -n;
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 light = ambient + lightColor * max(dot(n, -lightDir), 0.0) + fillColor * max(dot(n, -fillDir), 0.0);
            vec3 lit = fragColor.rgb * light;
            float dist = length(toEye);
            float edge = 1.0 - max(dot(n, toEye / dist), 0.0);
            lit = mix(lit, rim.rgb, rim.a * edge * edge);
            float f = clamp((dist - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, f), fragColor.a);
        }
        """;
}
