using System.Numerics;
using System.Runtime.InteropServices;

namespace Lanternfield.Engine.Rendering;

/// <summary>A flat face of a <see cref="StreamMesh"/>: its plane and its own run of vertices and indices.</summary>
public readonly record struct StreamFace(Vector3 Normal, Vector3 Point, int FirstVertex, int VertexCount, int FirstIndex, int IndexCount);

/// <summary>
/// A mesh laid out for <see cref="MeshStream"/>: first the smooth part (and whatever shares vertices with it),
/// then each flat face (a box's sides, a cylinder's caps, a cone's base) with vertices of its own, so an
/// instance is copied without the faces that look away from the eye: culling would drop them anyway, after
/// the vertex stage had paid for them.
/// </summary>
public sealed class StreamMesh
{
    /// <summary>Faces past this many stay in the smooth part: one bit each in a mask.</summary>
    public const int MaxFaces = 64;

    public StreamMesh(MeshGeometry mesh)
    {
        int n = mesh.VertexCount, triangles = mesh.TriangleCount;
        var indices = mesh.Indices;
        // Flat triangles (all three normals alike) grouped by plane; the rest are smooth (-1).
        var faceOf = new int[triangles];
        var planes = new List<(Vector3 Normal, Vector3 Point, float Offset)>();
        for (int t = 0; t < triangles; t++)
        {
            var na = mesh.Normals[indices[t * 3]];
            if (Vector3.DistanceSquared(na, mesh.Normals[indices[t * 3 + 1]]) > 1e-8f
                || Vector3.DistanceSquared(na, mesh.Normals[indices[t * 3 + 2]]) > 1e-8f)
            {
                faceOf[t] = -1;
                continue;
            }
            var point = mesh.Positions[indices[t * 3]];
            float offset = Vector3.Dot(na, point);
            int face = planes.FindIndex(p => Vector3.DistanceSquared(p.Normal, na) < 1e-8f && MathF.Abs(p.Offset - offset) < 1e-5f);
            if (face < 0)
            {
                face = planes.Count;
                planes.Add((na, point, offset));
            }
            faceOf[t] = face;
        }
        // A face keeps only vertices nothing else uses; one that shares any, or past the mask, stays smooth.
        var owner = new int[n];
        Array.Fill(owner, int.MinValue);
        var merged = new bool[planes.Count];
        for (int t = 0; t < triangles; t++)
            for (int k = 0; k < 3; k++)
            {
                int v = indices[t * 3 + k];
                if (owner[v] == int.MinValue) owner[v] = faceOf[t];
                else if (owner[v] != faceOf[t])
                {
                    if (owner[v] >= 0) merged[owner[v]] = true;
                    if (faceOf[t] >= 0) merged[faceOf[t]] = true;
                }
            }
        var slot = new int[planes.Count];
        var kept = new List<int>();
        for (int f = 0; f < planes.Count; f++)
        {
            slot[f] = !merged[f] && kept.Count < MaxFaces ? kept.Count : -1;
            if (slot[f] >= 0) kept.Add(f);
        }
        int GroupOf(int face) => face < 0 ? -1 : slot[face];

        // Smooth vertices and triangles first, then face by face.
        var remap = new int[n];
        Positions = new Vector3[n];
        Normals = new Vector3[n];
        Indices = new ushort[indices.Length];
        var faces = new StreamFace[kept.Count];
        int nextVertex = 0, nextIndex = 0;
        for (int group = -1; group < kept.Count; group++)
        {
            int firstVertex = nextVertex, firstIndex = nextIndex;
            for (int v = 0; v < n; v++)
            {
                if (owner[v] == int.MinValue ? group != -1 : GroupOf(owner[v]) != group) continue;
                remap[v] = nextVertex;
                Positions[nextVertex] = mesh.Positions[v];
                Normals[nextVertex] = mesh.Normals[v];
                nextVertex++;
            }
            for (int t = 0; t < triangles; t++)
            {
                if (GroupOf(faceOf[t]) != group) continue;
                for (int k = 0; k < 3; k++) Indices[nextIndex++] = (ushort)remap[indices[t * 3 + k]];
            }
            if (group < 0)
            {
                SmoothVertices = nextVertex;
                SmoothIndices = nextIndex;
            }
            else
            {
                var plane = planes[kept[group]];
                faces[group] = new StreamFace(plane.Normal, plane.Point, firstVertex, nextVertex - firstVertex, firstIndex, nextIndex - firstIndex);
            }
        }
        Faces = faces;
        AllFaces = faces.Length == MaxFaces ? ulong.MaxValue : (1UL << faces.Length) - 1;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length;

    /// <summary>The smooth part: vertices and indices copied for every instance.</summary>
    public int SmoothVertices { get; }
    public int SmoothIndices { get; }

    public StreamFace[] Faces { get; }

    /// <summary>The mask of every face.</summary>
    public ulong AllFaces { get; }

    /// <summary>
    /// The faces that look toward <paramref name="eye"/> under <paramref name="model"/> (row vectors), one bit
    /// each; normals go through the normal matrix given by its columns. Every face of a mirroring model, whose
    /// faces turn round.
    /// </summary>
    public ulong FacingMask(in Matrix4x4 model, Vector3 normal0, Vector3 normal1, Vector3 normal2, Vector3 eye)
    {
        if (Determinant3(model) <= 0f) return AllFaces;
        ulong mask = 0;
        var faces = Faces;
        for (int f = 0; f < faces.Length; f++)
        {
            var n = faces[f].Normal;
            var normal = normal0 * n.X + normal1 * n.Y + normal2 * n.Z;
            if (Vector3.Dot(normal, eye - Vector3.Transform(faces[f].Point, model)) >= 0f) mask |= 1UL << f;
        }
        return mask;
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

    /// <summary>
    /// Room for a frame of <paramref name="vertices"/> and <paramref name="indices"/> in <paramref name="runs"/>
    /// runs, so that a renderer can size the stream once, when a level is loaded, rather than mid-game.
    /// </summary>
    public void EnsureCapacity(int vertices, int indices, int runs)
    {
        if (vertices > _vertices.Length) Grow(ref _vertices, vertices, _vertexCount);
        if (indices > _indices.Length) Grow(ref _indices, indices, _indexCount);
        // Each run may start a segment, and each full segment of vertices one more.
        int segments = runs + vertices / MaxSegmentVertices + 1;
        if (segments > _segments.Length) Array.Resize(ref _segments, segments);
    }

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
    /// normal matrix given by its columns. Of its flat faces only those in <paramref name="faces"/> come along.
    /// </summary>
    public void Append(StreamMesh mesh, in Matrix4x4 model, Vector3 normal0, Vector3 normal1, Vector3 normal2,
        uint color, float unlit, ulong faces)
    {
        if (_segmentCount == 0) throw new InvalidOperationException("Begin a run before appending to it.");
        var meshFaces = mesh.Faces;
        int vertices = mesh.SmoothVertices, indices = mesh.SmoothIndices;
        for (int f = 0; f < meshFaces.Length; f++)
            if ((faces & (1UL << f)) != 0)
            {
                vertices += meshFaces[f].VertexCount;
                indices += meshFaces[f].IndexCount;
            }
        if (_vertexCount - _segments[_segmentCount - 1].FirstVertex + vertices > MaxSegmentVertices) StartSegment();
        ref var segment = ref _segments[_segmentCount - 1];
        Reserve(vertices, indices);

        Copy(mesh, 0, mesh.SmoothVertices, 0, mesh.SmoothIndices, model, normal0, normal1, normal2, color, unlit, ref segment);
        for (int f = 0; f < meshFaces.Length; f++)
        {
            if ((faces & (1UL << f)) == 0) continue;
            var face = meshFaces[f];
            Copy(mesh, face.FirstVertex, face.VertexCount, face.FirstIndex, face.IndexCount, model, normal0, normal1, normal2, color, unlit, ref segment);
        }
    }

    /// <summary>One run of a mesh's vertices and the triangles that use only them.</summary>
    private void Copy(StreamMesh mesh, int firstVertex, int vertexCount, int firstIndex, int indexCount, in Matrix4x4 model,
        Vector3 normal0, Vector3 normal1, Vector3 normal2, uint color, float unlit, ref StreamSegment segment)
    {
        var positions = mesh.Positions.AsSpan(firstVertex, vertexCount);
        var normals = mesh.Normals.AsSpan(firstVertex, vertexCount);
        var into = _vertices.AsSpan(_vertexCount, vertexCount);
        for (int i = 0; i < into.Length; i++)
        {
            var n = normals[i];
            ref var v = ref into[i];
            v.Position = Vector3.Transform(positions[i], model);
            v.Normal = normal0 * n.X + normal1 * n.Y + normal2 * n.Z;
            v.Color = color;
            v.Unlit = unlit;
        }
        int offset = _vertexCount - segment.FirstVertex - firstVertex;
        var source = mesh.Indices.AsSpan(firstIndex, indexCount);
        var target = _indices.AsSpan(_indexCount, indexCount);
        for (int i = 0; i < source.Length; i++) target[i] = (ushort)(source[i] + offset);
        _vertexCount += vertexCount;
        _indexCount += indexCount;
        segment.IndexCount += indexCount;
    }

    private void StartSegment()
    {
        if (_segmentCount == _segments.Length) Array.Resize(ref _segments, _segments.Length * 2);
        _segments[_segmentCount++] = new StreamSegment { FirstVertex = _vertexCount, FirstIndex = _indexCount };
    }

    private void Reserve(int vertices, int indices)
    {
        if (_vertexCount + vertices > _vertices.Length)
            Grow(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + vertices), _vertexCount);
        if (_indexCount + indices > _indices.Length)
            Grow(ref _indices, Math.Max(_indices.Length * 2, _indexCount + indices), _indexCount);
    }

    // Only the part in use is copied and nothing is cleared: every slot is written before it is read, and a
    // level's room is megabytes that would otherwise be zeroed (and paged in) on its first frame.
    private static void Grow<T>(ref T[] array, int length, int used) where T : unmanaged
    {
        var grown = GC.AllocateUninitializedArray<T>(length);
        array.AsSpan(0, used).CopyTo(grown);
        array = grown;
    }
}
