using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lanternfield.Desktop.Rendering;

/// <summary>One instance's model and normal matrices as GL reads them.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct InstanceData
{
    public Matrix4x4 Model;
    public Vector3 Normal0, Normal1, Normal2;

    public const int Stride = 100;
    public const int NormalOffset = 64;

    /// <summary>
    /// From a game-space model matrix (row vectors). The normal matrix, the inverse transpose, is worked out
    /// here once per instance instead of once per vertex in the shader.
    /// </summary>
    public static InstanceData From(in Matrix4x4 game)
    {
        // GL reads the row-vector matrix's memory column by column, which is its column-vector form.
        var model = AxisConversion.Mirror(game);
        var d = new InstanceData { Model = model };
        if (Matrix4x4.Invert(model, out var inv))
        {
            d.Normal0 = new Vector3(inv.M11, inv.M21, inv.M31);
            d.Normal1 = new Vector3(inv.M12, inv.M22, inv.M32);
            d.Normal2 = new Vector3(inv.M13, inv.M23, inv.M33);
        }
        else
        {
            // Scaled to nothing: it covers no pixel, any finite normal will do.
            d.Normal0 = Vector3.UnitX;
            d.Normal1 = Vector3.UnitY;
            d.Normal2 = Vector3.UnitZ;
        }
        return d;
    }
}

/// <summary>Where a shader takes the instance attributes; -1 for those it does not have.</summary>
internal readonly record struct InstanceLocations(int Model, int Normal)
{
    public static InstanceLocations Of(Shader shader) => new(
        Raylib.GetShaderLocationAttrib(shader, "instanceTransform"),
        Raylib.GetShaderLocationAttrib(shader, "instanceNormal"));
}

/// <summary>
/// A frame's instances for instanced draws (blob shadows, shadow-map casters) in one vertex buffer, uploaded
/// once; each draw points the mesh's instance attributes at its own run of it. Grows when a frame needs more
/// and never shrinks.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private const int GlFloat = 0x1406;

    private InstanceData[] _data = new InstanceData[1024];
    private uint _vbo;
    private int _gpuCapacity;

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void EnsureCapacity(int count)
    {
        if (count > _data.Length) Array.Resize(ref _data, count);
    }

    public void Add(in Matrix4x4 gameModel)
    {
        if (Count == _data.Length) Array.Resize(ref _data, _data.Length * 2);
        _data[Count++] = InstanceData.From(gameModel);
    }

    public void Upload()
    {
        if (Count == 0) return;
        fixed (InstanceData* p = _data)
        {
            if (_vbo == 0 || Count > _gpuCapacity)
            {
                if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
                _gpuCapacity = _data.Length;
                _vbo = Rlgl.LoadVertexBuffer(p, _gpuCapacity * InstanceData.Stride, true);
            }
            else Rlgl.UpdateVertexBuffer(_vbo, p, Count * InstanceData.Stride, 0);
        }
    }

    /// <summary>
    /// Draws <paramref name="count"/> instances from <paramref name="first"/> with the shader already enabled.
    /// Locations are the shader's instance attributes; the normal matrix's may be -1 when it has none.
    /// </summary>
    public void Draw(Mesh mesh, int first, int count, in InstanceLocations at)
    {
        if (count <= 0 || _vbo == 0) return;
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_vbo);
        int start = first * InstanceData.Stride;
        for (int i = 0; i < 4; i++) Attribute(at.Model + i, 4, start + i * 16);
        if (at.Normal >= 0)
            for (int i = 0; i < 3; i++) Attribute(at.Normal + i, 3, start + InstanceData.NormalOffset + i * 12);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        // Leave the mesh's vertex array as it was, so a plain draw of the same mesh reads no instance data.
        for (int i = 0; i < 4; i++) Rlgl.DisableVertexAttribute((uint)(at.Model + i));
        if (at.Normal >= 0)
            for (int i = 0; i < 3; i++) Rlgl.DisableVertexAttribute((uint)(at.Normal + i));
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    private static void Attribute(int location, int size, int offset)
    {
        uint loc = (uint)location;
        Rlgl.EnableVertexAttribute(loc);
        Rlgl.SetVertexAttribute(loc, size, GlFloat, false, InstanceData.Stride, offset);
        Rlgl.SetVertexAttributeDivisor(loc, 1);
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
    }
}
