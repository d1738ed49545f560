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
    /// <summary>Which grid holds it (0 solids, 1 triggers), or −1.</summary>
    public int Grid;
    /// <summary>Its place in the list of large volumes, or −1.</summary>
    public int LargeIndex;

    public static BroadProxy New => new() { Fresh = true, Grid = -1, LargeIndex = -1 };
}

/// <summary>A grid slot's bounds, kept apart from the collider so queries read them in a row.</summary>
internal struct SlotBounds
{
    public System.Numerics.Vector3 Min, Max;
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

    // Solids and triggers live in two grids: a solid only looks for triggers, so it never walks past other solids.
    private readonly CellGrid[] _grids = [new(), new()];

    private Collider[] _large = new Collider[8];
    private int _largeCount;

    // Wrapped so a store skips the array-type check a plain Collider[] needs on every write.
    private struct DirtyEntry
    {
        public Collider Collider;
    }

    private DirtyEntry[] _dirty = new DirtyEntry[64];
    private int _dirtyCount;
    private int _epoch = 1;

    private readonly TriggerPairList _found = new();

    // Per slot: the registration holding it (0 when free), the step it last changed in and its place in that
    // step's changed list, its collider, and its bounds and first cell while it is in a grid. Pairs and grid
    // queries look these up instead of visiting the colliders.
    private int[] _slotRegistrations = new int[256];
    private int[] _slotEpochs = new int[256];
    private int[] _slotDirtyIndices = new int[256];
    private Collider?[] _slotColliders = new Collider?[256];
    private SlotBounds[] _slotBounds = new SlotBounds[256];
    // The shapes as last refreshed, side by side: the exact tests read them far more often than they change.
    private WorldShape[] _slotShapes = new WorldShape[256];
    private int[] _freeSlots = new int[256];
    private int _freeSlotCount;
    private int _slotHigh;

    /// <summary>Gives a newly registered collider its slot.</summary>
    public void Enlist(Collider c)
    {
        int slot;
        if (_freeSlotCount > 0) slot = _freeSlots[--_freeSlotCount];
        else
        {
            if (_slotHigh == _slotRegistrations.Length)
            {
                Array.Resize(ref _slotRegistrations, _slotHigh * 2);
                Array.Resize(ref _slotEpochs, _slotHigh * 2);
                Array.Resize(ref _slotDirtyIndices, _slotHigh * 2);
                Array.Resize(ref _slotColliders, _slotHigh * 2);
                Array.Resize(ref _slotBounds, _slotHigh * 2);
                Array.Resize(ref _slotShapes, _slotHigh * 2);
                Array.Resize(ref _freeSlots, _slotHigh * 2);
            }
            slot = _slotHigh++;
        }
        c.Slot = slot;
        _slotRegistrations[slot] = c.RegistrationId;
        _slotEpochs[slot] = 0;
        _slotColliders[slot] = c;
    }

    /// <summary>Both colliders still hold the registrations the pair was made with.</summary>
    public bool IsLive(in TriggerPair pair) =>
        _slotRegistrations[pair.SlotA] == pair.IdA && _slotRegistrations[pair.SlotB] == pair.IdB;

    /// <summary>Whether either collider of a live pair changed since the last step, so the pair must be found again to stand.</summary>
    public bool Changed(in TriggerPair pair) => _slotEpochs[pair.SlotA] == _epoch || _slotEpochs[pair.SlotB] == _epoch;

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
        // The grid entries went first: they are found by the slot.
        if (c.Slot >= 0)
        {
            _slotRegistrations[c.Slot] = 0;
            _slotColliders[c.Slot] = null;
            _freeSlots[_freeSlotCount++] = c.Slot;
            c.Slot = -1;
        }
    }

    /// <summary>Pairs found this step that involve a changed collider, in no particular order.</summary>
    public TriggerPairList Found => _found;

    /// <summary>The collider in a slot of a live pair.</summary>
    public Collider ColliderAt(int slot) => _slotColliders[slot]!;

    /// <summary>
    /// Notes every collider that moved, changed or was registered since the last step and tests it
    /// against its neighbours. Pairs of two unchanged colliders are left to the caller: they stand as they were.
    /// </summary>
    public void FindChangedPairs(Collider[] cols, int count)
    {
        RefreshAll(cols, count);
        _found.Clear();
        for (int i = 0; i < _dirtyCount; i++) Query(_dirty[i].Collider, cols, count);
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
        _slotShapes[c.Slot] = shape;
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
            _slotEpochs[c.Slot] = _epoch;
            _slotDirtyIndices[c.Slot] = _dirtyCount;
            if (_dirtyCount == _dirty.Length) Array.Resize(ref _dirty, _dirtyCount * 2);
            _dirty[_dirtyCount++].Collider = c;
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
        if (p.LargeIndex >= 0) RemoveLarge(ref p);
        ref var bounds = ref _slotBounds[c.Slot];
        bounds.Min = s.Min;
        bounds.Max = s.Max;
        if (p.Grid >= 0 && p.X0 == x0 && p.Z0 == z0 && p.X1 == x1 && p.Z1 == z1) return;
        RemoveEntries(c, ref p);
        p.X0 = x0;
        p.Z0 = z0;
        p.X1 = x1;
        p.Z1 = z1;
        p.Grid = c.IsTrigger ? 1 : 0;
        _grids[p.Grid].Add(c.Slot, x0, z0, x1, z1);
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
        QueryGrid(d, ref pd, in sd, _grids[1]);
        if (trigger) QueryGrid(d, ref pd, in sd, _grids[0]);
        for (int i = 0; i < _largeCount; i++) Consider(d, ref pd, in sd, trigger, _large[i]);
    }

    private void QueryGrid(Collider d, ref BroadProxy pd, in WorldShape sd, CellGrid grid)
    {
        var min = sd.Min;
        var max = sd.Max;
        var all = _slotBounds;
        int x0 = pd.X0, z0 = pd.Z0, x1 = pd.X1, z1 = pd.Z1;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                grid.Find(x, z, out int start, out int count);
                if (count == 0) continue;
                // A pair sharing several cells is looked at only in the first of them: the column where one
                // of the two starts, and the row where one of the two starts.
                int need = (x == x0 ? 0 : CellGrid.FirstColumn) | (z == z0 ? 0 : CellGrid.FirstRow);
                var slots = grid.Slots;
                for (int e = start, end = start + count; e < end; e++)
                {
                    int entry = slots[e];
                    if ((entry & need) != need) continue;
                    int id = entry >> 2;
                    ref var b = ref all[id];
                    // One branch for the whole box test: separate ones are each a coin toss the processor keeps guessing wrong.
                    bool apart = (min.X > b.Max.X) | (b.Min.X > max.X) | (min.Y > b.Max.Y) | (b.Min.Y > max.Y) |
                                 (min.Z > b.Max.Z) | (b.Min.Z > max.Z);
                    if (!apart) ConsiderSlot(d, ref pd, in sd, id);
                }
            }
        }
    }

    /// <summary>
    /// <see cref="Consider"/> for a grid's slot: a grid holds registered colliders only, and a solid asks only
    /// the triggers' grid, so only the pair's own tests are left.
    /// </summary>
    private void ConsiderSlot(Collider d, ref BroadProxy pd, in WorldShape sd, int id)
    {
        if (id == d.Slot) return;
        if (_slotEpochs[id] == _epoch && _slotDirtyIndices[id] < pd.DirtyIndex) return;
        if (Intersections.Overlaps(sd, in _slotShapes[id])) _found.Add(d.RegistrationId, d.Slot, _slotRegistrations[id], id);
    }

    private void Consider(Collider d, ref BroadProxy pd, in WorldShape sd, bool trigger, Collider c)
    {
        if (c == d || !trigger && !c.IsTrigger || c.PhysicsId < 0) return;
        // Two changed colliders find each other twice; the earlier one keeps the pair.
        ref var pc = ref c.Proxy;
        if (pc.DirtyEpoch == _epoch && pc.DirtyIndex < pd.DirtyIndex) return;
        if (Intersections.Overlaps(sd, c.LastShape)) _found.Add(d.RegistrationId, d.Slot, c.RegistrationId, c.Slot);
    }

    private void RemoveEntries(Collider c, ref BroadProxy p)
    {
        if (p.Grid < 0) return;
        _grids[p.Grid].Remove(c.Slot, p.X0, p.Z0, p.X1, p.Z1);
        p.Grid = -1;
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
}
