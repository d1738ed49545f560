using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Rendering;
using Lanternfield.Desktop.Rendering;
using Raylib_cs;

namespace Lanternfield.Desktop;

/// <summary>
/// Draws the world's renderers, read-only: one instanced draw per (primitive, colour) batch, opaque
/// first, then blob shadows on the ground, then transparent batches and particles without depth writes.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const float ShadowY = 0.015f;
    private const float ShadowAlpha = 0.38f;

    private readonly PrimitiveMeshes _meshes = new();
    private readonly ParticleRenderer _particles = new();
    private readonly Shader _lit;
    private readonly Material _litMaterial;
    private readonly Shader _shadow;
    private readonly Material _shadowMaterial;
    private readonly int _locUnlit;
    private readonly LightUniforms _lights;
    private readonly Dictionary<BatchKey, RenderBatch> _batches = new(64);
    private readonly List<RenderBatch> _order = new(64);
    private readonly RenderBatch _shadows = new(default);
    private Matrix4x4[] _scratch = new Matrix4x4[256];

    public SceneRenderer()
    {
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_lit, "instanceTransform");
        _locUnlit = Raylib.GetShaderLocation(_lit, "unlit");
        _lights = new LightUniforms(_lit);
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;

        _shadow = Raylib.LoadShaderFromMemory(Shaders.ShadowVertex, Shaders.ShadowFragment);
        _shadow.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shadow, "instanceTransform");
        _shadowMaterial = Raylib.LoadMaterialDefault();
        _shadowMaterial.Shader = _shadow;
        _shadowMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(20, 30, 40, (int)(ShadowAlpha * 255));
    }

    /// <summary>How much the renderer may spend; Low keeps blob shadows and the cheapest light path.</summary>
    public Lanternfield.Game.Settings.QualityLevel Quality { get; set; } = Lanternfield.Game.Settings.QualityLevel.Low;

    /// <summary>Draw calls issued by the last frame (one per batch and mesh part).</summary>
    public int DrawCalls { get; private set; }

    public void Draw(World world, int width, int height)
    {
        var rendering = world.Rendering;
        Raylib.ClearBackground(ColorConversion.ToRay(rendering.ClearColor));
        DrawCalls = 0;
        var camera = world.Cameras.Main;
        if (camera is null || width <= 0 || height <= 0) return;

        CollectBatches(rendering);
        _lights.Upload(rendering);

        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(ToRayCamera(camera));
        for (int i = 0; i < _order.Count; i++)
            if (!_order[i].Transparent) DrawBatch(_order[i]);
        Rlgl.DisableDepthMask();
        DrawShadows();
        for (int i = 0; i < _order.Count; i++)
            if (_order[i].Transparent) DrawBatch(_order[i]);
        _particles.Draw(world, camera);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    private static Camera3D ToRayCamera(Camera camera)
    {
        var t = camera.Transform;
        var position = AxisConversion.Point(t.Position + camera.ShakeOffset);
        var forward = AxisConversion.Direction(t.Forward);
        var up = AxisConversion.Direction(t.Up);
        float aspect = (float)Raylib.GetScreenWidth() / Math.Max(1, Raylib.GetScreenHeight());
        return new Camera3D(position, position + forward, up, camera.VerticalFieldOfView(aspect), CameraProjection.Perspective);
    }

    private void CollectBatches(RenderWorld rendering)
    {
        for (int i = 0; i < _order.Count; i++) _order[i].Count = 0;
        _shadows.Count = 0;
        var renderers = rendering.Renderers;
        int n = renderers.Count;
        for (int i = 0; i < n; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || r.Color.A <= 0.002f) continue;
            var m = r.DrawMatrix;
            var key = new BatchKey(r.Primitive, ColorConversion.Pack(r.Color), r.Unlit);
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = new RenderBatch(key);
                _batches.Add(key, batch);
                _order.Add(batch);
            }
            batch.Add(m);
            if (r.CastsBlobShadow) AddShadow(m);
        }
    }

    /// <summary>A disc under the mesh, as wide as its horizontal extent, fading as the mesh rises.</summary>
    private void AddShadow(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        float height = m.M42;
        if (height > 8f) return;
        float size = MathF.Max(sx, sz) * 1.25f * (1f - height / 16f);
        if (size <= 0.01f) return;
        _shadows.Add(Matrix4x4.CreateScale(size, 1, size) * Matrix4x4.CreateTranslation(m.M41, ShadowY, m.M43));
    }

    private void DrawBatch(RenderBatch batch)
    {
        if (batch.Count == 0) return;
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ColorConversion.Unpack(batch.Key.Color);
        Raylib.SetShaderValue(_lit, _locUnlit, batch.Key.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        var parts = _meshes.Parts(batch.Key.Primitive);
        for (int p = 0; p < parts.Length; p++)
            DrawInstanced(parts[p].Mesh, parts[p].Offset, batch.Matrices, batch.Count, _litMaterial);
    }

    private void DrawShadows()
    {
        if (_shadows.Count == 0) return;
        DrawInstanced(_meshes.Plane, Matrix4x4.Identity, _shadows.Matrices, _shadows.Count, _shadowMaterial);
    }

    private void DrawInstanced(Mesh mesh, in Matrix4x4 offset, Matrix4x4[] matrices, int count, Material material)
    {
        if (_scratch.Length < count) _scratch = new Matrix4x4[Math.Max(count, _scratch.Length * 2)];
        bool identity = offset.IsIdentity;
        for (int i = 0; i < count; i++)
            _scratch[i] = AxisConversion.Model(identity ? matrices[i] : offset * matrices[i]);
        Raylib.DrawMeshInstanced(mesh, material, _scratch, count);
        DrawCalls++;
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _particles.Dispose();
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_shadow);
    }
}
