/*
 * Compiles one variant of the lit shader and looks up its uniform locations once, so a frame only
 * has to set values. Begin enables the program and fills in the frame's uniforms; draws that take
 * their attribute locations from At follow it.
 */
using System.Numerics;
using Raylib_cs;

namespace Lanternfield.Desktop.Rendering;

/// <summary>One build of the lit shader (with or without the shadow map, with or without point lights) and its uniforms.</summary>
internal sealed class LitProgram : IDisposable
{
    private readonly Shader _shader;
    private readonly int _mvp, _fogColor, _fogRange, _lightVP, _map, _texel, _taps;

    public LitProgram(bool shadows, bool points)
    {
        _shader = Raylib.LoadShaderFromMemory(Shaders.Lit(Shaders.LitVertex, shadows, points), Shaders.Lit(Shaders.LitFragment, shadows, points));
        At = StreamLocations.Of(_shader);
        Lights = new LightUniforms(_shader);
        _mvp = Raylib.GetShaderLocation(_shader, "mvp");
        _fogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(_shader, "fogRange");
        Shadows = shadows;
        // Without shadows the four locations below stay 0, which can be another uniform's real
        // location, so Begin tests Shadows before writing to them.
        if (!shadows) return;
        _lightVP = Raylib.GetShaderLocation(_shader, "lightVP");
        _map = Raylib.GetShaderLocation(_shader, "shadowMap");
        _texel = Raylib.GetShaderLocation(_shader, "shadowTexel");
        _taps = Raylib.GetShaderLocation(_shader, "shadowTaps");
    }

    public bool Shadows { get; }

    public StreamLocations At { get; }

    public LightUniforms Lights { get; }

    /// <summary>Enables the shader with this frame's camera, haze and, on the shadowed builds, the map (bound on texture unit 1).</summary>
    public void Begin(in Matrix4x4 mvp, Lanternfield.Engine.Rendering.Color sky, ShadowMap? map, int taps)
    {
        // Must come first: SetUniformMatrix takes no shader and writes to whichever program is
        // enabled.
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_mvp, mvp);
        Raylib.SetShaderValue(_shader, _fogColor, new Vector3(sky.R, sky.G, sky.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogRange, new Vector2(SceneRenderer.FogStart, SceneRenderer.FogEnd), ShaderUniformDataType.Vec2);
        if (!Shadows || map is null) return;
        Rlgl.SetUniformMatrix(_lightVP, map.ViewProjection);
        // A sampler uniform takes the texture unit's number, not a texture id; the binding itself
        // is not done here.
        Raylib.SetShaderValue(_shader, _map, 1, ShaderUniformDataType.Int);
        // One texel's width in 0 to 1 texture coordinates: a Size of 1024 gives about 0.00098.
        Raylib.SetShaderValue(_shader, _texel, 1f / map.Size, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _taps, taps, ShaderUniformDataType.Int);
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
