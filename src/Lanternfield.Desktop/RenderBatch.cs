using System.Numerics;
using Lanternfield.Engine.Rendering;

namespace Lanternfield.Desktop;

/// <summary>One draw's worth of renderers: a primitive at one level of detail, a colour, lit or not.</summary>
internal readonly record struct BatchKey(Primitive Primitive, int Level, uint Color, bool Unlit);

/// <summary>Model matrices (game space) of every renderer sharing a key; reused frame to frame.</summary>
internal sealed class RenderBatch(BatchKey key)
{
    public BatchKey Key { get; } = key;
    public Matrix4x4[] Matrices = new Matrix4x4[16];
    public int Count;

    /// <summary>Where this batch's instances start in the frame's instance buffer.</summary>
    public int First;

    public bool Transparent => (Key.Color >> 24) < 255;

    public void Add(in Matrix4x4 m)
    {
        if (Count == Matrices.Length) Array.Resize(ref Matrices, Count * 2);
        Matrices[Count++] = m;
    }
}
