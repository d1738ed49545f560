namespace Lanternfield.Desktop;

/// <summary>
/// GLSL of the scene: sun and ambient per vertex (cheap on software rasterisers), the few point
/// lights per pixel so a torch lights the big ground quads too.
/// </summary>
internal static class Shaders
{
    public const int MaxPointLights = 16;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        in mat3 instanceNormal;
        uniform mat4 mvp;
        uniform vec3 ambientColor;
        uniform vec3 sunColor;
        uniform vec3 sunDirection;
        uniform float unlit;
        out vec3 vLight;
        out vec3 vWorld;
        out vec3 vNormal;
        #ifdef SHADOWS
        uniform mat4 lightVP;
        out vec3 vSun;
        out vec4 vShadow;
        #endif
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(instanceNormal * vertexNormal);
            float ndl = max(dot(n, sunDirection), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 ambient = ambientColor * (0.42 + 0.3 * sky);
            vec3 sun = sunColor * ndl * 0.62;
        #ifdef SHADOWS
            // The sun's share waits for the shadow test in the fragment stage.
            vLight = mix(ambient, vec3(1.0), unlit);
            vSun = sun * (1.0 - unlit);
            vShadow = lightVP * world;
        #else
            vLight = mix(ambient + sun, vec3(1.0), unlit);
        #endif
            vWorld = world.xyz;
            vNormal = n;
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 vLight;
        in vec3 vWorld;
        in vec3 vNormal;
        uniform vec4 colDiffuse;
        uniform float unlit;
        uniform int pointCount;
        uniform vec4 pointPositions[16];
        uniform vec3 pointColors[16];
        uniform vec3 fogColor;
        uniform vec2 fogRange;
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
            vec3 light = vLight;
        #ifdef SHADOWS
            if (unlit < 0.5) light += vSun * (0.12 + 0.88 * Lit());
        #endif
            if (unlit < 0.5)
            {
                vec3 n = normalize(vNormal);
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 d = pointPositions[i].xyz - vWorld;
                    float dist = length(d);
                    float f = clamp(1.0 - dist / pointPositions[i].w, 0.0, 1.0);
                    float ndl = 0.35 + 0.65 * max(dot(n, d / max(dist, 0.0001)), 0.0);
                    light += pointColors[i] * (f * f * ndl);
                }
            }
            vec3 colour = colDiffuse.rgb * light;
            // Haze toward the edge of the world, by distance from the farm's middle.
            if (fogRange.y > fogRange.x)
                colour = mix(colour, fogColor, smoothstep(fogRange.x, fogRange.y, length(vWorld.xz)));
            finalColor = vec4(colour, colDiffuse.a);
        }
        """;

    /// <summary>A shader's source with the shadow-map path switched on.</summary>
    public static string WithShadows(string source) => source.Replace("#version 330\n", "#version 330\n#define SHADOWS\n");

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
