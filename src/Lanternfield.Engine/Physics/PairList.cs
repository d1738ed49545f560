namespace Lanternfield.Engine.Physics;

/// <summary>
/// Collider pairs keyed by their registration ids (lower id first), sortable so every step reports
/// events in the same order. Grows but never shrinks, so steady steps do not allocate.
/// </summary>
internal sealed class PairList
{
    private ulong[] _keys = new ulong[64];
    private Pair[] _pairs = new Pair[64];

    internal struct Pair
    {
        public Collider A;
        public Collider B;
        public int IdA;
        public int IdB;
        /// <summary>The colliders' broad-phase slots when the pair was made.</summary>
        public int SlotA;
        public int SlotB;
        /// <summary>Every callback either side had at <see cref="HooksStamp"/>, a value of <see cref="SceneObject.ComponentChanges"/>.</summary>
        public ContactHook Hooks;
        public int HooksStamp;
        /// <summary>Contacts only: where they touch and the normal pushing A out of B.</summary>
        public System.Numerics.Vector3 Point;
        public System.Numerics.Vector3 Normal;

        /// <summary>Both colliders still hold the registrations this pair was made with.</summary>
        public readonly bool IsLive =>
            A.PhysicsId >= 0 && B.PhysicsId >= 0 && A.RegistrationId == IdA && B.RegistrationId == IdB;
    }

    public int Count { get; private set; }

    public ulong KeyAt(int i) => _keys[i];

    public ref Pair this[int i] => ref _pairs[i];

    public void Clear()
    {
        // Drop references so dead colliders can be collected.
        Array.Clear(_pairs, 0, Count);
        Count = 0;
    }

    public static ulong KeyOf(int idA, int idB) => ((ulong)(uint)idA << 32) | (uint)idB;

    /// <summary>Adds the pair with the lower registration id first.</summary>
    public void Add(Collider x, Collider y)
    {
        if (x.RegistrationId > y.RegistrationId) (x, y) = (y, x);
        Append(KeyOf(x.RegistrationId, y.RegistrationId),
            new Pair { A = x, B = y, IdA = x.RegistrationId, IdB = y.RegistrationId, SlotA = x.Slot, SlotB = y.Slot });
    }

    /// <summary>Adds a contact; <paramref name="normal"/> pushes <paramref name="x"/> out of <paramref name="y"/>.</summary>
    public void AddContact(Collider x, Collider y, System.Numerics.Vector3 point, System.Numerics.Vector3 normal)
    {
        if (x.RegistrationId > y.RegistrationId)
        {
            (x, y) = (y, x);
            normal = -normal;
        }
        Append(KeyOf(x.RegistrationId, y.RegistrationId),
            new Pair { A = x, B = y, IdA = x.RegistrationId, IdB = y.RegistrationId, SlotA = x.Slot, SlotB = y.Slot, Point = point, Normal = normal });
    }

    /// <summary>After sorting: keeps the first of equal keys.</summary>
    public void RemoveDuplicates()
    {
        if (Count < 2) return;
        int w = 1;
        for (int i = 1; i < Count; i++)
        {
            if (_keys[i] == _keys[w - 1]) continue;
            _keys[w] = _keys[i];
            _pairs[w] = _pairs[i];
            w++;
        }
        Array.Clear(_pairs, w, Count - w);
        Count = w;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void Append(ulong key, in Pair pair)
    {
        if (Count == _keys.Length) Grow();
        _keys[Count] = key;
        _pairs[Count] = pair;
        Count++;
    }

    private void Grow()
    {
        Array.Resize(ref _keys, _keys.Length * 2);
        Array.Resize(ref _pairs, _pairs.Length * 2);
    }

    /// <summary>Appends the merge of two sorted lists with no key in common.</summary>
    public void MergeFrom(PairList a, PairList b)
    {
        int i = 0, j = 0;
        while (i < a.Count || j < b.Count)
        {
            if (j >= b.Count || i < a.Count && a._keys[i] < b._keys[j])
            {
                Append(a._keys[i], a._pairs[i]);
                i++;
            }
            else
            {
                Append(b._keys[j], b._pairs[j]);
                j++;
            }
        }
    }

    private int[] _order = new int[64];
    private Pair[] _sorted = new Pair[64];

    /// <summary>Sorts by key, moving only keys and indices while sorting and each pair once after.</summary>
    public void Sort()
    {
        int n = Count;
        if (n < 2) return;
        // Steady steps often append in order already (the same bodies on the same ground): then nothing moves.
        // Only with no two keys equal: the sort does not promise which of equal keys comes first.
        int first = 1;
        while (first < n && _keys[first - 1] < _keys[first]) first++;
        if (first == n) return;
        if (_order.Length < _keys.Length) _order = new int[_keys.Length];
        if (_sorted.Length != _pairs.Length) _sorted = new Pair[_pairs.Length];
        for (int i = 0; i < n; i++) _order[i] = i;
        Array.Sort(_keys, _order, 0, n);
        for (int i = 0; i < n; i++) _sorted[i] = _pairs[_order[i]];
        (_pairs, _sorted) = (_sorted, _pairs);
        Array.Clear(_sorted, 0, n);
    }

    /// <summary>
    /// Merges the sorted <paramref name="other"/>, whose keys this sorted list does not hold, into this list
    /// from the back, so the pairs already here move at most once; <paramref name="placed"/> gets where each
    /// of <paramref name="other"/>'s pairs went, in increasing order.
    /// </summary>
    public void MergeIn(PairList other, ref int[] placed)
    {
        int m = other.Count;
        if (m == 0) return;
        if (placed.Length < m) placed = new int[Math.Max(m, placed.Length * 2)];
        int i = Count - 1, j = m - 1;
        int total = Count + m;
        while (_keys.Length < total) Grow();
        for (int k = total - 1; j >= 0; k--)
        {
            if (i >= 0 && _keys[i] > other._keys[j])
            {
                _keys[k] = _keys[i];
                _pairs[k] = _pairs[i];
                i--;
            }
            else
            {
                _keys[k] = other._keys[j];
                _pairs[k] = other._pairs[j];
                placed[j] = k;
                j--;
            }
        }
        Count = total;
    }

    /// <summary>Sorted lookup.</summary>
    public bool Contains(ulong key) => Array.BinarySearch(_keys, 0, Count, key) >= 0;
}

/// <summary>
/// One step's pair keys for lookups by key. Emptied by moving to a new generation instead of wiping, and grows
/// but never shrinks, so steady steps do not allocate.
/// </summary>
internal sealed class PairKeySet
{
    private ulong[] _keys = new ulong[128];
    private int[] _indices = new int[128];
    private int[] _generations = new int[128];
    private int _generation;

    /// <summary>Holds exactly the keys of <paramref name="list"/>, each mapped to its index there.</summary>
    public void Fill(PairList list)
    {
        int n = list.Count;
        if (n * 2 > _keys.Length)
        {
            int size = _keys.Length;
            while (n * 2 > size) size *= 2;
            _keys = new ulong[size];
            _indices = new int[size];
            _generations = new int[size];
            _generation = 0;
        }
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_generations);
            _generation = 1;
        }
        int mask = _keys.Length - 1;
        for (int i = 0; i < n; i++)
        {
            ulong key = list.KeyAt(i);
            int h = Hash(key) & mask;
            while (_generations[h] == _generation) h = (h + 1) & mask;
            _generations[h] = _generation;
            _keys[h] = key;
            _indices[h] = i;
        }
    }

    /// <summary>The key's index in the list last filled from, or −1.</summary>
    public int IndexOf(ulong key)
    {
        int mask = _keys.Length - 1;
        for (int h = Hash(key) & mask; _generations[h] == _generation; h = (h + 1) & mask)
            if (_keys[h] == key) return _indices[h];
        return -1;
    }

    private static int Hash(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> 32);
}
