using System.Numerics;
using Lanternfield.Engine.Rendering;

namespace Lanternfield.Desktop;

internal readonly record struct BatchKey(Primitive Primitive, uint Color, bool Unlit);

/// <summary>Model matrices (game space) of every renderer sharing a primitive and colour; reused frame to frame.</summary>
internal sealed class RenderBatch(BatchKey key)
{
    public BatchKey Key { get; } = key;
    public Matrix4x4[] Matrices = new Matrix4x4[16];
    public int Count;

    public bool Transparent => (Key.Color >> 24) < 255;

    public void Add(in Matrix4x4 m)
    {
        if (Count == Matrices.Length) Array.Resize(ref Matrices, Count * 2);
        Matrices[Count++] = m;
    }
}
