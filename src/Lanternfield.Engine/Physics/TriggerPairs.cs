namespace Lanternfield.Engine.Physics;

/// <summary>
/// A trigger pair by its colliders' broad-phase slots and registrations. It holds no references, so lists
/// of them copy as plain memory.
/// </summary>
internal struct TriggerPair
{
    public int SlotA;
    public int SlotB;
    public int IdA;
    public int IdB;
    /// <summary>Every callback either side had when <see cref="SceneObject.ComponentChanges"/> was <see cref="HooksStamp"/>.</summary>
    public ContactHook Hooks;
    public int HooksStamp;
}

/// <summary>
/// Trigger pairs keyed by their registration ids (lower id first), sortable so every step reports events
/// in the same order. Grows but never shrinks, so steady steps do not allocate.
/// </summary>
internal sealed class TriggerPairList
{
    private ulong[] _keys = new ulong[64];
    private TriggerPair[] _pairs = new TriggerPair[64];

    public int Count { get; private set; }

    public ulong KeyAt(int i) => _keys[i];

    public ref TriggerPair this[int i] => ref _pairs[i];

    public void Clear() => Count = 0;

    /// <summary>Adds the pair of two registered colliders, the lower registration id first.</summary>
    public void Add(int idX, int slotX, int idY, int slotY)
    {
        if (idX > idY)
        {
            (idX, idY) = (idY, idX);
            (slotX, slotY) = (slotY, slotX);
        }
        Append(PairList.KeyOf(idX, idY), new TriggerPair { SlotA = slotX, SlotB = slotY, IdA = idX, IdB = idY });
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void Append(ulong key, in TriggerPair pair)
    {
        if (Count == _keys.Length) Grow();
        _keys[Count] = key;
        _pairs[Count] = pair;
        Count++;
    }

    /// <summary>Appends <paramref name="count"/> pairs of <paramref name="from"/> starting at <paramref name="start"/>, in one copy.</summary>
    public void AppendRange(TriggerPairList from, int start, int count)
    {
        if (count == 0) return;
        while (_keys.Length < Count + count) Grow();
        Array.Copy(from._keys, start, _keys, Count, count);
        Array.Copy(from._pairs, start, _pairs, Count, count);
        Count += count;
    }

    private void Grow()
    {
        Array.Resize(ref _keys, _keys.Length * 2);
        Array.Resize(ref _pairs, _pairs.Length * 2);
    }

    /// <summary>Sorts by key; the lists it is used for never hold a key twice.</summary>
    public void Sort()
    {
        int n = Count;
        int first = 1;
        while (first < n && _keys[first - 1] < _keys[first]) first++;
        if (first >= n) return;
        Array.Sort(_keys, _pairs, 0, n);
    }

    /// <summary>
    /// Merges the sorted <paramref name="other"/>, whose keys this sorted list does not hold, into this list
    /// from the back, so the pairs already here move at most once; <paramref name="placed"/> gets where each
    /// of <paramref name="other"/>'s pairs went, in increasing order.
    /// </summary>
    public void MergeIn(TriggerPairList other, ref int[] placed)
    {
        int m = other.Count;
        if (m == 0) return;
        if (placed.Length < m) placed = new int[Math.Max(m, placed.Length * 2)];
        int total = Count + m;
        while (_keys.Length < total) Grow();
        // From the back: the pairs above each newcomer's key move up by the newcomers still to come, in one copy.
        int end = Count;
        for (int j = m - 1; j >= 0; j--)
        {
            ulong key = other._keys[j];
            int i = end;
            while (i > 0 && _keys[i - 1] > key) i--;
            int shift = j + 1;
            Array.Copy(_keys, i, _keys, i + shift, end - i);
            Array.Copy(_pairs, i, _pairs, i + shift, end - i);
            int at = i + j;
            _keys[at] = key;
            _pairs[at] = other._pairs[j];
            placed[j] = at;
            end = i;
        }
        Count = total;
    }
}

/// <summary>
/// One step's pair keys for lookups by key. Emptied by moving to a new generation instead of wiping, and grows
/// but never shrinks, so steady steps do not allocate.
/// </summary>
internal sealed class PairKeySet
{
    // Key, index and generation side by side: a probe reads one place, not three arrays.
    private struct Entry
    {
        public ulong Key;
        public int Index;
        public int Generation;
    }

    private Entry[] _entries = new Entry[128];
    private int _generation;

    /// <summary>Holds exactly the keys of <paramref name="list"/>, each mapped to its index there.</summary>
    public void Fill(TriggerPairList list)
    {
        int n = list.Count;
        if (n * 2 > _entries.Length)
        {
            int size = _entries.Length;
            while (n * 2 > size) size *= 2;
            _entries = new Entry[size];
            _generation = 0;
        }
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_entries);
            _generation = 1;
        }
        var entries = _entries;
        int mask = entries.Length - 1;
        int generation = _generation;
        for (int i = 0; i < n; i++)
        {
            ulong key = list.KeyAt(i);
            int h = Hash(key) & mask;
            while (entries[h].Generation == generation) h = (h + 1) & mask;
            ref var e = ref entries[h];
            e.Generation = generation;
            e.Key = key;
            e.Index = i;
        }
    }

    /// <summary>The key's index in the list last filled from, or −1.</summary>
    public int IndexOf(ulong key)
    {
        var entries = _entries;
        int mask = entries.Length - 1;
        for (int h = Hash(key) & mask; entries[h].Generation == _generation; h = (h + 1) & mask)
            if (entries[h].Key == key) return entries[h].Index;
        return -1;
    }

    private static int Hash(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> 32);
}
