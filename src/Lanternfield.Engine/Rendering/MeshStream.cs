using System.Numerics;
using System.Runtime.InteropServices;

namespace Lanternfield.Engine.Rendering;

/// <summary>
/// A mesh laid out for <see cref="MeshStream"/>: the triangles that face straight down (a box's bottom, a
/// cylinder's or cone's base) and the vertices only they use come last, so an instance whose bottom cannot be
/// seen is copied without them.
/// </summary>
public sealed class StreamMesh
{
    public StreamMesh(MeshGeometry mesh)
    {
        int n = mesh.VertexCount;
        var down = new bool[mesh.TriangleCount];
        var usedUp = new bool[n];
        float floor = float.NaN;
        bool flat = true;
        for (int t = 0; t < down.Length; t++)
        {
            int a = mesh.Indices[t * 3], b = mesh.Indices[t * 3 + 1], c = mesh.Indices[t * 3 + 2];
            down[t] = mesh.Normals[a].Y < -0.999f && mesh.Normals[b].Y < -0.999f && mesh.Normals[c].Y < -0.999f;
            if (!down[t])
            {
                usedUp[a] = usedUp[b] = usedUp[c] = true;
                continue;
            }
            foreach (int v in (ReadOnlySpan<int>)[a, b, c])
            {
                if (float.IsNaN(floor)) floor = mesh.Positions[v].Y;
                else if (MathF.Abs(mesh.Positions[v].Y - floor) > 1e-5f) flat = false;
            }
        }
        // Without one flat bottom there is no single plane to test: every face stays.
        if (!flat || float.IsNaN(floor))
        {
            Array.Clear(down);
            Array.Fill(usedUp, true);
            floor = float.NaN;
        }

        var remap = new int[n];
        Positions = new Vector3[n];
        Normals = new Vector3[n];
        int next = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int v = 0; v < n; v++)
            {
                if (usedUp[v] != (pass == 0)) continue;
                remap[v] = next;
                Positions[next] = mesh.Positions[v];
                Normals[next] = mesh.Normals[v];
                next++;
            }
            if (pass == 0) UpperVertices = next;
        }
        Indices = new ushort[mesh.Indices.Length];
        int at = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int t = 0; t < down.Length; t++)
            {
                if (down[t] != (pass == 1)) continue;
                for (int k = 0; k < 3; k++) Indices[at++] = (ushort)remap[mesh.Indices[t * 3 + k]];
            }
            if (pass == 0) UpperIndices = at;
        }
        BottomY = floor;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length;

    /// <summary>Vertices and indices of everything but the faces that look straight down; all of them when there are none.</summary>
    public int UpperVertices { get; }
    public int UpperIndices { get; }

    /// <summary>Height of the downward faces in the mesh's own space; NaN when it has no flat bottom to leave out.</summary>
    public float BottomY { get; }

    /// <summary>
    /// Whether the bottom faces away from <paramref name="eye"/> under <paramref name="model"/> (row vectors),
    /// so that culling would drop it anyway. <paramref name="upNormal"/> is where the model's normal
    /// transform takes the local up axis. False for a mirroring model, whose faces turn round.
    /// </summary>
    public bool BottomFacesAway(in Matrix4x4 model, Vector3 upNormal, Vector3 eye)
    {
        if (float.IsNaN(BottomY) || Determinant3(model) <= 0f) return false;
        var onBottom = Vector3.Transform(new Vector3(0, BottomY, 0), model);
        return Vector3.Dot(-upNormal, eye - onBottom) < 0f;
    }

    private static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
}

/// <summary>One vertex of a <see cref="MeshStream"/>: world position and normal, packed colour (RGBA bytes), unlit.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct StreamVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public uint Color;
    public float Unlit;

    public const int Stride = 32;
    public const int NormalOffset = 12;
    public const int ColorOffset = 24;
    public const int UnlitOffset = 28;
}

/// <summary>A run of triangles drawn by one call: indices count from the segment's first vertex.</summary>
public struct StreamSegment
{
    public int FirstVertex, FirstIndex, IndexCount;
}

/// <summary>
/// A frame's meshes copied into one vertex and one index list, already moved into the world, so a renderer
/// can draw them in a few calls. Meshes are appended in runs (one per pass); a run is cut into segments of at
/// most <see cref="MaxSegmentVertices"/> vertices, so 16-bit indices reach every vertex of their segment.
/// Grows when a frame needs more and never shrinks.
/// </summary>
public sealed class MeshStream
{
    public const int MaxSegmentVertices = ushort.MaxValue;

    private StreamVertex[] _vertices = new StreamVertex[16384];
    private ushort[] _indices = new ushort[32768];
    private StreamSegment[] _segments = new StreamSegment[16];
    private int _vertexCount, _indexCount, _segmentCount;

    public int VertexCount => _vertexCount;
    public int IndexCount => _indexCount;

    public ReadOnlySpan<StreamVertex> Vertices => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, _indexCount);

    /// <summary>The backing arrays, for uploads; only the first <see cref="VertexCount"/> and <see cref="IndexCount"/> are this frame's.</summary>
    public StreamVertex[] VertexArray => _vertices;
    public ushort[] IndexArray => _indices;

    public void Clear() => _vertexCount = _indexCount = _segmentCount = 0;

    /// <summary>Starts a run; what is appended until <see cref="EndRun"/> belongs to it.</summary>
    public int BeginRun()
    {
        StartSegment();
        return _segmentCount - 1;
    }

    /// <summary>The segments of the run begun at <paramref name="start"/>.</summary>
    public Range EndRun(int start) => new(start, _segmentCount);

    public ReadOnlySpan<StreamSegment> Segments(Range run) => _segments.AsSpan(0, _segmentCount)[run];

    /// <summary>
    /// Appends <paramref name="mesh"/> moved by <paramref name="model"/> (row vectors); normals go through the
    /// normal matrix given by its columns. Without the bottom faces when <paramref name="upperOnly"/>.
    /// </summary>
    public void Append(StreamMesh mesh, in Matrix4x4 model, Vector3 normal0, Vector3 normal1, Vector3 normal2,
        uint color, float unlit, bool upperOnly)
    {
        if (_segmentCount == 0) throw new InvalidOperationException("Begin a run before appending to it.");
        int vertices = upperOnly ? mesh.UpperVertices : mesh.VertexCount;
        int indices = upperOnly ? mesh.UpperIndices : mesh.Indices.Length;
        if (_vertexCount - _segments[_segmentCount - 1].FirstVertex + vertices > MaxSegmentVertices) StartSegment();
        ref var segment = ref _segments[_segmentCount - 1];
        Reserve(vertices, indices);

        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var into = _vertices.AsSpan(_vertexCount, vertices);
        for (int i = 0; i < into.Length; i++)
        {
            var n = normals[i];
            ref var v = ref into[i];
            v.Position = Vector3.Transform(positions[i], model);
            v.Normal = normal0 * n.X + normal1 * n.Y + normal2 * n.Z;
            v.Color = color;
            v.Unlit = unlit;
        }
        int offset = _vertexCount - segment.FirstVertex;
        var source = mesh.Indices.AsSpan(0, indices);
        var target = _indices.AsSpan(_indexCount, indices);
        for (int i = 0; i < source.Length; i++) target[i] = (ushort)(source[i] + offset);
        _vertexCount += vertices;
        _indexCount += indices;
        segment.IndexCount += indices;
    }

    private void StartSegment()
    {
        if (_segmentCount == _segments.Length) Array.Resize(ref _segments, _segments.Length * 2);
        _segments[_segmentCount++] = new StreamSegment { FirstVertex = _vertexCount, FirstIndex = _indexCount };
    }

    private void Reserve(int vertices, int indices)
    {
        if (_vertexCount + vertices > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + vertices));
        if (_indexCount + indices > _indices.Length)
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + indices));
    }
}
