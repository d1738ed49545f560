namespace Lanternfield.Engine;

/// <summary>An item that knows its slot in an <see cref="IndexedRegistry{T}"/>; -1 while not registered.</summary>
internal interface IRegistryMember
{
    int RegistryIndex { get; set; }
}

/// <summary>
/// An unordered list with O(1) add and remove: each item keeps its own index, and removal moves the last
/// item into the freed slot.
/// </summary>
internal sealed class IndexedRegistry<T>(int capacity) where T : class, IRegistryMember
{
    private readonly List<T> _items = new(capacity);

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public IReadOnlyList<T> Items => _items;

    /// <summary>Adding an item already registered does nothing.</summary>
    public void Add(T item)
    {
        if (item.RegistryIndex >= 0) return;
        item.RegistryIndex = _items.Count;
        _items.Add(item);
    }

    /// <summary>Removing an item not registered does nothing.</summary>
    public void Remove(T item)
    {
        int i = item.RegistryIndex;
        if (i < 0) return;
        int last = _items.Count - 1;
        var moved = _items[last];
        _items[i] = moved;
        moved.RegistryIndex = i;
        _items.RemoveAt(last);
        item.RegistryIndex = -1;
    }
}
