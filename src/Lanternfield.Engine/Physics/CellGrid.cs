namespace Lanternfield.Engine.Physics;

/// <summary>
/// Broad-phase slots in the cells of a hashed grid over x and z. A cell's entries lie side by side, so a query
/// reads them in a row; a collider that moves within its cells changes nothing here. Each entry is the slot
/// shifted left by two, with <see cref="FirstColumn"/> set in the collider's first column of cells and
/// <see cref="FirstRow"/> in its first row. A cell is found straight from a window of places where the cells lie
/// close together, and by the hash elsewhere. Grows but does not shrink in steady play, so steady steps do not
/// allocate.
/// </summary>
internal sealed class CellGrid
{
    private struct Cell
    {
        public int Start, Count, Capacity;
    }

    // Open addressing with linear probing; a key's cell index is +1 so 0 marks an empty place. Sized for a
    // whole farm's cells and their slots from the start, so the first walk into a new corner of the map
    // mid-game grows nothing.
    private long[] _keys = new long[2048];
    private int[] _places = new int[2048];
    private Cell[] _cells = new Cell[1024];
    private long[] _cellKeys = new long[1024];
    private int _cellCount;

    // Where the cells lie close together, as in any level, a window of them is looked up directly: each place
    // holds its cell's index + 1 (0 when nobody is there). The hash still holds every cell; cells outside the
    // window, once it would grow past DenseLimit, are found there alone.
    private int[] _dense = [];
    private int _denseX, _denseZ, _denseWidth, _denseDepth;
    private const int DenseLimit = 1 << 16;
    private const int DenseRoom = 16;

    private int[] _slots = new int[4096];
    private int[] _spare = new int[4096];
    private int _slotHigh;

    public const int FirstColumn = 2;
    public const int FirstRow = 1;

    public int[] Slots => _slots;

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static int Hash(int x, int z)
    {
        // Mixed so neighbouring cells spread over the whole table instead of clustering in a few runs.
        uint h = (uint)x * 0x9E3779B1u ^ (uint)z * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return (int)h;
    }

    /// <summary>The cell's run of slots, or an empty run when nobody is in it.</summary>
    // Inlined into the walks: nearly every look-up lands in the window.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void Find(int x, int z, out int start, out int count)
    {
        uint dx = (uint)(x - _denseX), dz = (uint)(z - _denseZ);
        if (dx < (uint)_denseWidth && dz < (uint)_denseDepth)
        {
            int at = _dense[(int)(dz * (uint)_denseWidth + dx)];
            if (at == 0)
            {
                start = 0;
                count = 0;
                return;
            }
            ref var found = ref _cells[at - 1];
            start = found.Start;
            count = found.Count;
            return;
        }
        FindHashed(x, z, out start, out count);
    }

    private void FindHashed(int x, int z, out int start, out int count)
    {
        long key = Key(x, z);
        var keys = _keys;
        int mask = keys.Length - 1;
        for (int h = Hash(x, z) & mask; ; h = (h + 1) & mask)
        {
            int place = _places[h];
            if (place == 0) break;
            if (keys[h] == key)
            {
                ref var cell = ref _cells[place - 1];
                start = cell.Start;
                count = cell.Count;
                return;
            }
        }
        start = 0;
        count = 0;
    }

    public void Add(int id, int x0, int z0, int x1, int z1)
    {
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int c = FindOrAddCell(x, z);
                ref var cell = ref _cells[c];
                if (cell.Count == cell.Capacity) Regrow(c);
                _slots[_cells[c].Start + _cells[c].Count++] = id << 2 | (x == x0 ? FirstColumn : 0) | (z == z0 ? FirstRow : 0);
            }
    }

    public void Remove(int id, int x0, int z0, int x1, int z1)
    {
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int c = CellOf(x, z);
                ref var cell = ref _cells[c];
                int s = IndexIn(ref cell, id);
                int last = cell.Start + --cell.Count;
                _slots[s] = _slots[last];
            }
    }

    private int IndexIn(ref Cell cell, int id)
    {
        var slots = _slots;
        for (int s = cell.Start, end = s + cell.Count; s < end; s++)
            if (slots[s] >> 2 == id) return s;
        throw new InvalidOperationException("A collider is missing from a grid cell it was placed in.");
    }

    private int CellOf(int x, int z)
    {
        uint dx = (uint)(x - _denseX), dz = (uint)(z - _denseZ);
        if (dx < (uint)_denseWidth && dz < (uint)_denseDepth)
        {
            int at = _dense[(int)(dz * (uint)_denseWidth + dx)];
            if (at == 0) throw new InvalidOperationException("A grid cell a collider was placed in is gone.");
            return at - 1;
        }
        long key = Key(x, z);
        int mask = _keys.Length - 1;
        for (int h = Hash(x, z) & mask; ; h = (h + 1) & mask)
        {
            int place = _places[h];
            if (place == 0) throw new InvalidOperationException("A grid cell a collider was placed in is gone.");
            if (_keys[h] == key) return place - 1;
        }
    }

    private int FindOrAddCell(int x, int z)
    {
        uint wx = (uint)(x - _denseX), wz = (uint)(z - _denseZ);
        if (wx < (uint)_denseWidth && wz < (uint)_denseDepth)
        {
            int at = _dense[(int)(wz * (uint)_denseWidth + wx)];
            if (at != 0) return at - 1;
        }
        long key = Key(x, z);
        int mask = _keys.Length - 1;
        int h = Hash(x, z) & mask;
        for (; ; h = (h + 1) & mask)
        {
            int place = _places[h];
            if (place == 0) break;
            if (_keys[h] == key) return place - 1;
        }
        if ((_cellCount + 1) * 2 > _keys.Length)
        {
            Rebuild();
            return FindOrAddCell(x, z);
        }
        if (_cellCount == _cells.Length)
        {
            Array.Resize(ref _cells, _cellCount * 2);
            Array.Resize(ref _cellKeys, _cellCount * 2);
        }
        int c = _cellCount++;
        _cells[c] = default;
        _cellKeys[c] = key;
        _keys[h] = key;
        _places[h] = c + 1;
        uint dx = (uint)(x - _denseX), dz = (uint)(z - _denseZ);
        if (dx < (uint)_denseWidth && dz < (uint)_denseDepth) _dense[(int)(dz * (uint)_denseWidth + dx)] = c + 1;
        else GrowWindow(x, z);
        return c;
    }

    /// <summary>
    /// Grows the direct window to take in a new cell, with room around it that grows with the window, so walking
    /// into new ground grows it only a few times; leaves it as it is if it would grow too big.
    /// </summary>
    private void GrowWindow(int x, int z)
    {
        long room = Math.Max(DenseRoom, Math.Max(_denseWidth, _denseDepth) / 2);
        if (!TryWindow(x, z, room)) TryWindow(x, z, 0);
    }

    private bool TryWindow(int x, int z, long room)
    {
        long x0 = x - room, z0 = z - room, x1 = x + room, z1 = z + room;
        if (_denseWidth > 0)
        {
            x0 = Math.Min(x0, _denseX);
            z0 = Math.Min(z0, _denseZ);
            x1 = Math.Max(x1, _denseX + _denseWidth - 1L);
            z1 = Math.Max(z1, _denseZ + _denseDepth - 1L);
        }
        long width = x1 - x0 + 1, depth = z1 - z0 + 1;
        if (width * depth > DenseLimit) return false;
        _denseX = (int)x0;
        _denseZ = (int)z0;
        _denseWidth = (int)width;
        _denseDepth = (int)depth;
        _dense = new int[width * depth];
        FillWindow();
        return true;
    }

    private void FillWindow()
    {
        if (_denseWidth == 0) return;
        Array.Clear(_dense);
        for (int c = 0; c < _cellCount; c++)
        {
            long key = _cellKeys[c];
            uint dx = (uint)((int)(key >> 32) - _denseX), dz = (uint)((int)key - _denseZ);
            if (dx < (uint)_denseWidth && dz < (uint)_denseDepth) _dense[(int)(dz * (uint)_denseWidth + dx)] = c + 1;
        }
    }

    /// <summary>Drops the cells nobody is in and rehashes the rest, into a bigger table when they are many.</summary>
    private void Rebuild()
    {
        int kept = 0;
        for (int c = 0; c < _cellCount; c++)
        {
            if (_cells[c].Count == 0) continue;
            _cells[kept] = _cells[c];
            _cellKeys[kept] = _cellKeys[c];
            kept++;
        }
        Array.Clear(_cells, kept, _cellCount - kept);
        _cellCount = kept;
        int size = _keys.Length;
        while ((kept + 1) * 4 > size) size *= 2;
        if (size != _keys.Length)
        {
            _keys = new long[size];
            _places = new int[size];
        }
        else
        {
            Array.Clear(_keys);
            Array.Clear(_places);
        }
        int mask = size - 1;
        for (int c = 0; c < kept; c++)
        {
            long key = _cellKeys[c];
            int h = Hash((int)(key >> 32), (int)key) & mask;
            while (_places[h] != 0) h = (h + 1) & mask;
            _keys[h] = key;
            _places[h] = c + 1;
        }
        FillWindow();
    }

    /// <summary>
    /// Moves a full cell to a run twice as long at the end. When room runs short every run is packed first,
    /// and the array grows only if packing leaves less than a quarter of it free.
    /// </summary>
    private void Regrow(int c)
    {
        int capacity = Math.Max(4, _cells[c].Capacity * 2);
        if (_slotHigh + capacity > _slots.Length)
        {
            Pack();
            capacity = Math.Max(4, _cells[c].Capacity * 2);
            int size = _slots.Length;
            while (_slotHigh + capacity > size || size - _slotHigh < size / 4) size *= 2;
            if (size != _slots.Length)
            {
                Array.Resize(ref _slots, size);
                _spare = new int[size];
            }
        }
        ref var cell = ref _cells[c];
        Array.Copy(_slots, cell.Start, _slots, _slotHigh, cell.Count);
        cell.Start = _slotHigh;
        cell.Capacity = capacity;
        _slotHigh += capacity;
    }

    /// <summary>
    /// Packs every run to the front, trimmed to what its cell holds now (nothing for an empty cell), so room
    /// that crowds left behind is reused instead of growing the array.
    /// </summary>
    private void Pack()
    {
        int high = 0;
        for (int c = 0; c < _cellCount; c++)
        {
            ref var cell = ref _cells[c];
            int count = cell.Count;
            Array.Copy(_slots, cell.Start, _spare, high, count);
            cell.Start = high;
            // Capacities are powers of two from 4 up, so this never outgrows the run it came from.
            cell.Capacity = count == 0 ? 0 : (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(4, count));
            high += cell.Capacity;
        }
        (_slots, _spare) = (_spare, _slots);
        _slotHigh = high;
    }
}
