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
        in mat4 instanceTransform;
        in mat3 instanceNormal;
        in vec4 instanceColor;
        in float instanceUnlit;
        uniform mat4 mvp;
        uniform vec3 ambientColor;
        uniform vec3 sunColor;
        uniform vec3 sunDirection;
        uniform int pointCount;
        uniform vec4 pointPositions[16];
        uniform vec3 pointColors[16];
        out vec4 vColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(instanceNormal * vertexNormal);
            float ndl = max(dot(n, sunDirection), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 light = ambientColor * (0.42 + 0.3 * sky) + sunColor * ndl * 0.62;
            if (instanceUnlit < 0.5)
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
            vColor = vec4(instanceColor.rgb * mix(light, vec3(1.0), instanceUnlit), instanceColor.a);
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec4 vColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vColor;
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
