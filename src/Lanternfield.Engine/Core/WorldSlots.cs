namespace Lanternfield.Engine;

/// <summary>
/// Typed values stored per world, reached through a static slot object. Game code that needs a
/// "static" (a frame pump's handler list, an id counter, launch switches) keeps it here instead, so
/// that a second world, or the next scene, never sees a value left by the last one.
/// </summary>
public sealed class SlotStore
{
    private static int s_next;
    private object?[] _values = new object?[16];

    internal static int NewIndex() => Interlocked.Increment(ref s_next) - 1;

    internal object? Get(int index) => index < _values.Length ? _values[index] : null;

    internal void Set(int index, object? value)
    {
        if (index >= _values.Length) Array.Resize(ref _values, Math.Max(index + 1, _values.Length * 2));
        _values[index] = value;
    }

    internal void Clear() => Array.Clear(_values);

    /// <summary>
    /// Reads a slot that <see cref="SetValue{T}"/> wrote: value types are kept in a box of their own, written
    /// over on each set, since boxing the value anew made every counter step and every goal update allocate.
    /// </summary>
    internal bool TryGetValue<T>(int index, out T value)
    {
        object? stored = Get(index);
        if (typeof(T).IsValueType)
        {
            if (stored is System.Runtime.CompilerServices.StrongBox<T> box)
            {
                value = box.Value!;
                return true;
            }
        }
        else if (stored is T v)
        {
            value = v;
            return true;
        }
        value = default!;
        return false;
    }

    internal void SetValue<T>(int index, T value)
    {
        if (!typeof(T).IsValueType || IsEmptyNullable(value)) Set(index, value);
        else if (Get(index) is System.Runtime.CompilerServices.StrongBox<T> box) box.Value = value;
        else Set(index, new System.Runtime.CompilerServices.StrongBox<T>(value));
    }

    // `value is null` on a value type boxes it wherever the compiler does not fold the box away (unoptimised
    // code, a debug build), so an empty nullable is asked without one.
    private static bool IsEmptyNullable<T>(T value) =>
        NullableOf<T>.Is && EqualityComparer<T>.Default.Equals(value, default!);

    private static class NullableOf<T>
    {
        public static readonly bool Is = Nullable.GetUnderlyingType(typeof(T)) is not null;
    }
}

/// <summary>A value that lives as long as its world. Without a current world it reads as the default.</summary>
public sealed class WorldSlot<T>(T initial = default!)
{
    private readonly int _index = SlotStore.NewIndex();

    public T Value
    {
        get => World.CurrentOrNull is { } w ? Get(w) : initial;
        set => Set(World.Current, value);
    }

    public T Get(World world) => world.WorldSlots.TryGetValue<T>(_index, out var v) ? v : initial;

    public void Set(World world, T value) => world.WorldSlots.SetValue(_index, value);
}

/// <summary>
/// A value that lives as long as the world's current scene: every scene switch clears it, so callbacks,
/// counters and timers registered by a replaced scene are gone before the next scene is built.
/// Without a current world it reads as the default and ignores writes.
/// </summary>
public sealed class SceneSlot<T>(T initial = default!)
{
    private readonly int _index = SlotStore.NewIndex();

    public T Value
    {
        get => World.CurrentOrNull is { } w && w.SceneSlots.TryGetValue<T>(_index, out var v) ? v : initial;
        set
        {
            if (World.CurrentOrNull is { } w) w.SceneSlots.SetValue(_index, value);
        }
    }
}
