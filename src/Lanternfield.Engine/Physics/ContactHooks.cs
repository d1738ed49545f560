using System.Reflection;

namespace Lanternfield.Engine.Physics;

/// <summary>Which trigger and collision callbacks a behaviour type overrides.</summary>
[Flags]
internal enum ContactHook : byte
{
    None = 0,
    /// <summary>Set once the type has been looked at, so a behaviour with no callbacks is not looked at again.</summary>
    Known = 1,
    TriggerEnter = 2,
    TriggerStay = 4,
    TriggerExit = 8,
    CollisionEnter = 16,
    CollisionStay = 32,
    CollisionExit = 64,
}

/// <summary>
/// Most objects in a pair have no callback for it (a crop's box in a night area, a wall under a piece), so
/// dispatch asks each behaviour once, by type, and then skips the empty calls.
/// </summary>
internal static class ContactHooks
{
    private static readonly Dictionary<Type, ContactHook> s_byType = new();

    public static ContactHook Of(Behaviour b)
    {
        var hooks = b.ContactHooks;
        if (hooks != ContactHook.None) return hooks;
        var type = b.GetType();
        // Worlds of different threads (parallel tests) share the table.
        lock (s_byType)
        {
            if (!s_byType.TryGetValue(type, out hooks))
            {
                hooks = ContactHook.Known;
                if (Overrides(type, nameof(Behaviour.OnTriggerEnter), typeof(Collider))) hooks |= ContactHook.TriggerEnter;
                if (Overrides(type, nameof(Behaviour.OnTriggerStay), typeof(Collider))) hooks |= ContactHook.TriggerStay;
                if (Overrides(type, nameof(Behaviour.OnTriggerExit), typeof(Collider))) hooks |= ContactHook.TriggerExit;
                if (Overrides(type, nameof(Behaviour.OnCollisionEnter), typeof(Collision))) hooks |= ContactHook.CollisionEnter;
                if (Overrides(type, nameof(Behaviour.OnCollisionStay), typeof(Collision))) hooks |= ContactHook.CollisionStay;
                if (Overrides(type, nameof(Behaviour.OnCollisionExit), typeof(Collision))) hooks |= ContactHook.CollisionExit;
                s_byType[type] = hooks;
            }
        }
        b.ContactHooks = hooks;
        return hooks;
    }

    private static bool Overrides(Type type, string name, Type arg)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, [arg], null);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>
/// The behaviours on a collider's object that have any trigger or collision callback, in component order,
/// rebuilt when the object's component list changes. Dispatch walks these instead of every component.
/// </summary>
internal struct ContactHandlers
{
    private Behaviour[]? _items;
    private ContactHook[]? _hooks;
    private int[]? _indices;
    private int _count;
    private int _version;
    private bool _built;
    private SceneObject? _owner;

    /// <summary>Every callback any of them has.</summary>
    public ContactHook Union;

    public readonly int Count => _count;

    public readonly Behaviour At(int k, out ContactHook hooks, out int componentIndex)
    {
        hooks = _hooks![k];
        componentIndex = _indices![k];
        return _items![k];
    }

    /// <summary>Empty, with room for <paramref name="capacity"/> behaviours before a refresh has to grow it.</summary>
    public static ContactHandlers WithRoom(int capacity) =>
        new() { _items = new Behaviour[capacity], _hooks = new ContactHook[capacity], _indices = new int[capacity] };

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void Refresh(SceneObject owner)
    {
        if (_owner == owner && _version == owner.ComponentsVersion && _built) return;
        Rebuild(owner);
    }

    private void Rebuild(SceneObject owner)
    {
        // Most objects have no handler at all: that too is an answer to keep.
        _built = true;
        _owner = owner;
        _version = owner.ComponentsVersion;
        var comps = owner.Components;
        _count = 0;
        Union = ContactHook.None;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            var hooks = ContactHooks.Of(b) & ~ContactHook.Known;
            if (hooks == ContactHook.None) continue;
            if (_items is null || _count == _items.Length)
            {
                int size = Math.Max(4, _count * 2);
                Array.Resize(ref _items, size);
                Array.Resize(ref _hooks, size);
                Array.Resize(ref _indices, size);
            }
            _items[_count] = b;
            _hooks![_count] = hooks;
            _indices![_count] = i;
            _count++;
            Union |= hooks;
        }
    }
}
