using System.Numerics;

namespace Lanternfield.Engine.Navigation;

/// <summary>
/// A flat-per-polygon navigation mesh authored in code from convex polygons in the x–z plane.
/// Each polygon has one height, the mean y of its points. Two polygons are neighbours when they
/// share a whole edge (both end points equal within <see cref="WeldDistance"/>); an edge that only
/// partly overlaps another (a T-junction) does not connect, so split such edges when authoring.
/// Paths are planned with A* over polygon adjacency and straightened with a funnel pass.
/// </summary>
public sealed class NavMesh : INavMesh
{
    private const float InsideTolerance = 1e-4f;

    // Flat storage: polygon p owns points [_first[p], _first[p] + _count[p]) in counter-clockwise order
    // (seen with x right and z up), and edge i of p runs from its point i to point i + 1.
    private readonly List<Vector3> _points = new();
    private readonly List<int> _neighbour = new();   // per edge, the polygon across it or -1
    private readonly List<int> _first = new();
    private readonly List<int> _count = new();
    private readonly List<float> _height = new();
    private readonly List<Vector3> _centroid = new();
    private readonly PathSearch _search = new();

    public NavMesh(float weldDistance = 1e-3f)
    {
        if (!(weldDistance >= 0)) throw new ArgumentOutOfRangeException(nameof(weldDistance));
        WeldDistance = weldDistance;
    }

    /// <summary>How far apart two edge end points may be and still count as the same point.</summary>
    public float WeldDistance { get; }

    public int PolygonCount => _first.Count;

    /// <summary>
    /// Adds a convex polygon of at least three points given in either winding; only x and z shape it.
    /// Throws for a non-convex or degenerate polygon.
    /// </summary>
    public NavMesh AddPolygon(params Vector3[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length < 3) throw new ArgumentException("A polygon needs at least three points.", nameof(points));
        for (int i = 0; i < points.Length; i++)
            if (!float.IsFinite(points[i].X) || !float.IsFinite(points[i].Y) || !float.IsFinite(points[i].Z))
                throw new ArgumentException("Polygon points must be finite.", nameof(points));

        float area = 0;
        for (int i = 0; i < points.Length; i++)
            area += Cross(points[i], points[(i + 1) % points.Length]);
        if (MathF.Abs(area) < 1e-8f) throw new ArgumentException("The polygon has no area.", nameof(points));
        bool flip = area < 0;

        int n = points.Length;
        int first = _points.Count;
        float y = 0;
        var centroid = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            var p = points[flip ? n - 1 - i : i];
            _points.Add(p);
            _neighbour.Add(-1);
            y += p.Y;
            centroid += p;
        }
        y /= n;
        centroid /= n;
        centroid.Y = y;

        for (int i = 0; i < n; i++)
        {
            var a = _points[first + i];
            var b = _points[first + (i + 1) % n];
            var c = _points[first + (i + 2) % n];
            if (Cross(b - a, c - b) < -1e-6f)
            {
                _points.RemoveRange(first, n);
                _neighbour.RemoveRange(first, n);
                throw new ArgumentException("The polygon is not convex.", nameof(points));
            }
        }

        int index = _first.Count;
        _first.Add(first);
        _count.Add(n);
        _height.Add(y);
        _centroid.Add(centroid);
        Connect(index);
        _search.Reserve(_first.Count);
        return this;
    }

    /// <summary>Adds the axis-aligned rectangle x0…x1, z0…z1 at height <paramref name="y"/>.</summary>
    public NavMesh AddRectangle(float x0, float z0, float x1, float z1, float y = 0) =>
        AddPolygon(new Vector3(x0, y, z0), new Vector3(x1, y, z0), new Vector3(x1, y, z1), new Vector3(x0, y, z1));

    /// <summary>True when <paramref name="p"/> lies inside or on the border of some polygon, in x–z.</summary>
    public bool Contains(Vector3 p) => FindPolygon(p) >= 0;

    public Vector3 NearestPoint(Vector3 p)
    {
        int poly = Locate(p, out var nearest);
        return poly < 0 ? p : nearest;
    }

    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        int startPoly = Locate(from, out var start);
        int endPoly = Locate(to, out var end);
        if (startPoly < 0 || endPoly < 0) return false;
        if (startPoly == endPoly)
        {
            corners.Add(start);
            corners.Add(end);
            return true;
        }
        if (!_search.Run(this, startPoly, endPoly, start, end)) return false;
        _search.StringPull(this, start, end, corners);
        return true;
    }

    internal int PointCount(int poly) => _count[poly];

    internal Vector3 Point(int poly, int i) => _points[_first[poly] + i % _count[poly]];

    internal int Neighbour(int poly, int edge) => _neighbour[_first[poly] + edge];

    internal Vector3 Centroid(int poly) => _centroid[poly];

    /// <summary>The edge of <paramref name="poly"/> that leads to <paramref name="next"/>, or -1.</summary>
    internal int EdgeTo(int poly, int next)
    {
        int first = _first[poly], n = _count[poly];
        for (int i = 0; i < n; i++)
            if (_neighbour[first + i] == next) return i;
        return -1;
    }

    /// <summary>The polygon holding <paramref name="p"/> (nearest to it when off the mesh) and the point on it.</summary>
    private int Locate(Vector3 p, out Vector3 onMesh)
    {
        int inside = FindPolygon(p);
        if (inside >= 0)
        {
            onMesh = new Vector3(p.X, _height[inside], p.Z);
            return inside;
        }
        int best = -1;
        float bestDist = float.PositiveInfinity;
        onMesh = p;
        for (int poly = 0; poly < _first.Count; poly++)
        {
            int first = _first[poly], n = _count[poly];
            for (int i = 0; i < n; i++)
            {
                var q = ClosestOnSegment(p, _points[first + i], _points[first + (i + 1) % n]);
                float dx = q.X - p.X, dz = q.Z - p.Z;
                float d = dx * dx + dz * dz;
                if (d < bestDist)
                {
                    bestDist = d;
                    best = poly;
                    onMesh = new Vector3(q.X, _height[poly], q.Z);
                }
            }
        }
        return best;
    }

    private int FindPolygon(Vector3 p)
    {
        for (int poly = 0; poly < _first.Count; poly++)
        {
            int first = _first[poly], n = _count[poly];
            bool inside = true;
            for (int i = 0; i < n && inside; i++)
            {
                var a = _points[first + i];
                var b = _points[first + (i + 1) % n];
                var e = b - a;
                float len = MathF.Sqrt(e.X * e.X + e.Z * e.Z);
                if (Cross(e, p - a) < -InsideTolerance * len) inside = false;
            }
            if (inside) return poly;
        }
        return -1;
    }

    private void Connect(int poly)
    {
        int first = _first[poly], n = _count[poly];
        for (int other = 0; other < poly; other++)
        {
            int oFirst = _first[other], on = _count[other];
            for (int i = 0; i < n; i++)
            {
                var a = _points[first + i];
                var b = _points[first + (i + 1) % n];
                for (int j = 0; j < on; j++)
                {
                    // Both polygons wind the same way, so a shared edge runs in opposite directions.
                    var c = _points[oFirst + j];
                    var d = _points[oFirst + (j + 1) % on];
                    if (Near(a, d) && Near(b, c))
                    {
                        _neighbour[first + i] = other;
                        _neighbour[oFirst + j] = poly;
                    }
                }
            }
        }
    }

    private bool Near(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz <= WeldDistance * WeldDistance;
    }

    private static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        float ex = b.X - a.X, ez = b.Z - a.Z;
        float lenSq = ex * ex + ez * ez;
        float t = lenSq > 0 ? ((p.X - a.X) * ex + (p.Z - a.Z) * ez) / lenSq : 0;
        t = MathUtil.Clamp01(t);
        return new Vector3(a.X + ex * t, 0, a.Z + ez * t);
    }

    /// <summary>x–z cross product: positive when <paramref name="b"/> turns counter-clockwise from <paramref name="a"/> (x right, z up).</summary>
    internal static float Cross(Vector3 a, Vector3 b) => a.X * b.Z - a.Z * b.X;
}
