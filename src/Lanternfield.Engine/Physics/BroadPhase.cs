using System.Numerics;

namespace Lanternfield.Engine.Physics;

/// <summary>What the broad phase remembers about one collider.</summary>
internal struct BroadProxy
{
    public int SeenTransformVersion;
    public int SeenShapeVersion;
    public bool SeenTrigger;
    public bool SeenSolid;
    /// <summary>The bounds seen at the last refresh, when <see cref="HasBounds"/>.</summary>
    public Vector3 Min, Max;
    public bool HasBounds;
    /// <summary>Registered since the last refresh: it has no pairs yet.</summary>
    public bool Fresh;
    public int DirtyEpoch;
    public int DirtyIndex;
    public int X0, Z0, X1, Z1;
    /// <summary>First of its grid cells' entries, or −1.</summary>
    public int FirstEntry;
    /// <summary>Its place in the list of large volumes, or −1.</summary>
    public int LargeIndex;

    public static BroadProxy New => new() { Fresh = true, FirstEntry = -1, LargeIndex = -1 };
}

/// <summary>
/// Finds trigger pairs incrementally. A pair whose two colliders kept their shape since the last step
/// still overlaps exactly as before, so only colliders that moved, changed, or were registered since are
/// tested, and only against their neighbours: small volumes live in a hashed grid over x and z, the few
/// large ones (the ground, night areas) in a short list every changed collider is tested against.
/// </summary>
internal sealed class BroadPhase
{
    public const float CellSize = 2f;
    /// <summary>Volumes covering more cells than this go to the large list instead of the grid.</summary>
    public const int LargeCells = 64;
    private const float InvCell = 1f / CellSize;
    // Far-away coordinates share the border cells; the exact test still separates them.
    private const float CellLimit = 1 << 20;

    // Each entry carries a copy of its owner's bounds, first cell and trigger flag, so most candidates
    // are turned down without touching the collider.
    private struct Entry
    {
        public Collider Owner;
        public int X, Z;
        public int OwnerX0, OwnerZ0;
        public Vector3 Min, Max;
        public bool Trigger;
        public int Next, Prev, NextOwned;
    }

    // Room for a full farm's cells (a busy one fills about 400), so the table does not grow mid-game.
    private Entry[] _entries = new Entry[1024];
    private int _entryHigh;
    private int _free = -1;
    // Solids and triggers hash apart: a solid only looks for triggers, so it never walks past other solids.
    private readonly int[] _liveEntries = new int[2];
    private readonly int[][] _heads = [NewHeads(2048), NewHeads(2048)];

    private Collider[] _large = new Collider[8];
    private int _largeCount;

    private Collider[] _dirty = new Collider[64];
    private int _dirtyCount;
    private int _epoch = 1;

    private readonly PairList _found = new();

    // Static solids that moved, changed, came or went (or changed place in the collider list) since the
    // bodies last stepped: a resting body near one of them must wake.
    private struct SolidChange
    {
        public Vector3 Min, Max;
    }

    private SolidChange[] _solidChanges = new SolidChange[32];
    private int _solidChangeCount;

    /// <summary>Drops a collider from the grid; called when it is unregistered.</summary>
    public void Remove(Collider c)
    {
        ref var p = ref c.Proxy;
        if (p.SeenSolid && p.HasBounds) NoteSolidChange(p.Min, p.Max);
        p.HasBounds = false;
        p.SeenSolid = false;
        RemoveEntries(c, ref p);
        RemoveLarge(ref p);
        p.Fresh = true;
    }

    /// <summary>Pairs found this step that involve a changed collider, sorted by key.</summary>
    public PairList Found => _found;

    /// <summary>Whether the collider changed since the last step, so its old pairs say nothing.</summary>
    public bool Changed(Collider c) => c.Proxy.DirtyEpoch == _epoch;

    /// <summary>
    /// Notes every collider that moved, changed or was registered since the last step and tests it
    /// against its neighbours. Pairs of two unchanged colliders are left to the caller: they stand as they were.
    /// </summary>
    public void FindChangedPairs(Collider[] cols, int count)
    {
        RefreshAll(cols, count);
        _found.Clear();
        for (int i = 0; i < _dirtyCount; i++) Query(_dirty[i], cols, count);
        _found.Sort();
    }

    /// <summary>Notes every change since the last refresh; a step may refresh more than once.</summary>
    public void RefreshAll(Collider[] cols, int count)
    {
        for (int i = 0; i < count; i++) Refresh(cols[i]);
    }

    /// <summary>A static solid moved into another slot of the collider list: bodies touching it resolve in a new order.</summary>
    public void Reordered(Collider c)
    {
        ref var p = ref c.Proxy;
        if (p.SeenSolid && p.HasBounds) NoteSolidChange(p.Min, p.Max);
    }

    /// <summary>Whether a static solid changed within the box since <see cref="ForgetSolidChanges"/>.</summary>
    public bool SolidChangedNear(Vector3 min, Vector3 max)
    {
        for (int i = 0; i < _solidChangeCount; i++)
        {
            ref var ch = ref _solidChanges[i];
            if (ch.Min.X <= max.X && min.X <= ch.Max.X && ch.Min.Y <= max.Y && min.Y <= ch.Max.Y &&
                ch.Min.Z <= max.Z && min.Z <= ch.Max.Z) return true;
        }
        return false;
    }

    public void ForgetSolidChanges() => _solidChangeCount = 0;

    private void NoteSolidChange(Vector3 min, Vector3 max)
    {
        if (_solidChangeCount == _solidChanges.Length) Array.Resize(ref _solidChanges, _solidChangeCount * 2);
        _solidChanges[_solidChangeCount++] = new SolidChange { Min = min, Max = max };
    }

    /// <summary>Ends the step: every collider counts as unchanged again.</summary>
    public void EndStep()
    {
        _found.Clear();
        Array.Clear(_dirty, 0, _dirtyCount);
        _dirtyCount = 0;
        _epoch++;
    }

    /// <summary>Notes a collider whose shape, trigger flag or registration changed, and moves it in the grid.</summary>
    private void Refresh(Collider c)
    {
        ref var p = ref c.Proxy;
        int tv = c.Transform.Version;
        int sv = c.ShapeVersion;
        bool trigger = c.IsTrigger;
        bool solid = c.IsStaticSolid;
        if (!p.Fresh && p.SeenTransformVersion == tv && p.SeenShapeVersion == sv && p.SeenTrigger == trigger && p.SeenSolid == solid) return;
        if (p.SeenTrigger != trigger) RemoveEntries(c, ref p);
        p.Fresh = false;
        p.SeenTransformVersion = tv;
        p.SeenShapeVersion = sv;
        p.SeenTrigger = trigger;
        ref readonly var shape = ref c.Shape;
        if (p.SeenSolid && p.HasBounds) NoteSolidChange(p.Min, p.Max);
        p.SeenSolid = solid;
        p.HasBounds = !shape.IsEmpty;
        p.Min = shape.Min;
        p.Max = shape.Max;
        if (solid && p.HasBounds) NoteSolidChange(p.Min, p.Max);
        if (p.DirtyEpoch != _epoch)
        {
            p.DirtyEpoch = _epoch;
            p.DirtyIndex = _dirtyCount;
            if (_dirtyCount == _dirty.Length) Array.Resize(ref _dirty, _dirtyCount * 2);
            _dirty[_dirtyCount++] = c;
        }
        Place(c, ref p, in shape);
    }

    private void Place(Collider c, ref BroadProxy p, in WorldShape s)
    {
        if (s.IsEmpty)
        {
            RemoveEntries(c, ref p);
            RemoveLarge(ref p);
            return;
        }
        int x0 = Cell(s.Min.X), z0 = Cell(s.Min.Z), x1 = Cell(s.Max.X), z1 = Cell(s.Max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > LargeCells)
        {
            RemoveEntries(c, ref p);
            if (p.LargeIndex < 0)
            {
                if (_largeCount == _large.Length) Array.Resize(ref _large, _largeCount * 2);
                p.LargeIndex = _largeCount;
                _large[_largeCount++] = c;
            }
            return;
        }
        RemoveLarge(ref p);
        if (p.FirstEntry >= 0 && p.X0 == x0 && p.Z0 == z0 && p.X1 == x1 && p.Z1 == z1)
        {
            for (int e = p.FirstEntry; e >= 0; e = _entries[e].NextOwned)
            {
                _entries[e].Min = s.Min;
                _entries[e].Max = s.Max;
            }
            return;
        }
        RemoveEntries(c, ref p);
        p.X0 = x0;
        p.Z0 = z0;
        p.X1 = x1;
        p.Z1 = z1;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                Insert(c, ref p, in s, x, z);
    }

    private static int Cell(float v)
    {
        float f = MathF.Floor(v * InvCell);
        return f >= CellLimit ? (int)CellLimit : f <= -CellLimit ? -(int)CellLimit : (int)f;
    }

    /// <summary>Every overlap of <paramref name="d"/> with a trigger involved goes to the found list, once per pair.</summary>
    private void Query(Collider d, Collider[] cols, int count)
    {
        ref var pd = ref d.Proxy;
        ref readonly var sd = ref d.Shape;
        if (sd.IsEmpty || d.PhysicsId < 0) return;
        bool trigger = d.IsTrigger;
        if (pd.LargeIndex >= 0)
        {
            for (int i = 0; i < count; i++) Consider(d, ref pd, in sd, trigger, cols[i]);
            return;
        }
        // The found list is sorted afterwards, so the order the two tables are walked in does not matter.
        QueryTable(d, ref pd, in sd, trigger, _heads[1]);
        if (trigger) QueryTable(d, ref pd, in sd, trigger, _heads[0]);
        for (int i = 0; i < _largeCount; i++) Consider(d, ref pd, in sd, trigger, _large[i]);
    }

    private void QueryTable(Collider d, ref BroadProxy pd, in WorldShape sd, bool trigger, int[] heads)
    {
        var entries = _entries;
        var min = sd.Min;
        var max = sd.Max;
        int mask = heads.Length - 1;
        for (int z = pd.Z0; z <= pd.Z1; z++)
        {
            for (int x = pd.X0; x <= pd.X1; x++)
            {
                for (int e = heads[Hash(x, z) & mask]; e >= 0; e = entries[e].Next)
                {
                    ref var entry = ref entries[e];
                    if (entry.X != x || entry.Z != z) continue;
                    // A pair sharing several cells is looked at only in the first of them.
                    if (Math.Max(pd.X0, entry.OwnerX0) != x || Math.Max(pd.Z0, entry.OwnerZ0) != z) continue;
                    if (min.X > entry.Max.X || entry.Min.X > max.X || min.Y > entry.Max.Y || entry.Min.Y > max.Y ||
                        min.Z > entry.Max.Z || entry.Min.Z > max.Z) continue;
                    Consider(d, ref pd, in sd, trigger, entry.Owner);
                }
            }
        }
    }

    private void Consider(Collider d, ref BroadProxy pd, in WorldShape sd, bool trigger, Collider c)
    {
        if (c == d || !trigger && !c.IsTrigger || c.PhysicsId < 0) return;
        // Two changed colliders find each other twice; the earlier one keeps the pair.
        ref var pc = ref c.Proxy;
        if (pc.DirtyEpoch == _epoch && pc.DirtyIndex < pd.DirtyIndex) return;
        if (Intersections.Overlaps(sd, c.Shape)) _found.Add(d, c);
    }

    private static int Hash(int x, int z) => (x * 73856093) ^ (z * 19349663);

    private void Insert(Collider c, ref BroadProxy p, in WorldShape s, int x, int z)
    {
        int table = c.IsTrigger ? 1 : 0;
        if (_liveEntries[table] * 2 >= _heads[table].Length) Rehash(table, _heads[table].Length * 2);
        var heads = _heads[table];
        int e;
        if (_free >= 0)
        {
            e = _free;
            _free = _entries[e].Next;
        }
        else
        {
            if (_entryHigh == _entries.Length) Array.Resize(ref _entries, _entryHigh * 2);
            e = _entryHigh++;
        }
        int bucket = Hash(x, z) & (heads.Length - 1);
        ref var entry = ref _entries[e];
        entry.Owner = c;
        entry.X = x;
        entry.Z = z;
        entry.OwnerX0 = p.X0;
        entry.OwnerZ0 = p.Z0;
        entry.Min = s.Min;
        entry.Max = s.Max;
        entry.Trigger = table == 1;
        entry.Prev = -1;
        entry.Next = heads[bucket];
        if (entry.Next >= 0) _entries[entry.Next].Prev = e;
        heads[bucket] = e;
        entry.NextOwned = p.FirstEntry;
        p.FirstEntry = e;
        _liveEntries[table]++;
    }

    private void RemoveEntries(Collider c, ref BroadProxy p)
    {
        int e = p.FirstEntry;
        if (e < 0) return;
        while (e >= 0)
        {
            ref var entry = ref _entries[e];
            int next = entry.NextOwned;
            int table = entry.Trigger ? 1 : 0;
            var heads = _heads[table];
            if (entry.Prev >= 0) _entries[entry.Prev].Next = entry.Next;
            else heads[Hash(entry.X, entry.Z) & (heads.Length - 1)] = entry.Next;
            if (entry.Next >= 0) _entries[entry.Next].Prev = entry.Prev;
            entry.Owner = null!;
            entry.Next = _free;
            _free = e;
            _liveEntries[table]--;
            e = next;
        }
        p.FirstEntry = -1;
    }

    private void RemoveLarge(ref BroadProxy p)
    {
        int i = p.LargeIndex;
        if (i < 0) return;
        int last = --_largeCount;
        var moved = _large[last];
        _large[i] = moved;
        moved.Proxy.LargeIndex = i;
        _large[last] = null!;
        p.LargeIndex = -1;
    }

    private void Rehash(int table, int size)
    {
        var heads = _heads[table] = NewHeads(size);
        int mask = size - 1;
        bool trigger = table == 1;
        // Free entries have no owner; live ones of this table are threaded into their new buckets.
        for (int e = 0; e < _entryHigh; e++)
        {
            ref var entry = ref _entries[e];
            if (entry.Owner is null || entry.Trigger != trigger) continue;
            int bucket = Hash(entry.X, entry.Z) & mask;
            entry.Prev = -1;
            entry.Next = heads[bucket];
            if (entry.Next >= 0) _entries[entry.Next].Prev = e;
            heads[bucket] = e;
        }
    }

    private static int[] NewHeads(int size)
    {
        var heads = new int[size];
        Array.Fill(heads, -1);
        return heads;
    }
}
