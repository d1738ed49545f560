using System.Numerics;
using Lanternfield.Engine.Rendering;

namespace Lanternfield.Desktop;

/// <summary>One instanced draw: a primitive at one level of detail.</summary>
internal readonly record struct BatchKey(Primitive Primitive, int Level);

/// <summary>The model matrices (game space) of one instanced draw; reused frame to frame.</summary>
internal sealed class RenderBatch(BatchKey key)
{
    public BatchKey Key { get; } = key;
    public Matrix4x4[] Models = new Matrix4x4[16];
    public int Count;

    /// <summary>Where this batch's instances start in the frame's instance buffer.</summary>
    public int First;

    public void EnsureCapacity(int count)
    {
        if (count > Models.Length) Array.Resize(ref Models, count);
    }

    public void Add(in Matrix4x4 m)
    {
        if (Count == Models.Length) Array.Resize(ref Models, Count * 2);
        Models[Count++] = m;
    }

    public void Clear() => Count = 0;
}
