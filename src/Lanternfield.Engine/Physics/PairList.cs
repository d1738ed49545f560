namespace Lanternfield.Engine.Physics;

/// <summary>
/// Collider pairs keyed by their registration ids (lower id first), sortable so every step reports
/// events in the same order. Grows but never shrinks, so steady steps do not allocate.
/// </summary>
internal sealed class PairList
{
    private ulong[] _keys;
    private Pair[] _pairs;

    public PairList(int capacity = 64)
    {
        _keys = new ulong[capacity];
        _pairs = new Pair[capacity];
        _order = new int[capacity];
        _sorted = new Pair[capacity];
    }

    /// <summary>Room for <paramref name="capacity"/> pairs, sorting included, so a step that reaches it grows nothing.</summary>
    public void Reserve(int capacity)
    {
        if (capacity <= _keys.Length) return;
        Array.Resize(ref _keys, capacity);
        Array.Resize(ref _pairs, capacity);
        _order = new int[capacity];
        _sorted = new Pair[capacity];
    }

    internal struct Pair
    {
        public Collider A;
        public Collider B;
        public int IdA;
        public int IdB;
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
        Append(KeyOf(x.RegistrationId, y.RegistrationId), new Pair { A = x, B = y, IdA = x.RegistrationId, IdB = y.RegistrationId });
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
            new Pair { A = x, B = y, IdA = x.RegistrationId, IdB = y.RegistrationId, Point = point, Normal = normal });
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
        Array.Resize(ref _keys, Count * 2);
        Array.Resize(ref _pairs, Count * 2);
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

    private int[] _order;
    private Pair[] _sorted;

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

    /// <summary>Sorted lookup.</summary>
    public bool Contains(ulong key) => Array.BinarySearch(_keys, 0, Count, key) >= 0;
}
