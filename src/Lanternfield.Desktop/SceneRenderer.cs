using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Rendering;
using Lanternfield.Desktop.Rendering;
using Raylib_cs;

namespace Lanternfield.Desktop;

/// <summary>
/// Draws the world's renderers, read-only: what the camera cannot see is skipped, round meshes get the level
/// of detail their size on screen needs, and each (primitive, level, colour) batch is one instanced draw out
/// of a single instance buffer uploaded once a frame. Opaque first, then blob shadows on the ground, then
/// transparent batches and particles without depth writes.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const float ShadowY = 0.015f;
    private const float ShadowAlpha = 0.38f;

    // On-screen radius in pixels above which a round mesh gets the finest level, and the middle one.
    private const float FinePixels = 22f;
    private const float MiddlePixels = 8f;

    private readonly PrimitiveMeshes _meshes = new();
    private readonly ParticleRenderer _particles = new();
    private readonly InstanceBuffer _instances = new();
    private readonly Shader _lit;
    private readonly int _litModel, _litNormal, _litMvp, _litColor, _litUnlit;
    private readonly Shader _shadow;
    private readonly int _shadowModel, _shadowMvp, _shadowColor;
    private readonly LightUniforms _lights;
    private readonly Dictionary<BatchKey, RenderBatch> _batches = new(64);
    private readonly List<RenderBatch> _order = new(64);
    private readonly RenderBatch _shadows = new(default);

    public SceneRenderer()
    {
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _litModel = Raylib.GetShaderLocationAttrib(_lit, "instanceTransform");
        _litNormal = Raylib.GetShaderLocationAttrib(_lit, "instanceNormal");
        _litMvp = Raylib.GetShaderLocation(_lit, "mvp");
        _litColor = Raylib.GetShaderLocation(_lit, "colDiffuse");
        _litUnlit = Raylib.GetShaderLocation(_lit, "unlit");
        _lights = new LightUniforms(_lit);

        _shadow = Raylib.LoadShaderFromMemory(Shaders.ShadowVertex, Shaders.ShadowFragment);
        _shadowModel = Raylib.GetShaderLocationAttrib(_shadow, "instanceTransform");
        _shadowMvp = Raylib.GetShaderLocation(_shadow, "mvp");
        _shadowColor = Raylib.GetShaderLocation(_shadow, "colDiffuse");
    }

    /// <summary>Draw calls issued by the last frame (one per non-empty batch, and one for the shadows).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Instances the last frame drew, after culling.</summary>
    public int Instances => _instances.Count;

    /// <summary>Vertices the last frame's meshes hold, summed over their instances: the vertex stage's work.</summary>
    public long Vertices { get; private set; }

    public void Draw(World world, int width, int height)
    {
        var rendering = world.Rendering;
        Raylib.ClearBackground(ColorConversion.ToRay(rendering.ClearColor));
        DrawCalls = 0;
        Vertices = 0;
        var camera = world.Cameras.Main;
        if (camera is null || width <= 0 || height <= 0) return;

        float aspect = (float)width / height;
        float fov = camera.VerticalFieldOfView(aspect);
        var t = camera.Transform;
        var view = new ViewVolume(t.Position, t.Forward, t.Up, fov, aspect, camera.NearClip, camera.FarClip, height);
        CollectBatches(rendering, view);
        PackInstances();
        _lights.Upload(rendering);

        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(ToRayCamera(camera, fov));
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(_lit.Id);
        Rlgl.SetUniformMatrix(_litMvp, mvp);
        for (int i = 0; i < _order.Count; i++)
            if (!_order[i].Transparent) DrawBatch(_order[i]);
        Rlgl.DisableDepthMask();
        DrawShadows(mvp);
        Rlgl.EnableShader(_lit.Id);
        for (int i = 0; i < _order.Count; i++)
            if (_order[i].Transparent) DrawBatch(_order[i]);
        Rlgl.DisableShader();
        _particles.Draw(world, camera);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    private static Camera3D ToRayCamera(Camera camera, float fov)
    {
        var t = camera.Transform;
        var position = AxisConversion.Point(t.Position);
        var forward = AxisConversion.Direction(t.Forward);
        var up = AxisConversion.Direction(t.Up);
        return new Camera3D(position, position + forward, up, fov, CameraProjection.Perspective);
    }

    private void CollectBatches(RenderWorld rendering, in ViewVolume view)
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
            // The blob lies on the ground and may be in sight while its mesh is not.
            if (r.CastsBlobShadow) AddShadow(m, view);
            var centre = m.Translation;
            float sx = new Vector3(m.M11, m.M12, m.M13).Length();
            float sy = new Vector3(m.M21, m.M22, m.M23).Length();
            float sz = new Vector3(m.M31, m.M32, m.M33).Length();
            float largest = MathF.Max(sx, MathF.Max(sy, sz));
            if (!view.Intersects(centre, largest * PrimitiveMeshes.BoundingRadius(r.Primitive))) continue;
            int level = Level(r.Primitive, view, centre, sx, sy, sz);
            var key = new BatchKey(r.Primitive, level, ColorConversion.Pack(r.Color), r.Unlit);
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = new RenderBatch(key);
                _batches.Add(key, batch);
                _order.Add(batch);
            }
            batch.Add(m);
        }
    }

    /// <summary>Round meshes by the pixels their radius spans; the slices go round the y axis, so a sphere counts all three.</summary>
    private static int Level(Primitive primitive, in ViewVolume view, Vector3 centre, float sx, float sy, float sz)
    {
        float radius = primitive switch
        {
            Primitive.Box or Primitive.Plane => 0f,
            Primitive.Sphere => 0.5f * MathF.Max(sx, MathF.Max(sy, sz)),
            _ => 0.5f * MathF.Max(sx, sz),
        };
        if (radius == 0f) return 0;
        float pixels = view.PixelsAcross(centre, radius);
        return pixels >= FinePixels ? 0 : pixels >= MiddlePixels ? 1 : 2;
    }

    /// <summary>A disc under the mesh, as wide as its horizontal extent, fading as the mesh rises.</summary>
    private void AddShadow(in Matrix4x4 m, in ViewVolume view)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        float height = m.M42;
        if (height > 8f) return;
        float size = MathF.Max(sx, sz) * 1.25f * (1f - height / 16f);
        if (size <= 0.01f) return;
        var centre = new Vector3(m.M41, ShadowY, m.M43);
        if (!view.Intersects(centre, size * 0.7072f)) return;
        _shadows.Add(Matrix4x4.CreateScale(size, 1, size) * Matrix4x4.CreateTranslation(centre));
    }

    /// <summary>Every batch's matrices into the one instance buffer, in the order they are drawn.</summary>
    private void PackInstances()
    {
        _instances.Clear();
        for (int i = 0; i < _order.Count; i++) Pack(_order[i]);
        Pack(_shadows);
        _instances.Upload();
    }

    private void Pack(RenderBatch batch)
    {
        batch.First = _instances.Count;
        for (int i = 0; i < batch.Count; i++) _instances.Add(batch.Matrices[i]);
    }

    private void DrawBatch(RenderBatch batch)
    {
        if (batch.Count == 0) return;
        var color = ColorConversion.Unpack(batch.Key.Color);
        Raylib.SetShaderValue(_lit, _litColor, ToVector(color), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_lit, _litUnlit, batch.Key.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        var mesh = _meshes.Get(batch.Key.Primitive, batch.Key.Level);
        _instances.Draw(mesh, batch.First, batch.Count, _litModel, _litNormal);
        DrawCalls++;
        Vertices += (long)mesh.VertexCount * batch.Count;
    }

    private void DrawShadows(in Matrix4x4 mvp)
    {
        if (_shadows.Count == 0) return;
        Rlgl.EnableShader(_shadow.Id);
        Rlgl.SetUniformMatrix(_shadowMvp, mvp);
        Raylib.SetShaderValue(_shadow, _shadowColor, new Vector4(20 / 255f, 30 / 255f, 40 / 255f, (int)(ShadowAlpha * 255) / 255f), ShaderUniformDataType.Vec4);
        _instances.Draw(_meshes.Plane, _shadows.First, _shadows.Count, _shadowModel, -1);
        DrawCalls++;
        Vertices += (long)_meshes.Plane.VertexCount * _shadows.Count;
    }

    private static Vector4 ToVector(Raylib_cs.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public void Dispose()
    {
        _meshes.Dispose();
        _particles.Dispose();
        _instances.Dispose();
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_shadow);
    }
}
