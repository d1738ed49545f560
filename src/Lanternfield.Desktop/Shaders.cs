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
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(instanceNormal * vertexNormal);
            float ndl = max(dot(n, sunDirection), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 light = ambientColor * (0.42 + 0.3 * sky) + sunColor * ndl * 0.62;
            vLight = mix(light, vec3(1.0), unlit);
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
        out vec4 finalColor;
        void main()
        {
            vec3 light = vLight;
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
            finalColor = vec4(colDiffuse.rgb * light, colDiffuse.a);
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
