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
    /// Sends the frame's vertices and indices to the GPU. The buffers follow the stream's room, which the
    /// renderer sizes with the level, so they are remade then and not at the first busy frame of the night.
    /// </summary>
    public void Upload()
    {
        var mesh = Mesh;
        if (mesh.VertexCount == 0) return;
        if (_vao == 0) _vao = Rlgl.LoadVertexArray();
        // The element buffer binding belongs to the vertex array bound at the time.
        Rlgl.EnableVertexArray(_vao);
        fixed (StreamVertex* v = mesh.VertexArray)
        {
            // A new buffer is made at the full room without data (nothing to copy but the frame's part).
            if (_vbo == 0 || mesh.VertexArray.Length > _gpuVertices)
            {
                if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
                _gpuVertices = mesh.VertexArray.Length;
                _vbo = Rlgl.LoadVertexBuffer(null, _gpuVertices * StreamVertex.Stride, true);
            }
            Rlgl.UpdateVertexBuffer(_vbo, v, mesh.VertexCount * StreamVertex.Stride, 0);
        }
        fixed (ushort* i = mesh.IndexArray)
        {
            if (_ebo == 0 || mesh.IndexArray.Length > _gpuIndices)
            {
                if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
                _gpuIndices = mesh.IndexArray.Length;
                _ebo = Rlgl.LoadVertexBufferElement(null, _gpuIndices * sizeof(ushort), true);
            }
            Rlgl.UpdateVertexBufferElements(_ebo, i, mesh.IndexCount * sizeof(ushort), 0);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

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
