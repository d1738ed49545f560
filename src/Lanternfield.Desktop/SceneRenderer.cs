using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Rendering;
using Lanternfield.Desktop.Rendering;
using Raylib_cs;

namespace Lanternfield.Desktop;

/// <summary>
/// Draws the world's renderers, read-only: what the camera cannot see is skipped, round meshes get the level
/// of detail their size on screen needs, and each (primitive, level) batch, colours per instance, is one
/// instanced draw out of a single instance buffer uploaded once a frame: software GL pays for every draw call.
/// Opaque first, top layers first, then blob shadows on the ground, then transparent batches and particles
/// without depth writes.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const float ShadowY = 0.015f;
    private const float ShadowAlpha = 0.38f;

    // On-screen radius in pixels above which a round mesh gets the finest level, and the middle one.
    private const float FinePixels = 22f;
    private const float MiddlePixels = 8f;

    // Widest grid cell of a floor lit by a point light: the light is worked out at the cell corners.
    private const float FloorCell = 1.1f;
    // Big boxes near a light are cut into tiles about this wide.
    private const float FloorTile = 4.4f;

    private readonly PrimitiveMeshes _meshes = new();
    private readonly ParticleRenderer _particles = new();
    private readonly InstanceBuffer _instances = new();
    private readonly Shader _lit;
    private readonly InstanceLocations _litAt;
    private readonly int _litMvp;
    private readonly Shader _shadow;
    private readonly InstanceLocations _shadowAt;
    private readonly int _shadowMvp, _shadowColor;
    private readonly LightUniforms _lights;
    private readonly Dictionary<BatchKey, RenderBatch> _batches = new(64);
    private readonly List<RenderBatch> _order = new(64);
    private readonly List<RenderBatch> _opaque = new(64);
    private readonly RenderBatch _shadows = new(default);

    public SceneRenderer()
    {
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _litAt = InstanceLocations.Of(_lit);
        _litMvp = Raylib.GetShaderLocation(_lit, "mvp");
        _lights = new LightUniforms(_lit);

        _shadow = Raylib.LoadShaderFromMemory(Shaders.ShadowVertex, Shaders.ShadowFragment);
        _shadowAt = InstanceLocations.Of(_shadow);
        _shadowMvp = Raylib.GetShaderLocation(_shadow, "mvp");
        _shadowColor = Raylib.GetShaderLocation(_shadow, "colDiffuse");
    }

    /// <summary>Draw calls issued by the last frame (one per non-empty batch, and one for the shadows).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Point lights the last frame lit with.</summary>
    public int PointLights => _lights.Points.Length;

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
        _lights.Upload(rendering);
        CollectBatches(rendering, view, _lights.Points);
        SortOpaque();
        PackInstances();

        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(ToRayCamera(camera, fov));
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(_lit.Id);
        Rlgl.SetUniformMatrix(_litMvp, mvp);
        // Opaque surfaces replace what is behind them, so blending would only cost a read of every pixel.
        Rlgl.DisableColorBlend();
        for (int i = 0; i < _opaque.Count; i++) DrawBatch(_opaque[i]);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        DrawShadows(mvp);
        Rlgl.EnableShader(_lit.Id);
        for (int i = 0; i < _order.Count; i++)
            if (_order[i].Key.Transparent) DrawBatch(_order[i]);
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

    private void CollectBatches(RenderWorld rendering, in ViewVolume view, ReadOnlySpan<Vector4> points)
    {
        for (int i = 0; i < _order.Count; i++) _order[i].Clear();
        _shadows.Clear();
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
            float radius = largest * PrimitiveMeshes.BoundingRadius(r.Primitive);
            if (!view.Intersects(centre, radius)) continue;
            uint color = ColorConversion.Pack(r.Color);
            // Top of the unit volume's box after the transform: each axis adds its reach in y.
            float half = r.Primitive == Primitive.Capsule ? 1f : 0.5f;
            float top = m.M42 + 0.5f * MathF.Abs(m.M12) + half * MathF.Abs(m.M22) + 0.5f * MathF.Abs(m.M32);
            if (r.Primitive == Primitive.Box)
            {
                if (!r.Unlit && (sx > FloorTile || sz > FloorTile) && NearAny(points, centre, radius))
                    AddTiled(m, sx, sz, color, top, view, points);
                else
                {
                    int level = r.Unlit || !NearAny(points, centre, radius) ? 0 : PrimitiveMeshes.BoxLevel(sx, sz, FloorCell);
                    Batch(Primitive.Box, level, color).Add(m, color, r.Unlit, top);
                }
                continue;
            }
            Batch(r.Primitive, Level(r.Primitive, view, centre, sx, sy, sz), color).Add(m, color, r.Unlit, top);
        }
    }

    private RenderBatch Batch(Primitive primitive, int level, uint color)
    {
        var key = new BatchKey(primitive, level, (color >> 24) < 255);
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = new RenderBatch(key);
            _batches.Add(key, batch);
            _order.Add(batch);
        }
        return batch;
    }

    /// <summary>
    /// A big box near a point light in tiles, so only the tiles the light reaches pay for a fine grid and the
    /// ones out of sight are skipped. Inner tile sides are buried under the tops.
    /// </summary>
    private void AddTiled(in Matrix4x4 m, float sx, float sz, uint color, float top, in ViewVolume view, ReadOnlySpan<Vector4> points)
    {
        int nx = (int)MathF.Ceiling(sx / FloorTile), nz = (int)MathF.Ceiling(sz / FloorTile);
        float tx = sx / nx, tz = sz / nz;
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float radius = 0.5f * MathF.Sqrt(tx * tx + sy * sy + tz * tz);
        var scale = Matrix4x4.CreateScale(1f / nx, 1f, 1f / nz);
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                var tile = scale * Matrix4x4.CreateTranslation((i + 0.5f) / nx - 0.5f, 0, (j + 0.5f) / nz - 0.5f) * m;
                var centre = tile.Translation;
                if (!view.Intersects(centre, radius)) continue;
                int level = NearAny(points, centre, radius) ? PrimitiveMeshes.BoxLevel(tx, tz, FloorCell) : 0;
                Batch(Primitive.Box, level, color).Add(tile, color, false, top);
            }
    }

    private static bool NearAny(ReadOnlySpan<Vector4> points, Vector3 centre, float radius)
    {
        foreach (var p in points)
        {
            float reach = p.W + radius;
            if (Vector3.DistanceSquared(new Vector3(p.X, p.Y, p.Z), centre) < reach * reach) return true;
        }
        return false;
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
        _shadows.Add(Matrix4x4.CreateScale(size, 1, size) * Matrix4x4.CreateTranslation(centre), 0, false, ShadowY);
    }

    /// <summary>
    /// Opaque batches and their instances highest first, the batch with the floors last: the floors lie in
    /// layers (meadow, ground, paths, soil, furrows), and drawn top layer first, after what stands on them, the
    /// pixels below fail the depth test before any shading or writing.
    /// </summary>
    private void SortOpaque()
    {
        _opaque.Clear();
        for (int i = 0; i < _order.Count; i++)
        {
            var batch = _order[i];
            if (batch.Count == 0 || batch.Key.Transparent) continue;
            batch.SortTopFirst();
            int at = _opaque.Count;
            while (at > 0 && _opaque[at - 1].LowestTop < batch.LowestTop) at--;
            _opaque.Insert(at, batch);
        }
    }

    /// <summary>Every batch's instances into the one instance buffer.</summary>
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
        for (int i = 0; i < batch.Count; i++)
        {
            ref readonly var e = ref batch.Entries[i];
            var c = ColorConversion.Unpack(e.Color);
            _instances.Add(e.Model, new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f), e.Unlit);
        }
    }

    private void DrawBatch(RenderBatch batch)
    {
        if (batch.Count == 0) return;
        var mesh = _meshes.Get(batch.Key.Primitive, batch.Key.Level);
        _instances.Draw(mesh, batch.First, batch.Count, _litAt);
        DrawCalls++;
        Vertices += (long)mesh.VertexCount * batch.Count;
    }

    private void DrawShadows(in Matrix4x4 mvp)
    {
        if (_shadows.Count == 0) return;
        Rlgl.EnableShader(_shadow.Id);
        Rlgl.SetUniformMatrix(_shadowMvp, mvp);
        Raylib.SetShaderValue(_shadow, _shadowColor, new Vector4(20 / 255f, 30 / 255f, 40 / 255f, (int)(ShadowAlpha * 255) / 255f), ShaderUniformDataType.Vec4);
        _instances.Draw(_meshes.Blob, _shadows.First, _shadows.Count, _shadowAt);
        DrawCalls++;
        Vertices += (long)_meshes.Blob.VertexCount * _shadows.Count;
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _particles.Dispose();
        _instances.Dispose();
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_shadow);
    }
}
