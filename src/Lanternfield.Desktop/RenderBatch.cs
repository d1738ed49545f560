using System.Numerics;
using Lanternfield.Engine.Rendering;

namespace Lanternfield.Desktop;

/// <summary>One instanced draw: a primitive at one level of detail, opaque or not. Colours travel per instance.</summary>
internal readonly record struct BatchKey(Primitive Primitive, int Level, bool Transparent);

/// <summary>One instance: its model matrix (game space), packed colour, whether it ignores the lights, and its top.</summary>
internal struct BatchEntry
{
    public Matrix4x4 Model;
    public uint Color;
    public bool Unlit;
}

/// <summary>The instances of every renderer sharing a key; reused frame to frame.</summary>
internal sealed class RenderBatch(BatchKey key)
{
    public BatchKey Key { get; } = key;
    public BatchEntry[] Entries = new BatchEntry[16];
    private float[] _depthKeys = new float[16];
    public int Count;

    /// <summary>Where this batch's instances start in the frame's instance buffer.</summary>
    public int First;

    /// <summary>Lowest top of this frame's instances: the batch holding the floors has the lowest and goes last.</summary>
    public float LowestTop = float.MaxValue;

    public void Add(in Matrix4x4 m, uint color, bool unlit, float top)
    {
        if (Count == Entries.Length)
        {
            Array.Resize(ref Entries, Count * 2);
            Array.Resize(ref _depthKeys, Count * 2);
        }
        Entries[Count] = new BatchEntry { Model = m, Color = color, Unlit = unlit };
        _depthKeys[Count] = -top;
        Count++;
        if (top < LowestTop) LowestTop = top;
    }

    public void Clear()
    {
        Count = 0;
        LowestTop = float.MaxValue;
    }

    /// <summary>Highest instances first, so seen from above the layers below fail the depth test before shading.</summary>
    public void SortTopFirst() => Array.Sort(_depthKeys, Entries, 0, Count);
}
