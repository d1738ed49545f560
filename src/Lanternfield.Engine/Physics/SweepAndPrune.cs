namespace Lanternfield.Engine.Physics;

/// <summary>
/// Broad phase: colliders kept sorted by the low x of their bounds. Objects move little between steps,
/// so an insertion sort keeps the order in about linear time; the sweep then tests only pairs whose
/// x ranges overlap.
/// </summary>
internal sealed class SweepAndPrune
{
    private Collider[] _items = new Collider[256];
    private float[] _minX = new float[256];
    private int _count;
    private bool _hasRemoved;

    public void Add(Collider c)
    {
        if (c.InSweep) return;
        c.InSweep = true;
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _minX, _count * 2);
        }
        _items[_count++] = c;
    }

    /// <summary>Marks that an unregistered collider is still listed; it leaves at the next sweep.</summary>
    public void NoteRemoved() => _hasRemoved = true;

    /// <summary>Adds every overlapping pair with at least one trigger to <paramref name="pairs"/> (unsorted).</summary>
    public void FindTriggerPairs(PairList pairs)
    {
        if (_hasRemoved) Compact();
        var items = _items;
        var minX = _minX;
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            // Empty shapes (possibly NaN) go last so they never break the order.
            ref readonly var s = ref items[i].Shape;
            minX[i] = s.IsEmpty ? float.PositiveInfinity : s.Min.X;
        }

        for (int i = 1; i < n; i++)
        {
            float key = minX[i];
            if (minX[i - 1] <= key) continue;
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && minX[j] > key)
            {
                minX[j + 1] = minX[j];
                items[j + 1] = items[j];
                j--;
            }
            minX[j + 1] = key;
            items[j + 1] = item;
        }

        for (int i = 0; i < n; i++)
        {
            var a = items[i];
            ref readonly var sa = ref a.Shape;
            if (sa.IsEmpty) continue;
            float maxX = sa.Max.X;
            bool aTrigger = a.IsTrigger;
            for (int j = i + 1; j < n && minX[j] <= maxX; j++)
            {
                var b = items[j];
                if (!aTrigger && !b.IsTrigger) continue;
                if (Intersections.Overlaps(sa, b.Shape)) pairs.Add(a, b);
            }
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var c = _items[i];
            if (c.PhysicsId >= 0) _items[w++] = c;
            else c.InSweep = false;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _hasRemoved = false;
    }
}
