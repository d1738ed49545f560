namespace Lanternfield.Desktop;

/// <summary>
/// GLSL of the scene. All light is worked out per vertex, sun, ambient and point lights alike, colour too, and
/// the fragment stage only passes it on: on a software rasteriser every fragment instruction is paid over the whole
/// screen, while the meshes have few vertices. Big flat surfaces near a light get a finer grid so its pool
/// stays round.
/// </summary>
internal static class Shaders
{
    public const int MaxPointLights = 16;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in float vertexUnlit;
        uniform mat4 mvp;
        uniform vec3 ambientColor;
        uniform vec3 sunColor;
        uniform vec3 sunDirection;
        #ifdef POINTS
        uniform int pointCount;
        uniform vec4 pointPositions[16];
        uniform vec3 pointColors[16];
        #endif
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 vColor;
        #ifdef SHADOWS
        uniform mat4 lightVP;
        out vec3 vSun;
        out vec4 vShadow;
        #endif
        void main()
        {
            // The stream brings vertices already in the world.
            vec4 world = vec4(vertexPosition, 1.0);
            vec3 n = normalize(vertexNormal);
            float ndl = max(dot(n, sunDirection), 0.0);
            float sky = 0.5 + 0.5 * n.y;
        #ifdef SHADOWS
            // The sun's share waits for the shadow test in the fragment stage.
            vec3 light = ambientColor * (0.42 + 0.3 * sky);
            vSun = vertexColor.rgb * sunColor * ndl * 0.62 * (1.0 - vertexUnlit);
            vShadow = lightVP * world;
        #else
            vec3 light = ambientColor * (0.42 + 0.3 * sky) + sunColor * ndl * 0.62;
        #endif
        #ifdef POINTS
            if (vertexUnlit < 0.5)
            {
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 d = pointPositions[i].xyz - world.xyz;
                    float dist = length(d);
                    float f = clamp(1.0 - dist / pointPositions[i].w, 0.0, 1.0);
                    float pdl = 0.35 + 0.65 * max(dot(n, d / max(dist, 0.0001)), 0.0);
                    light += pointColors[i] * (f * f * pdl);
                }
            }
        #endif
            vColor = vec4(vertexColor.rgb * mix(light, vec3(1.0), vertexUnlit), vertexColor.a);
            // Haze toward the edge of the world, by distance from the farm's middle, per vertex like the light.
            float haze = fogRange.y > fogRange.x ? smoothstep(fogRange.x, fogRange.y, length(world.xz)) : 0.0;
            vColor.rgb = mix(vColor.rgb, fogColor, haze);
        #ifdef SHADOWS
            vSun *= 1.0 - haze;
        #endif
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec4 vColor;
        out vec4 finalColor;
        #ifdef SHADOWS
        in vec3 vSun;
        in vec4 vShadow;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        uniform int shadowTaps;
        float Lit()
        {
            vec3 p = vShadow.xyz / vShadow.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float z = p.z - 0.0006;
            float lit = 0.0;
            // A small grid of tests, spread a little wider than a texel, softens the edge.
            float spread = shadowTexel * 1.5;
            for (int y = 0; y < shadowTaps; y++)
                for (int x = 0; x < shadowTaps; x++)
                {
                    vec2 o = (vec2(x, y) - 0.5 * float(shadowTaps - 1)) * spread;
                    lit += z > texture(shadowMap, p.xy + o).r ? 0.0 : 1.0;
                }
            return lit / float(shadowTaps * shadowTaps);
        }
        #endif
        void main()
        {
            finalColor = vColor;
        #ifdef SHADOWS
            finalColor.rgb += vSun * (0.12 + 0.88 * Lit());
        #endif
        }
        """;

    /// <summary>
    /// A build of the lit shader: with the shadow-map path, and with the point-light loop, which costs every
    /// vertex even when it runs no light, so meshes out of every light's reach go through a build without it.
    /// </summary>
    public static string Lit(string source, bool shadows, bool points) => source.Replace("#version 330\n",
        "#version 330\n" + (shadows ? "#define SHADOWS\n" : "") + (points ? "#define POINTS\n" : ""));

    /// <summary>
    /// Depth only, for the sun's shadow map. The instance matrix sits at a fixed location past the mesh's
    /// own attributes: left to the linker it could land on the normal's slot, and the instanced draw would
    /// then point the mesh's normals at instance data.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        void main()
        {
        }
        """;

    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 vUv;
        void main()
        {
            vUv = vertexTexCoord;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ShadowFragment = """
        #version 330
        in vec2 vUv;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float d = length(vUv - vec2(0.5)) * 2.0;
            float a = colDiffuse.a * (1.0 - smoothstep(0.35, 1.0, d));
            if (a <= 0.003) discard;
            finalColor = vec4(colDiffuse.rgb, a);
        }
        """;
}
