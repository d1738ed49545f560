using Lanternfield.Engine;

namespace Lanternfield.Game.Frame;

/// <summary>
/// A static reference to a component that counts only while the component lives in the current world;
/// a copy left behind by a destroyed scene or another world reads as empty.
/// </summary>
internal struct WorldLocal<T> where T : Component
{
    private T? _value;
    private World? _world;

    /// <summary>The last stored component, live or not.</summary>
    public readonly T? Raw => _value;

    public readonly bool IsLive => Component.IsLive(_value) && ReferenceEquals(_world, World.CurrentOrNull);

    /// <summary>The component while it is live here; null otherwise.</summary>
    public readonly T? Value => IsLive ? _value : null;

    public void Set(T value)
    {
        _value = value;
        _world = World.CurrentOrNull;
    }
}
