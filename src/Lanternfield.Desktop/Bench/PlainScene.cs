using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;
using Raylib_cs;

namespace Lanternfield.Desktop.Bench;

/// <summary>
/// One frame's meshes and lights taken from the world once, then drawn with one plain raylib DrawMesh per
/// mesh and the scene's own lighting, so the engine renderer has a floor to be measured against.
/// </summary>
internal sealed unsafe class PlainScene : IDisposable
{
    private readonly record struct Item(Mesh Mesh, Raylib_cs.Color Color, Matrix4x4 Model, bool Unlit, bool Transparent);

    private readonly PrimitiveMeshes _meshes = new();
    private readonly List<Item> _items = new();
    private readonly List<Matrix4x4> _shadows = new();
    private readonly Shader _lit;
    private readonly Material _litMaterial;
    private readonly Shader _shadow;
    private readonly Material _shadowMaterial;
    private readonly int _locUnlit;
    private Raylib_cs.Color _clear;
    private Camera3D _camera;
    private float _near, _far;

    public PlainScene()
    {
        // The scene's shaders with a uniform model matrix in place of the instance attribute.
        _lit = Raylib.LoadShaderFromMemory(Single(Shaders.LitVertex), Shaders.LitFragment);
        _locUnlit = Raylib.GetShaderLocation(_lit, "unlit");
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _shadow = Raylib.LoadShaderFromMemory(Single(Shaders.ShadowVertex), Shaders.ShadowFragment);
        _shadowMaterial = Raylib.LoadMaterialDefault();
        _shadowMaterial.Shader = _shadow;
        _shadowMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(20, 30, 40, 97);
    }

    public int MeshCount => _items.Count + _shadows.Count;

    /// <summary>DrawMesh puts the model matrix into mvp itself, so the vertex stage multiplies only once.</summary>
    private static string Single(string instanced) => instanced
        .Replace("in mat4 instanceTransform;", "uniform mat4 matModel;")
        .Replace("in mat3 instanceNormal;", "uniform mat4 matNormal;")
        .Replace("instanceNormal * vertexNormal", "mat3(matNormal) * vertexNormal")
        .Replace("in vec4 instanceColor;", "uniform vec4 colDiffuse;")
        .Replace("in float instanceUnlit;", "uniform float unlit;")
        .Replace("instanceColor", "colDiffuse")
        .Replace("instanceUnlit", "unlit")
        .Replace("gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);", "gl_Position = mvp * vec4(vertexPosition, 1.0);")
        .Replace("gl_Position = mvp * world;", "gl_Position = mvp * vec4(vertexPosition, 1.0);")
        .Replace("instanceTransform", "matModel");

    /// <summary>Takes what the scene renderer would draw now: renderers, blob shadows, lights and camera.</summary>
    public void Capture(World world)
    {
        _items.Clear();
        _shadows.Clear();
        var rendering = world.Rendering;
        _clear = ColorConversion.ToRay(rendering.ClearColor);
        var renderers = rendering.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || r.Color.A <= 0.002f) continue;
            var m = r.DrawMatrix;
            var color = ColorConversion.ToRay(r.Color);
            _items.Add(new Item(_meshes.Get(r.Primitive, 0), color, AxisConversion.Model(m), r.Unlit, color.A < 255));
            if (r.CastsBlobShadow) AddShadow(m);
        }
        CaptureLights(rendering);
        var camera = world.Cameras.Main!;
        var t = camera.Transform;
        var position = AxisConversion.Point(t.Position);
        _camera = new Camera3D(position, position + AxisConversion.Direction(t.Forward), AxisConversion.Direction(t.Up),
            camera.FieldOfView, CameraProjection.Perspective);
        _near = camera.NearClip;
        _far = camera.FarClip;
    }

    private void AddShadow(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        float height = m.M42;
        if (height > 8f) return;
        float size = MathF.Max(sx, sz) * 1.25f * (1f - height / 16f);
        if (size <= 0.01f) return;
        _shadows.Add(AxisConversion.Model(Matrix4x4.CreateScale(size, 1, size) * Matrix4x4.CreateTranslation(m.M41, 0.015f, m.M43)));
    }

    // The captured frame's lights go into the shader once; every plain frame reuses them.
    private void CaptureLights(RenderWorld rendering) => new LightUniforms(_lit).Upload(rendering);

    /// <summary>Opaque meshes, shadows, then transparent ones without depth writes, as the scene renderer orders them.</summary>
    public void Draw()
    {
        Raylib.ClearBackground(_clear);
        Rlgl.SetClipPlanes(_near, _far);
        Raylib.BeginMode3D(_camera);
        for (int i = 0; i < _items.Count; i++)
            if (!_items[i].Transparent) DrawItem(_items[i]);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _shadows.Count; i++) Raylib.DrawMesh(_meshes.Plane, _shadowMaterial, _shadows[i]);
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].Transparent) DrawItem(_items[i]);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    private void DrawItem(in Item item)
    {
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = item.Color;
        Raylib.SetShaderValue(_lit, _locUnlit, item.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.DrawMesh(item.Mesh, _litMaterial, item.Model);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_shadow);
    }
}
