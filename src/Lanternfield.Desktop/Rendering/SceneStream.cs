using Lanternfield.Engine.Rendering;
using Raylib_cs;

namespace Lanternfield.Desktop.Rendering;

/// <summary>Where a shader takes the stream's vertex attributes.</summary>
internal readonly record struct StreamLocations(int Position, int Normal, int Color, int Unlit)
{
    public static StreamLocations Of(Shader shader) => new(
        Raylib.GetShaderLocationAttrib(shader, "vertexPosition"),
        Raylib.GetShaderLocationAttrib(shader, "vertexNormal"),
        Raylib.GetShaderLocationAttrib(shader, "vertexColor"),
        Raylib.GetShaderLocationAttrib(shader, "vertexUnlit"));
}

/// <summary>
/// The frame's <see cref="MeshStream"/> on the GPU: one vertex and one index buffer, uploaded once a frame,
/// drawn a run at a time. Software GL pays a few microseconds for every draw and every instance of an
/// instanced draw, and about as much for the lit vertex shader as for the copy done here.
/// </summary>
internal sealed unsafe class SceneStream : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private uint _vao, _vbo, _ebo;
    private int _gpuVertices, _gpuIndices;

    public MeshStream Mesh { get; } = new();

    /// <summary>
    /// Sends the frame's vertices and indices to the GPU. The buffers grow in doublings with what the frames
    /// send, up to the stream's room: the room is sized for the worst the level could draw, some fifty times
    /// what a frame sends, and making a buffer that big cost the first frame about 20 ms on software GL, which
    /// clears a buffer as it makes it. A remake happens a few times in a game, each at a fraction of that.
    /// </summary>
    public void Upload()
    {
        var mesh = Mesh;
        if (mesh.VertexCount == 0) return;
        if (_vao == 0)
        {
            _vao = Rlgl.LoadVertexArray();
            // The remake's native entry is bound at its first call, which allocates a little: bound now, on a
            // name the driver ignores, rather than at the first busy night.
            Rlgl.UnloadVertexBuffer(0);
        }
        // The element buffer binding belongs to the vertex array bound at the time.
        Rlgl.EnableVertexArray(_vao);
        fixed (StreamVertex* v = mesh.VertexArray)
        {
            // A new buffer is made without data (nothing to copy but the frame's part).
            if (_vbo == 0 || mesh.VertexCount > _gpuVertices)
            {
                if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
                _gpuVertices = Room(mesh.VertexCount, mesh.VertexArray.Length);
                _vbo = Rlgl.LoadVertexBuffer(null, _gpuVertices * StreamVertex.Stride, true);
            }
            Rlgl.UpdateVertexBuffer(_vbo, v, mesh.VertexCount * StreamVertex.Stride, 0);
        }
        fixed (ushort* i = mesh.IndexArray)
        {
            if (_ebo == 0 || mesh.IndexCount > _gpuIndices)
            {
                if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
                _gpuIndices = Room(mesh.IndexCount, mesh.IndexArray.Length);
                _ebo = Rlgl.LoadVertexBufferElement(null, _gpuIndices * sizeof(ushort), true);
            }
            Rlgl.UpdateVertexBufferElements(_ebo, i, mesh.IndexCount * sizeof(ushort), 0);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>Twice what is sent, as a power of two, within the stream's room.</summary>
    internal static int Room(int count, int room) =>
        (int)Math.Min(room, Math.Max(MinimumRoom, 2L * System.Numerics.BitOperations.RoundUpToPowerOf2((uint)count)));

    private const int MinimumRoom = 4096;

    /// <summary>Whether the run holds any triangle.</summary>
    public bool HasTriangles(Range run)
    {
        foreach (var segment in Mesh.Segments(run))
            if (segment.IndexCount > 0) return true;
        return false;
    }

    /// <summary>Draws a run with its shader already enabled; returns the draw calls it took.</summary>
    public int Draw(Range run, in StreamLocations at)
    {
        if (_vbo == 0) return 0;
        int calls = 0;
        foreach (var segment in Mesh.Segments(run))
        {
            if (segment.IndexCount == 0) continue;
            Rlgl.EnableVertexArray(_vao);
            Rlgl.EnableVertexBuffer(_vbo);
            int start = segment.FirstVertex * StreamVertex.Stride;
            Attribute(at.Position, 3, GlFloat, false, start);
            Attribute(at.Normal, 3, GlFloat, false, start + StreamVertex.NormalOffset);
            Attribute(at.Color, 4, GlUnsignedByte, true, start + StreamVertex.ColorOffset);
            Attribute(at.Unlit, 1, GlFloat, false, start + StreamVertex.UnlitOffset);
            Rlgl.DrawVertexArrayElements(segment.FirstIndex, segment.IndexCount, null);
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
            calls++;
        }
        return calls;
    }

    private static void Attribute(int location, int size, int type, bool normalized, int offset)
    {
        if (location < 0) return;
        uint loc = (uint)location;
        Rlgl.EnableVertexAttribute(loc);
        Rlgl.SetVertexAttribute(loc, size, type, normalized, StreamVertex.Stride, offset);
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vbo = _ebo = _vao = 0;
    }
}
