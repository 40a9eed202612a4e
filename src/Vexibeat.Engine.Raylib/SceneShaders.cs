/*
 * Supplies the GLSL source text for two shader pairs, as strings only; compiling them and setting
 * their uniforms is left to the caller. The lit pair is built by two methods that put the version
 * line and an optional define ahead of a shared body, so one text yields two variants. Either lit
 * vertex variant links with either lit fragment variant, because the defines never change the four
 * values passed between the stages. The blit pair is complete constants: the vertex stage hands
 * texture coordinate and tint to the smoothing stage, which samples around each pixel in steps of
 * texelSize and multiplies the result by that tint.
 */
namespace Vexibeat.Engine.Raylib;

/// <summary>
/// The GLSL 330 programs of the desktop renderer. Lighting happens in the engine's left-handed world space
/// (positions, normals, light direction and camera position all stay left-handed), so only the final
/// projection knows about the mirror.
/// </summary>
internal static class SceneShaders
{
    /// <summary>
    /// GLSL wants the version line ahead of other code, so the define goes in after it, with its
    /// own line break. The variants expect different matrices in mvp: without instancing it must
    /// already include the model transform, while the instanced path multiplies by
    /// instanceTransform itself, so there mvp must hold view and projection only, or the model is
    /// applied twice. Instances bring no normal matrix, so it is derived as the inverse transpose,
    /// which keeps normals perpendicular under uneven scale: a scale of (2, 1, 1) multiplies a
    /// normal's x by 0.5 before normalising. A zero scale on an axis has no inverse.
    /// </summary>
    public static string LitVertex(bool instanced) => "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            mat3 normalMatrix = transpose(inverse(mat3(model)));
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        #else
            mat4 model = matModel;
            mat3 normalMatrix = mat3(matNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPosition = vec3(model * vec4(vertexPosition, 1.0));
            fragNormal = normalize(normalMatrix * vertexNormal);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
        }
        """;

    /// <summary>
    /// The lit surface program. The cheap variant (the Low quality level, where the image is small and every
    /// pixel's work shows on a software renderer) leaves out the tile seams, whose screen-space derivatives are
    /// the dearest part, and the specular highlight.
    /// </summary>
    public static string LitFragment(bool cheap) => "#version 330\n" + (cheap ? "#define CHEAP\n" : "") + LitFragmentBody;

    /// <summary>
    /// Has no version line, so it compiles only through LitFragment. Rows and seams need grid.x
    /// above 0, and seams also divide by grid.y. With grid.x 4 and origin 0, x = 5 lies in row 1
    /// and is darkened; x = -1 gives row -1, whose mod is also 1, so rows keep alternating across
    /// the origin. At x = 4.01 the seam distance is 0.01, inside the 0.016 half width, so the line
    /// is full. Emission and rim are added before fog and fade with it: for range 20 to 100,
    /// distance 60 mixes in half the sky. Unlit surfaces are fogged too.
    /// </summary>
    private const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogColorTop;
        uniform float viewHeight;
        uniform vec2 fogRange;
        uniform float fogOn;
        uniform float fogTint;
        uniform vec4 grid;       // cell length along x, width along z, origin x, origin z
        uniform vec3 gridStyle;  // seam darkening, every other row darker, rim light

        out vec4 finalColor;

        const float SeamHalfWidth = 0.016;

        // How close to a grid line a world coordinate is: 1 on the line, 0 away from it, smoothed over a pixel.
        // Where a pixel spans more than a seam or so (far away, at a grazing angle) the seam fades out instead of
        // thickening into a dark moire.
        float seam(float coord, float size, float origin)
        {
            float d = abs(fract((coord - origin) / size + 0.5) - 0.5) * size;
            float w = fwidth(coord);
            float line = 1.0 - smoothstep(SeamHalfWidth, SeamHalfWidth + w * 1.5, d);
            return line * (1.0 - smoothstep(0.03, 0.09, w));
        }

        void main()
        {
            // The fog (and a fog-tinted veil) takes the background's colour at this height of the screen.
            vec3 sky = mix(fogColor, fogColorTop, clamp(gl_FragCoord.y / max(viewHeight, 1.0), 0.0, 1.0));
            vec4 albedo = baseColor * texture(texture0, fragTexCoord) * fragColor;
            if (fogTint > 0.5) albedo.rgb = sky;
            vec3 n = normalize(fragNormal);
            float rim = 0.0;
            if (grid.x > 0.0 || gridStyle.z > 0.0)
            {
                float upward = smoothstep(0.96, 0.995, n.y);
                if (grid.x > 0.0)
                {
                    float row = floor((fragPosition.x - grid.z) / grid.x);
                    float odd = mod(row, 2.0);
        #ifdef CHEAP
                    float line = 0.0;
        #else
                    float line = max(seam(fragPosition.x, grid.x, grid.z), seam(fragPosition.z, grid.y, grid.w));
        #endif
                    albedo.rgb *= 1.0 - upward * (gridStyle.y * odd + gridStyle.x * line);
                }
                // The lip bends away from up: a bright band along every open edge.
                rim = gridStyle.z * (1.0 - upward) * smoothstep(0.05, 0.6, n.y);
            }
            vec3 color = albedo.rgb;
            if (unlit < 0.5)
            {
                vec3 l = normalize(-lightDir);
                float diffuse = max(dot(n, l), 0.0);
                // Sky-lit from above, a little darker underneath: reads as shape without shadows.
                vec3 amb = ambient * mix(0.72, 1.08, 0.5 + 0.5 * n.y);
                vec3 v = normalize(viewPos - fragPosition);
                vec3 h = normalize(l + v);
        #ifdef CHEAP
                float specular = 0.0;
        #else
                float specular = diffuse > 0.0 ? pow(max(dot(n, h), 0.0), 48.0) * 0.22 : 0.0;
        #endif
                color = albedo.rgb * (amb + lightColor * diffuse) + lightColor * specular;
            }
            color += emission + vec3(rim);
            if (fogOn > 0.5)
            {
                float d = length(viewPos - fragPosition);
                float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                color = mix(color, sky, f);
            }
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>The vertex stage of the screen blit: raylib's own attribute names, nothing else.</summary>
    public const string BlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Edge smoothing on the blit of the 3D image (render textures have no multisampling): find the local
    /// edge direction from the luma of the four diagonal neighbours and blend along it, keeping the result
    /// only when it stays inside the neighbourhood's luma range.
    /// </summary>
    public const string EdgeSmoothFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        out vec4 finalColor;

        const float ReduceMin = 1.0 / 128.0;
        const float ReduceMul = 1.0 / 8.0;
        const float SpanMax = 8.0;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 m = texture(texture0, uv).rgb;
            float lNW = luma(texture(texture0, uv + vec2(-1.0, -1.0) * texelSize).rgb);
            float lNE = luma(texture(texture0, uv + vec2( 1.0, -1.0) * texelSize).rgb);
            float lSW = luma(texture(texture0, uv + vec2(-1.0,  1.0) * texelSize).rgb);
            float lSE = luma(texture(texture0, uv + vec2( 1.0,  1.0) * texelSize).rgb);
            float lM = luma(m);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));

            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.25 * ReduceMul, ReduceMin);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-SpanMax), vec2(SpanMax)) * texelSize;

            vec3 near2 = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb
                              + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 far4 = near2 * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb
                                           + texture(texture0, uv + dir * 0.5).rgb);
            float lFar = luma(far4);
            finalColor = vec4((lFar < lMin || lFar > lMax) ? near2 : far4, 1.0) * fragColor;
        }
        """;
}
