using Lanternfield.Engine.Rendering;
using Raylib_cs;

namespace Lanternfield.Desktop;

/// <summary>
/// The primitives' meshes, indexed and uploaded once, at a few levels each. Round ones go from fine (level 0)
/// to coarse: software GL shades every vertex on the main thread, so what is small on screen gets fewer. Boxes
/// go from one quad a face (level 0) to a grid on top, for floors that a point light shades per vertex.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    /// <summary>Box levels are grids of 2^i × 2^j cells on top, made when first needed: level = i * GridSteps + j.</summary>
    public const int GridSteps = 8;

    private readonly Mesh?[] _boxes = new Mesh?[GridSteps * GridSteps];
    private readonly StreamMesh?[] _streamBoxes = new StreamMesh?[GridSteps * GridSteps];

    private readonly Mesh[][] _meshes = new Mesh[Enum.GetValues<Primitive>().Length][];
    private readonly StreamMesh[][] _streamMeshes = new StreamMesh[Enum.GetValues<Primitive>().Length][];

    public PrimitiveMeshes()
    {
        Add(Primitive.Box, Shapes.Box());
        _boxes[0] = _meshes[(int)Primitive.Box][0];
        _streamBoxes[0] = _streamMeshes[(int)Primitive.Box][0];
        Add(Primitive.Plane, Shapes.Plane());
        Add(Primitive.Sphere, Shapes.Sphere(10, 14), Shapes.Sphere(7, 10), Shapes.Sphere(4, 7));
        Add(Primitive.Capsule, Shapes.Capsule(5, 14), Shapes.Capsule(3, 10), Shapes.Capsule(2, 7));
        Add(Primitive.Cylinder, Shapes.Cylinder(16), Shapes.Cylinder(10), Shapes.Cylinder(6));
        Add(Primitive.Cone, Shapes.Cone(14), Shapes.Cone(10), Shapes.Cone(7));
        // Decorations are small on screen: few vertices even close up, fewer blades and lobes far off.
        Add(Primitive.Flower, Shapes.Flower(5), Shapes.Flower(5), Shapes.Flower(4));
        Add(Primitive.Tuft, Shapes.Tuft(7), Shapes.Tuft(5), Shapes.Tuft(4));
        Add(Primitive.Patch, Shapes.Patch(20), Shapes.Patch(14), Shapes.Patch(10));
    }

    private void Add(Primitive primitive, params MeshGeometry[] levels)
    {
        _meshes[(int)primitive] = Array.ConvertAll(levels, Upload);
        _streamMeshes[(int)primitive] = Array.ConvertAll(levels, ForStream);
    }

    public Mesh Plane => _meshes[(int)Primitive.Plane][0];

    /// <summary>The blob shadow: a 12-sided disc holding the unit circle, texture coordinates as on the plane.</summary>
    public Mesh Blob { get; } = Upload(Shapes.Disc(12));

    /// <summary>The uploaded mesh, for instanced draws (the sun's shadow map).</summary>
    public Mesh Get(Primitive primitive, int level)
    {
        if (primitive != Primitive.Box) return _meshes[(int)primitive][level];
        return _boxes[level] ??= Upload(GridBox(level));
    }

    /// <summary>The CPU copy, for the scene stream.</summary>
    public StreamMesh Stream(Primitive primitive, int level)
    {
        if (primitive != Primitive.Box) return _streamMeshes[(int)primitive][level];
        return _streamBoxes[level] ??= ForStream(GridBox(level));
    }

    /// <summary>A game-space mesh in the renderer's space (z mirrored) for the stream.</summary>
    private static StreamMesh ForStream(MeshGeometry g) => new(new MeshGeometry(
        Array.ConvertAll(g.Positions, AxisConversion.Point), Array.ConvertAll(g.Normals, AxisConversion.Direction), g.TexCoords, g.Indices));

    private static MeshGeometry GridBox(int level) => Shapes.Box(1 << (level / GridSteps), 1 << (level % GridSteps));

    /// <summary>The box level whose top cells are at most <paramref name="cell"/> across, for a box of that width and depth.</summary>
    public static int BoxLevel(float width, float depth, float cell) => Steps(width / cell) * GridSteps + Steps(depth / cell);

    private static int Steps(float cells)
    {
        int i = 0;
        while (i < GridSteps - 1 && (1 << i) < cells) i++;
        return i;
    }

    /// <summary>Radius of the sphere around the primitive's unit volume, for culling and picking the level.</summary>
    public static float BoundingRadius(Primitive primitive) => primitive switch
    {
        Primitive.Box => 0.8661f,
        Primitive.Sphere => 0.5f,
        Primitive.Capsule => 1f,
        Primitive.Plane => 0.7072f,
        Primitive.Patch => 0.5f,
        _ => 0.7072f,   // cylinder, cone, flower and tuft: half the height and the radius, 0.5 each
    };

    /// <summary>Uploads a game-space mesh: z mirrored into the renderer's space, which also turns its clockwise faces counter-clockwise.</summary>
    public static unsafe Mesh Upload(MeshGeometry g)
    {
        var mesh = new Mesh(g.VertexCount, g.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<System.Numerics.Vector3>();
        var normals = mesh.NormalsAs<System.Numerics.Vector3>();
        var uvs = mesh.TexCoordsAs<System.Numerics.Vector2>();
        var indices = mesh.IndicesAs<ushort>();
        for (int i = 0; i < g.VertexCount; i++)
        {
            positions[i] = AxisConversion.Point(g.Positions[i]);
            normals[i] = AxisConversion.Direction(g.Normals[i]);
            uvs[i] = g.TexCoords[i];
        }
        g.Indices.CopyTo(indices);
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        var unloaded = new HashSet<uint>();
        foreach (var levels in _meshes)
            foreach (var m in levels)
                if (unloaded.Add(m.VaoId)) Raylib.UnloadMesh(m);
        Raylib.UnloadMesh(Blob);
        foreach (var m in _boxes)
            if (m is { } box && unloaded.Add(box.VaoId)) Raylib.UnloadMesh(box);
    }
}
