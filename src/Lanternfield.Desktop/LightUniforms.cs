using System.Numerics;
using Lanternfield.Engine.Rendering;
using Raylib_cs;

namespace Lanternfield.Desktop;

/// <summary>Gathers the scene's ambient colour, sun and point lights and writes them into the lit shader.</summary>
internal sealed class LightUniforms
{
    private readonly Shader _shader;
    private readonly int _locAmbient, _locSunColor, _locSunDirection, _locPointCount, _locPointPositions, _locPointColors;
    private readonly Vector4[] _pointPositions = new Vector4[Shaders.MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[Shaders.MaxPointLights];
    private readonly Vector4[] _gamePoints = new Vector4[Shaders.MaxPointLights];
    private int _points;

    /// <summary>The point lights of the last upload, in game space: centre and range.</summary>
    public ReadOnlySpan<Vector4> Points => _gamePoints.AsSpan(0, _points);

    public LightUniforms(Shader shader)
    {
        _shader = shader;
        _locAmbient = Raylib.GetShaderLocation(shader, "ambientColor");
        _locSunColor = Raylib.GetShaderLocation(shader, "sunColor");
        _locSunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
        _locPointCount = Raylib.GetShaderLocation(shader, "pointCount");
        _locPointPositions = Raylib.GetShaderLocation(shader, "pointPositions");
        _locPointColors = Raylib.GetShaderLocation(shader, "pointColors");
        // The array upload's native entry is bound on its first call, which made a little; a call to no
        // location binds it now (raylib skips it) instead of at the first lit night.
        unsafe
        {
            fixed (Vector4* positions = _pointPositions) Raylib.SetShaderValueV(shader, -1, positions, ShaderUniformDataType.Vec4, 0);
        }
    }

    /// <summary>The first active directional light is the sun; up to the shader's limit of point lights follow.</summary>
    public void Upload(RenderWorld rendering)
    {
        var ambient = rendering.AmbientLight;
        var tint = rendering.AmbientTint;
        ambient = new Lanternfield.Engine.Rendering.Color(ambient.R * tint.R, ambient.G * tint.G, ambient.B * tint.B);
        var sunColor = Vector3.Zero;
        var sunDirection = Vector3.UnitY;
        int points = 0;
        bool haveSun = false;
        var lights = rendering.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled) continue;
            var c = new Vector3(l.Color.R * l.Tint.R, l.Color.G * l.Tint.G, l.Color.B * l.Tint.B) * l.Intensity;
            if (l.Kind == LightKind.Directional)
            {
                if (haveSun) continue;
                haveSun = true;
                sunColor = c;
                sunDirection = -AxisConversion.Direction(l.Transform.Forward);   // toward the light
            }
            else if (points < Shaders.MaxPointLights && l.Range > 0)
            {
                var at = l.Transform.Position;
                _gamePoints[points] = new Vector4(at, l.Range);
                _pointPositions[points] = new Vector4(AxisConversion.Point(at), l.Range);
                _pointColors[points] = c;
                points++;
            }
        }
        Raylib.SetShaderValue(_shader, _locAmbient, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSunDirection, sunDirection, ShaderUniformDataType.Vec3);
        _points = points;
        Raylib.SetShaderValue(_shader, _locPointCount, points, ShaderUniformDataType.Int);
        if (points == 0) return;
        unsafe
        {
            fixed (Vector4* positions = _pointPositions) Raylib.SetShaderValueV(_shader, _locPointPositions, positions, ShaderUniformDataType.Vec4, points);
            fixed (Vector3* colors = _pointColors) Raylib.SetShaderValueV(_shader, _locPointColors, colors, ShaderUniformDataType.Vec3, points);
        }
    }
}
