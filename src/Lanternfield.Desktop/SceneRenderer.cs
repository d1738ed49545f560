using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Rendering;
using Lanternfield.Desktop.Rendering;
using Raylib_cs;

namespace Lanternfield.Desktop;

/// <summary>
/// Draws the world's renderers, read-only: what the camera cannot see is skipped, round meshes get the level
/// of detail their size on screen needs, and every visible mesh is copied, already moved into the world,
/// into one scene stream drawn in a few calls (software GL pays per draw and per instance). Opaque first,
/// top layers first, then blob shadows on the ground, then transparent meshes and particles without depth
/// writes. Meshes out of every point light's reach are drawn by a build of the lit shader without the point
/// light loop, which costs every vertex even when no light is near. On Medium and High the sun first draws a
/// shadow map (the casters again, instanced at their coarsest level) and a build of the lit shader with the
/// shadow path tests it with a few soft taps; Low keeps the blob shadows and the shader without it.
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

    /// <summary>Edge-of-the-world haze: from this distance from the farm's middle to the next, fully the sky.</summary>
    public const float FogStart = 42f, FogEnd = 95f;

    // Casters lower than this are ground cover (soil, paths, pads): nothing worth a second pass.
    private const float FlatCaster = 0.12f;
    private const float MaxShadowRadius = 42f;

    private readonly PrimitiveMeshes _meshes = new();
    private readonly ParticleRenderer _particles = new();
    private readonly InstanceBuffer _instances = new();
    private readonly SceneStream _stream = new();

    // The lit shader's builds: [shadow map][point lights].
    private readonly LitProgram?[,] _programs = new LitProgram?[2, 2];

    private readonly Shader _shadow;
    private readonly InstanceLocations _shadowAt;
    private readonly int _shadowMvp, _shadowColor;
    private readonly RenderBatch _shadows = new(default);

    // The shadow-map path: the depth shader and the casters by primitive. Its shaders are built when a
    // quality first draws the map: a start on Low (software GL) never needs them.
    private Shader _depth;
    private InstanceLocations _depthAt;
    private int _depthMvp;
    private readonly RenderBatch[] _casters = new RenderBatch[Enum.GetValues<Primitive>().Length];
    private ShadowMap? _shadowMap;
    private bool _shadowMapFailed;
    private Vector3 _shadowCentre;
    private float _shadowRadius;

    // This frame's visible meshes: opaque ones out of and in a point light's reach, by height; transparent
    // ones mesh by mesh.
    private DrawItem[] _items = new DrawItem[512];
    private readonly DrawList _dark = new(), _pointLit = new(), _transparent = new();
    private int _itemCount;
    private Range _darkRun, _pointLitRun, _transparentRun;
    private int _pointLights;

    private struct DrawItem
    {
        public Matrix4x4 Model;
        public StreamMesh Mesh;
        public uint Color;
        public bool Unlit;
    }

    /// <summary>Indices of draw items in drawing order, with the keys they are sorted by.</summary>
    private sealed class DrawList
    {
        public int[] Order = new int[512];
        public ulong[] Keys = new ulong[512];
        public int Count;

        public void Add(int item, ulong key)
        {
            if (Count == Order.Length)
            {
                Array.Resize(ref Order, Count * 2);
                Array.Resize(ref Keys, Count * 2);
            }
            Order[Count] = item;
            Keys[Count++] = key;
        }

        public void Sort() => Array.Sort(Keys, Order, 0, Count);

        public void EnsureCapacity(int items)
        {
            if (items <= Order.Length) return;
            Array.Resize(ref Order, items);
            Array.Resize(ref Keys, items);
        }
    }

    private int _preparedFor = -1;

    /// <summary>
    /// Sizes the frame's lists and the scene stream for everything the level could draw at once: every
    /// renderer seen, at its finest level, and a box at the grid a light would give it, tiled as a light
    /// would tile it. Done when the renderers change (a level loads, a pool grows), so that the first
    /// night, or the first look over the whole farm, grows nothing mid-game. The box grids are made here too.
    /// </summary>
    private void Prepare(RenderWorld rendering)
    {
        var renderers = rendering.Renderers;
        int n = renderers.Count;
        if (n <= _preparedFor) return;
        // Copies come and go as pieces fall and are picked up, and the level's last parts arrive in its first
        // frames: room for half as many renderers again, so that the lists are sized once, with the level.
        _preparedFor = n + n / 2 + 16;
        long vertices = 0, indices = 0;
        int items = 0;
        for (int i = 0; i < n; i++)
        {
            var r = renderers[i];
            var m = r.DrawMatrix;
            int tiles = 1;
            StreamMesh mesh;
            if (r.Primitive == Primitive.Box)
            {
                float sx = new Vector3(m.M11, m.M12, m.M13).Length();
                float sz = new Vector3(m.M31, m.M32, m.M33).Length();
                var plain = _meshes.Stream(Primitive.Box, 0);
                if (r.Unlit) mesh = plain;
                else if (sx > FloorTile || sz > FloorTile)
                {
                    int nx = (int)MathF.Ceiling(sx / FloorTile), nz = (int)MathF.Ceiling(sz / FloorTile);
                    tiles = nx * nz;
                    mesh = _meshes.Stream(Primitive.Box, PrimitiveMeshes.BoxLevel(sx / nx, sz / nz, FloorCell));
                }
                else mesh = _meshes.Stream(Primitive.Box, PrimitiveMeshes.BoxLevel(sx, sz, FloorCell));
                if (mesh.Positions.Length * tiles < plain.Positions.Length) { mesh = plain; tiles = 1; }
            }
            else mesh = _meshes.Stream(r.Primitive, 0);
            vertices += (long)mesh.Positions.Length * tiles;
            indices += (long)mesh.Indices.Length * tiles;
            items += tiles;
        }
        // Scaled to the renderers there is room for; crops and trees grow, so a little more on top.
        double scale = (double)_preparedFor / Math.Max(1, n);
        _stream.Mesh.EnsureCapacity(Room(vertices, scale), Room(indices, scale), 3);
        int room = Room(items, scale);
        if (_items.Length < room) Array.Resize(ref _items, room);
        _dark.EnsureCapacity(room);
        _pointLit.EnsureCapacity(room);
        _transparent.EnsureCapacity(room);
        _shadows.EnsureCapacity(_preparedFor);
        // Blob shadows on Low; on Medium and High the casters too, each renderer at most once.
        _instances.EnsureCapacity(2 * _preparedFor);
    }

    private static int Room(long count, double scale) => (int)Math.Min(int.MaxValue / 2, count * scale * 1.1 + 64);

    public SceneRenderer()
    {
        for (int points = 0; points < 2; points++) _programs[0, points] = new LitProgram(false, points == 1);
        // Casters at their coarsest: a soft shadow needs no detail. Boxes and planes have one plain level.
        for (int i = 0; i < _casters.Length; i++)
        {
            var p = (Primitive)i;
            _casters[i] = new RenderBatch(new BatchKey(p, p is Primitive.Box or Primitive.Plane ? 0 : 2));
        }

        _shadow = Raylib.LoadShaderFromMemory(Shaders.ShadowVertex, Shaders.ShadowFragment);
        _shadowAt = InstanceLocations.Of(_shadow);
        _shadowMvp = Raylib.GetShaderLocation(_shadow, "mvp");
        _shadowColor = Raylib.GetShaderLocation(_shadow, "colDiffuse");
    }

    /// <summary>How much the renderer may spend; Low keeps blob shadows and the cheapest light path.</summary>
    public Lanternfield.Game.Settings.QualityLevel Quality { get; set; } = Lanternfield.Game.Settings.QualityLevel.Low;

    /// <summary>Draw calls issued by the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Point lights the last frame lit with.</summary>
    public int PointLights => _pointLights;

    /// <summary>Instances the last frame drew, after culling: meshes, blob shadows and shadow casters.</summary>
    public int Instances => _itemCount + _instances.Count;

    /// <summary>Vertices the last frame sent through the vertex stage.</summary>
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
        bool mapped = UseShadowMap(rendering, t.Position, t.Forward, t.Up, fov, aspect);
        var dark = _programs[mapped ? 1 : 0, 0]!;
        var lit = _programs[mapped ? 1 : 0, 1]!;
        dark.Lights.Upload(rendering);
        lit.Lights.Upload(rendering);
        var points = lit.Lights.Points;
        _pointLights = points.Length;
        Prepare(rendering);
        Collect(rendering, view, points, mapped);
        PackInstances(mapped, AxisConversion.Point(t.Position + camera.ShakeOffset));
        if (mapped) DrawShadowMap(width, height);

        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(ToRayCamera(camera, fov));
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        if (mapped) BindShadowMap();
        int taps = Quality == Lanternfield.Game.Settings.QualityLevel.High ? 3 : 2;
        // Opaque surfaces replace what is behind them, so blending would only cost a read of every pixel.
        Rlgl.DisableColorBlend();
        DrawRun(dark, _darkRun, mvp, rendering.ClearColor, taps);
        DrawRun(lit, _pointLitRun, mvp, rendering.ClearColor, taps);
        Vertices += _stream.Mesh.VertexCount;
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        if (!mapped) DrawShadows(mvp);
        DrawRun(points.Length > 0 ? lit : dark, _transparentRun, mvp, rendering.ClearColor, taps);
        Rlgl.DisableShader();
        if (mapped) UnbindShadowMap();
        _particles.Draw(world, camera);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Draws one pass of a frame on Low (0: opaque and transparent meshes, 1: blob shadows) with a speck too
    /// small to cover a pixel, so the driver builds its code for it now: software GL compiles a shader for the
    /// state it is drawn in at its first draw, which made the first frame slow, and a start has this time while
    /// the world is still being built. Nothing of it is presented: every frame clears the screen first.
    /// </summary>
    public void Prepare(int pass)
    {
        _itemCount = 0;
        _dark.Count = _pointLit.Count = _transparent.Count = 0;
        _shadows.Clear();
        for (int i = 0; i < _casters.Length; i++) _casters[i].Clear();
        var speck = Matrix4x4.CreateScale(1e-4f);
        if (pass == 0)
        {
            var box = _meshes.Stream(Primitive.Box, 0);
            AddItem(speck, box, Group(Primitive.Box, 0), 0xFFFFFFFFu, false, 0f, false);
            AddItem(speck, box, Group(Primitive.Box, 0), 0x80FFFFFFu, false, 0f, false);
        }
        else _shadows.Add(speck);
        var eye = new Vector3(0, 10, 10);
        PackInstances(false, eye);
        Raylib.BeginMode3D(new Camera3D(eye, Vector3.Zero, Vector3.UnitY, 50f, CameraProjection.Perspective));
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        var program = _programs[0, 0]!;
        Rlgl.DisableColorBlend();
        DrawRun(program, _darkRun, mvp, default, 2);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        DrawShadows(mvp);
        DrawRun(program, _transparentRun, mvp, default, 2);
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        DrawCalls = 0;
        Vertices = 0;
    }

    private void DrawRun(LitProgram program, Range run, in Matrix4x4 mvp, Lanternfield.Engine.Rendering.Color sky, int taps)
    {
        if (!_stream.HasTriangles(run)) return;
        program.Begin(mvp, sky, _shadowMap, taps);
        DrawCalls += _stream.Draw(run, program.At);
    }

    private static Camera3D ToRayCamera(Camera camera, float fov)
    {
        var t = camera.Transform;
        var position = AxisConversion.Point(t.Position + camera.ShakeOffset);
        var forward = AxisConversion.Direction(t.Forward);
        var up = AxisConversion.Direction(t.Up);
        return new Camera3D(position, position + forward, up, fov, CameraProjection.Perspective);
    }

    private void Collect(RenderWorld rendering, in ViewVolume view, ReadOnlySpan<Vector4> points, bool mapped)
    {
        _itemCount = 0;
        _dark.Count = _pointLit.Count = _transparent.Count = 0;
        for (int i = 0; i < _casters.Length; i++) _casters[i].Clear();
        _shadows.Clear();
        var renderers = rendering.Renderers;
        int n = renderers.Count;
        for (int i = 0; i < n; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || r.Color.A <= 0.002f) continue;
            var m = r.DrawMatrix;
            // The blob lies on the ground and may be in sight while its mesh is not.
            if (r.CastsBlobShadow && !mapped) AddShadow(m, view);
            var centre = m.Translation;
            float sx = new Vector3(m.M11, m.M12, m.M13).Length();
            float sy = new Vector3(m.M21, m.M22, m.M23).Length();
            float sz = new Vector3(m.M31, m.M32, m.M33).Length();
            float largest = MathF.Max(sx, MathF.Max(sy, sz));
            float radius = largest * PrimitiveMeshes.BoundingRadius(r.Primitive);
            // Casters come from the whole shadowed square, seen or not: a tree behind the view still shades it.
            if (mapped && !r.Unlit && r.Color.A >= 0.999f && sy >= FlatCaster
                && Vector3.DistanceSquared(centre with { Y = 0 }, _shadowCentre) < Square(_shadowRadius + largest))
                _casters[(int)r.Primitive].Add(m);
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
                    bool near = !r.Unlit && NearAny(points, centre, radius);
                    int level = near ? PrimitiveMeshes.BoxLevel(sx, sz, FloorCell) : 0;
                    AddItem(m, _meshes.Stream(Primitive.Box, level), Group(Primitive.Box, level), color, r.Unlit, top, near);
                }
                continue;
            }
            int lod = Level(r.Primitive, view, centre, sx, sy, sz);
            AddItem(m, _meshes.Stream(r.Primitive, lod), Group(r.Primitive, lod), color, r.Unlit, top, !r.Unlit && NearAny(points, centre, radius));
        }
    }

    private void AddItem(in Matrix4x4 m, StreamMesh mesh, int group, uint color, bool unlit, float top, bool pointLit)
    {
        if (_itemCount == _items.Length) Array.Resize(ref _items, _itemCount * 2);
        int index = _itemCount++;
        _items[index] = new DrawItem { Model = m, Mesh = mesh, Color = color, Unlit = unlit };
        // Transparent meshes go mesh by mesh (primitive, then level), as they were always drawn, so overlapping
        // see-through layers (a lamp's pool over the sell pad) blend the same way.
        if ((color >> 24) < 255) _transparent.Add(index, ((ulong)group << 32) | (uint)index);
        else (pointLit ? _pointLit : _dark).Add(index, TopFirstKey(top, index));
    }

    /// <summary>Meshes in the order of their primitive, then level.</summary>
    private static int Group(Primitive primitive, int level) => (int)primitive * PrimitiveMeshes.GridSteps * PrimitiveMeshes.GridSteps + level;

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
                bool near = NearAny(points, centre, radius);
                int level = near ? PrimitiveMeshes.BoxLevel(tx, tz, FloorCell) : 0;
                AddItem(tile, _meshes.Stream(Primitive.Box, level), Group(Primitive.Box, level), color, false, top, near);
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
        _shadows.Add(Matrix4x4.CreateScale(size, 1, size) * Matrix4x4.CreateTranslation(centre));
    }

    /// <summary>Sorts by height, highest first, and by the order found where heights are equal.</summary>
    /// <remarks>
    /// The floors lie in layers (meadow, ground, paths, soil, furrows): drawn top layer first, after what
    /// stands on them, the pixels below fail the depth test before any shading or writing.
    /// </remarks>
    private static ulong TopFirstKey(float top, int index)
    {
        uint bits = BitConverter.SingleToUInt32Bits(-top);
        // Floats in the order of their bits: negatives turned round, positives above them.
        bits = (bits & 0x80000000u) != 0 ? ~bits : bits | 0x80000000u;
        return ((ulong)bits << 32) | (uint)index;
    }

    /// <summary>
    /// The frame's meshes into the scene stream, one run for each pass, and the instanced extras. Flat faces
    /// that look away from the eye stay out: culling would drop them after their vertices were shaded.
    /// </summary>
    private void PackInstances(bool mapped, Vector3 eye)
    {
        _stream.Mesh.Clear();
        _darkRun = Pack(_dark, eye);
        _pointLitRun = Pack(_pointLit, eye);
        _transparentRun = Pack(_transparent, eye);
        _stream.Upload();

        _instances.Clear();
        Pack(_shadows);
        if (mapped)
            for (int i = 0; i < _casters.Length; i++) Pack(_casters[i]);
        _instances.Upload();
    }

    private Range Pack(DrawList list, Vector3 eye)
    {
        list.Sort();
        var stream = _stream.Mesh;
        int start = stream.BeginRun();
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var item = ref _items[list.Order[i]];
            var d = InstanceData.From(item.Model);
            ulong faces = item.Mesh.FacingMask(d.Model, d.Normal0, d.Normal1, d.Normal2, eye);
            stream.Append(item.Mesh, d.Model, d.Normal0, d.Normal1, d.Normal2, item.Color, item.Unlit ? 1f : 0f, faces);
        }
        return stream.EndRun(start);
    }

    private static float Square(float x) => x * x;

    /// <summary>
    /// Whether this frame draws the sun's shadow map, and if so where: the square around the ground the
    /// camera sees, found from where its corner rays meet the ground.
    /// </summary>
    private bool UseShadowMap(RenderWorld rendering, Vector3 position, Vector3 forward, Vector3 up, float fov, float aspect)
    {
        if (Quality == Lanternfield.Game.Settings.QualityLevel.Low || _shadowMapFailed) return false;
        int size = Quality == Lanternfield.Game.Settings.QualityLevel.High ? 2048 : 1024;
        if (_shadowMap is null || _shadowMap.Size != size)
        {
            _shadowMap?.Dispose();
            _shadowMap = new ShadowMap(size);
            if (!_shadowMap.Ready)
            {
                // The driver gave no depth framebuffer: blob shadows for the rest of the run.
                _shadowMap.Dispose();
                _shadowMap = null;
                _shadowMapFailed = true;
                return false;
            }
        }
        if (!FindSun(rendering, out var towardSun)) return false;
        BuildShadowShaders();

        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        float tanV = MathF.Tan(fov * 0.5f * MathF.PI / 180f), tanH = tanV * aspect;
        var centre = Ground(position, forward, 30f);
        float radius = 0f;
        for (int i = 0; i < 4; i++)
        {
            var ray = forward + right * (i % 2 == 0 ? -tanH : tanH) + up * (i < 2 ? -tanV : tanV);
            radius = MathF.Max(radius, Vector3.Distance(Ground(position, Vector3.Normalize(ray), 60f), centre));
        }
        _shadowCentre = centre with { Y = 0 };
        _shadowRadius = MathF.Min(MaxShadowRadius, radius + 3f);
        _shadowMap.Fit(AxisConversion.Point(_shadowCentre), _shadowRadius, towardSun);
        return true;
    }

    private void BuildShadowShaders()
    {
        if (_programs[1, 0] is not null) return;
        for (int points = 0; points < 2; points++) _programs[1, points] = new LitProgram(true, points == 1);
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _depthAt = new InstanceLocations(Raylib.GetShaderLocationAttrib(_depth, "instanceTransform"), -1);
        _depthMvp = Raylib.GetShaderLocation(_depth, "mvp");
    }

    /// <summary>Where a ray meets the ground, or the point <paramref name="far"/> along it when it does not come down.</summary>
    private static Vector3 Ground(Vector3 from, Vector3 direction, float far)
    {
        if (direction.Y < -1e-3f) return from + direction * MathF.Min(far, -from.Y / direction.Y);
        return from + direction * far;
    }

    /// <summary>The first active directional light's direction toward it, in the renderer's space.</summary>
    private static bool FindSun(RenderWorld rendering, out Vector3 towardSun)
    {
        var lights = rendering.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled || l.Kind != LightKind.Directional) continue;
            towardSun = -AxisConversion.Direction(l.Transform.Forward);
            return towardSun.Y > 0.05f;
        }
        towardSun = default;
        return false;
    }

    private void DrawShadowMap(int width, int height)
    {
        var map = _shadowMap!;
        map.Begin();
        Rlgl.EnableShader(_depth.Id);
        Rlgl.SetUniformMatrix(_depthMvp, map.ViewProjection);
        for (int i = 0; i < _casters.Length; i++)
        {
            var batch = _casters[i];
            if (batch.Count == 0) continue;
            var mesh = _meshes.Get(batch.Key.Primitive, batch.Key.Level);
            _instances.Draw(mesh, batch.First, batch.Count, _depthAt);
            DrawCalls++;
            Vertices += (long)mesh.VertexCount * batch.Count;
        }
        Rlgl.DisableShader();
        map.End(width, height);
    }

    private void BindShadowMap()
    {
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(_shadowMap!.Texture);
        Rlgl.ActiveTextureSlot(0);
    }

    private static void UnbindShadowMap()
    {
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    private void Pack(RenderBatch batch)
    {
        batch.First = _instances.Count;
        for (int i = 0; i < batch.Count; i++) _instances.Add(batch.Models[i]);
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
        _stream.Dispose();
        _meshes.Dispose();
        _particles.Dispose();
        _instances.Dispose();
        foreach (var program in _programs) program?.Dispose();
        if (_depth.Id != 0) Raylib.UnloadShader(_depth);
        _shadowMap?.Dispose();
        Raylib.UnloadShader(_shadow);
    }
}
