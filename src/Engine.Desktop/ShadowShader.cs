namespace Glidepath.Desktop;

/// <summary>
/// The blob shadows, all in one instanced draw: each instance is a ground quad whose strength rides in an element
/// of its matrix that an affine placement never uses, because an instanced draw has no colour per instance.
/// </summary>
internal static class ShadowShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out float fragAlpha;
        void main()
        {
            mat4 placement = instanceTransform;
            fragAlpha = placement[0][3];
            placement[0][3] = 0.0;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * (placement * vec4(vertexPosition, 1.0));
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in float fragAlpha;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(0.0, 0.0, 0.0, texture(texture0, fragTexCoord).a * fragAlpha);
        }
        """;
}
