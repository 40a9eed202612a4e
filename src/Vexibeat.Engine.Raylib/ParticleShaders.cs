namespace Vexibeat.Engine.Raylib;

/// <summary>
/// The particle program: instanced, unlit. Each particle's colour rides in the bottom row of its instance
/// matrix (always (0, 0, 0, 1) for a placement), so one instanced call draws particles of every colour; the
/// vertex stage takes it out and puts the row back before placing the vertex.
/// </summary>
internal static class ParticleShaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;

        void main()
        {
            mat4 model = instanceTransform;
            fragColor = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogColorTop;
        uniform float viewHeight;
        uniform vec2 fogRange;
        uniform float fogOn;

        out vec4 finalColor;

        void main()
        {
            vec4 c = baseColor * texture(texture0, fragTexCoord) * fragColor;
            vec3 color = c.rgb + emission * c.a;
            if (fogOn > 0.5)
            {
                float d = length(viewPos - fragPosition);
                float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                color = mix(color, mix(fogColor, fogColorTop, clamp(gl_FragCoord.y / max(viewHeight, 1.0), 0.0, 1.0)), f);
                c.a *= 1.0 - f;
            }
            if (c.a <= 0.003) discard;
            finalColor = vec4(color, c.a);
        }
        """;
}
