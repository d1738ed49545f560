/*
 * Finds a route between two polygons of a mesh and turns it into corner points. Run expands
 * polygons from a binary heap ordered by estimated total length and, on success, leaves the
 * polygon sequence in _corridor. StringPull reads that sequence, so it must follow a Run that
 * returned true, with the same mesh and end points. The scratch buffers are shared between calls,
 * so one instance serves one query at a time.
 */
using System.Numerics;

namespace Lanternfield.Engine.Navigation;

/// <summary>
/// A* over a mesh's polygons and the funnel pass over the resulting corridor. Its buffers grow to the
/// largest query seen and are reused, so repeated queries do not allocate.
/// </summary>
internal sealed class PathSearch
{
    private struct HeapEntry
    {
        public float F;
        public int Poly;
    }

    private float[] _g = [];
    private int[] _parent = [];
    private int[] _stamp = [];      // query number that last touched the polygon
    private bool[] _closed = [];
    private Vector3[] _entry = [];  // where the search entered the polygon
    private HeapEntry[] _heap = new HeapEntry[16];
    private int _heapCount;
    /// <summary>
    /// Goes up by one per Run, so the first query is 1 and the zeroed stamps of a fresh array read
    /// as untouched.
    /// </summary>
    private int _query;

    /// <summary>
    /// Polygons from start to end. A Run that finds no route leaves the previous corridor in place.
    /// </summary>
    private readonly List<int> _corridor = new();
    /// <summary>
    /// Runs parallel to _rights: index 0 is the start, the last index the end, and between them lie
    /// the crossed edges. Three polygons give four entries.
    /// </summary>
    private readonly List<Vector3> _lefts = new();
    private readonly List<Vector3> _rights = new();

    public bool Run(NavMesh mesh, int startPoly, int endPoly, Vector3 start, Vector3 end)
    {
        int n = mesh.PolygonCount;
        if (_g.Length < n) Grow(n);
        // A new number invalidates the state of all polygons without clearing the arrays. Before
        // the counter can overflow, the stamps are wiped, since an old stamp could otherwise match
        // a reused number.
        if (++_query == int.MaxValue)
        {
            Array.Clear(_stamp);
            _query = 1;
        }

        _heapCount = 0;
        Touch(startPoly);
        _g[startPoly] = 0;
        _parent[startPoly] = -1;
        _entry[startPoly] = start;
        Push(Distance(start, end), startPoly);

        while (_heapCount > 0)
        {
            int current = Pop();
            // Queued entries are not updated, so a polygon reached again by a shorter way is in
            // the heap twice; the copy with the larger F surfaces later and is dropped here.
            if (_closed[current]) continue;
            _closed[current] = true;
            // Tested on removal, not on discovery, so a shorter way into the end polygon found in
            // the meantime still wins.
            if (current == endPoly) return BuildCorridor(endPoly);

            int edges = mesh.PointCount(current);
            for (int e = 0; e < edges; e++)
            {
                int next = mesh.Neighbour(current, e);
                if (next < 0) continue;
                bool seen = _stamp[next] == _query;
                if (seen && _closed[next]) continue;
                // The walk is measured through edge midpoints, the goal through the end point itself.
                var entry = next == endPoly ? end : (mesh.Point(current, e) + mesh.Point(current, e + 1)) * 0.5f;
                float g = _g[current] + Distance(_entry[current], entry);
                if (seen && g >= _g[next]) continue;
                if (!seen) Touch(next);
                _g[next] = g;
                _parent[next] = current;
                _entry[next] = entry;
                Push(g + Distance(entry, end), next);
            }
        }
        return false;
    }

    /// <summary>Straightens the last corridor found into corner points, start and end included.</summary>
    public void StringPull(NavMesh mesh, Vector3 start, Vector3 end, List<Vector3> corners)
    {
        _lefts.Clear();
        _rights.Clear();
        _lefts.Add(start);
        _rights.Add(start);
        for (int i = 0; i + 1 < _corridor.Count; i++)
        {
            int poly = _corridor[i];
            int edge = mesh.EdgeTo(poly, _corridor[i + 1]);
            var a = mesh.Point(poly, edge);
            var b = mesh.Point(poly, edge + 1);
            // Seen from inside the polygon (counter-clockwise), the edge's first point is on the right.
            _rights.Add(a);
            _lefts.Add(b);
        }
        _lefts.Add(end);
        _rights.Add(end);
        Funnel(corners);
    }

    /// <summary>
    /// Narrows a wedge from the apex, edge by edge. When one side would cross the other, that other
    /// side's point becomes a corner and the new apex. The list must arrive empty, because the
    /// Count test at the end takes a single entry to be the start.
    /// </summary>
    private void Funnel(List<Vector3> corners)
    {
        var apex = _lefts[0];
        var left = apex;
        var right = apex;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        corners.Add(apex);

        for (int i = 1; i < _lefts.Count; i++)
        {
            var l = _lefts[i];
            var r = _rights[i];

            // A right side that moves inward narrows the funnel, unless it crosses the left side.
            if (NavMesh.Cross(right - apex, r - apex) >= 0)
            {
                // While right still equals the apex the wedge has no width, so the new point is
                // accepted without a crossing test.
                if (Same(apex, right) || NavMesh.Cross(left - apex, r - apex) < 0)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(corners, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    // Resumes just past the new apex: if it came from index 3 and the crossing
                    // showed at 6, i returns to 3 and the loop's increment goes on at 4.
                    i = apexIndex;
                    continue;
                }
            }

            if (NavMesh.Cross(left - apex, l - apex) <= 0)
            {
                if (Same(apex, left) || NavMesh.Cross(right - apex, l - apex) > 0)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(corners, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }

        var end = _lefts[^1];
        // The end is appended even when it coincides with the start, so the result has at least
        // two points. Otherwise a last corner with the same X and Z is overwritten, which keeps
        // the end's own height.
        if (corners.Count == 1 || !Same(corners[^1], end)) corners.Add(end);
        else corners[^1] = end;
    }

    private static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (!Same(corners[^1], p)) corners.Add(p);
    }

    private static bool Same(Vector3 a, Vector3 b) => a.X == b.X && a.Z == b.Z;

    private bool BuildCorridor(int endPoly)
    {
        _corridor.Clear();
        // The start polygon's parent is -1, which ends the walk back.
        for (int p = endPoly; p >= 0; p = _parent[p]) _corridor.Add(p);
        _corridor.Reverse();
        return true;
    }

    private void Touch(int poly)
    {
        _stamp[poly] = _query;
        _closed[poly] = false;
    }

    /// <summary>
    /// Room for a query over <paramref name="polygons"/> polygons, asked as the mesh is built, so that the
    /// first path (a truck's first drive, mid-game) grows nothing.
    /// </summary>
    public void Reserve(int polygons)
    {
        // At least doubles, so slowly rising requests don't reallocate each time: from 100, a
        // request for 120 gives 200.
        if (_g.Length < polygons) Grow(Math.Max(polygons, _g.Length * 2));
        if (_heap.Length < polygons) Array.Resize(ref _heap, Math.Max(polygons, _heap.Length * 2));
        _corridor.EnsureCapacity(polygons);
        _lefts.EnsureCapacity(polygons + 1);
        _rights.EnsureCapacity(polygons + 1);
    }

    private void Grow(int n)
    {
        Array.Resize(ref _g, n);
        Array.Resize(ref _parent, n);
        // Resizing keeps old stamps and adds zeros, which match no query number.
        Array.Resize(ref _stamp, n);
        Array.Resize(ref _closed, n);
        Array.Resize(ref _entry, n);
    }

    private void Push(float f, int poly)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        int i = _heapCount++;
        while (i > 0)
        {
            // Slot 5 has its parent in slot 2. Larger parents slide down into the hole, and the
            // new entry is written once at its final slot.
            int up = (i - 1) >> 1;
            if (_heap[up].F <= f) break;
            _heap[i] = _heap[up];
            i = up;
        }
        _heap[i] = new HeapEntry { F = f, Poly = poly };
    }

    private int Pop()
    {
        int top = _heap[0].Poly;
        // The last entry refills the hole left at the root: smaller children move up until it
        // fits. The heap must not be empty.
        var last = _heap[--_heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && _heap[child + 1].F < _heap[child].F) child++;
            if (_heap[child].F >= last.F) break;
            _heap[i] = _heap[child];
            i = child;
        }
        if (_heapCount > 0) _heap[i] = last;
        return top;
    }

    /// <summary>
    /// Height is ignored: points 3 apart in X and 4 in Z are 5 apart whatever their Y.
    /// </summary>
    private static float Distance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
