/*
 * Tests the navigation mesh by itself: how polygons connect, which corners a path gets and where
 * points off the mesh end up. Meshes are built from rectangles or polygons, then queried through
 * FindPath, which fills a list owned by the caller, or through NearestPoint. Polygons connect only
 * along whole shared edges, within a weld distance, which is why the longer shapes are split at
 * each bend. The corner list holds the start, the necessary bends and the end, all lying on the
 * mesh.
 */
using System.Numerics;
using Lanternfield.Engine.Navigation;

namespace Lanternfield.Engine.Tests.Navigation;

public class NavMeshTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Path_in_open_corridor_is_straight_from_start_to_end()
    {
        var mesh = new NavMesh().AddRectangle(0, 0, 5, 4).AddRectangle(5, 0, 10, 4).AddRectangle(10, 0, 15, 4);
        var corners = new List<Vector3>();

        Assert.True(mesh.FindPath(new Vector3(1, 0, 1), new Vector3(14, 0, 3), corners));

        // The borders at x = 5 and x = 10 add no corners, since the straight line passes through
        // both shared edges.
        Assert.Equal(2, corners.Count);
        AssertNear(new Vector3(1, 0, 1), corners[0]);
        AssertNear(new Vector3(14, 0, 3), corners[1]);
    }

    /// <summary>
    /// The same trip in both directions, so the bend must be found whether it lies to the left or
    /// to the right of travel.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 9f, 9f)]
    [InlineData(9f, 9f, 1f, 1f)]
    public void Path_round_the_L_bends_at_the_inner_corner(float fx, float fz, float tx, float tz)
    {
        var corners = new List<Vector3>();

        Assert.True(NavFixture.LShape().FindPath(new Vector3(fx, 0, fz), new Vector3(tx, 0, tz), corners));

        Assert.Equal(3, corners.Count);
        AssertNear(new Vector3(fx, 0, fz), corners[0]);
        AssertNear(new Vector3(8, 0, 2), corners[1]);
        AssertNear(new Vector3(tx, 0, tz), corners[2]);
    }

    [Fact]
    public void Funnel_keeps_every_needed_corner_of_a_zigzag()
    {
        // An S: right along z 0…2, up at x 8…10, left along z 8…10, with each bend split into whole edges.
        var mesh = new NavMesh()
            .AddRectangle(0, 0, 8, 2).AddRectangle(8, 0, 10, 2).AddRectangle(8, 2, 10, 8)
            .AddRectangle(8, 8, 10, 10).AddRectangle(0, 8, 8, 10);
        var corners = new List<Vector3>();

        Assert.True(mesh.FindPath(new Vector3(1, 0, 1), new Vector3(1, 0, 9), corners));

        // Start, two bends and end. The bends turn the same way, so leaving one out would cut
        // across the open middle.
        Assert.Equal(4, corners.Count);
        AssertNear(new Vector3(8, 0, 2), corners[1]);
        AssertNear(new Vector3(8, 0, 8), corners[2]);
    }

    [Fact]
    public void Polygons_of_either_winding_connect_and_heights_come_from_the_polygon()
    {
        var mesh = new NavMesh()
            .AddPolygon(new Vector3(0, 2, 0), new Vector3(4, 2, 0), new Vector3(4, 2, 4), new Vector3(0, 2, 4))   // counter-clockwise
            .AddPolygon(new Vector3(4, 2, 0), new Vector3(4, 2, 4), new Vector3(8, 2, 4), new Vector3(8, 2, 0));  // clockwise
        var corners = new List<Vector3>();

        // The query heights 0 and 5 differ from the polygons' height of 2. They neither hinder the
        // search nor show up in the result.
        Assert.True(mesh.FindPath(new Vector3(1, 0, 1), new Vector3(7, 5, 3), corners));

        AssertNear(new Vector3(1, 2, 1), corners[0]);
        AssertNear(new Vector3(7, 2, 3), corners[^1]);
    }

    [Theory]
    [InlineData(-3f, 1f, 0f, 1f)]     // beside the short end
    [InlineData(5f, -4f, 5f, 0f)]     // below the long arm
    [InlineData(5f, 6f, 8f, 6f)]      // in the elbow, nearest to the up arm's side
    [InlineData(13f, 13f, 10f, 10f)]  // past the far tip, nearest to its corner
    [InlineData(3f, 1f, 3f, 1f)]      // on the mesh already
    public void Nearest_point_is_the_closest_point_of_the_mesh(float px, float pz, float ex, float ez)
    {
        // The query point sits at height 7, yet the answer has height 0: the point is matched from
        // above and takes the mesh's height.
        AssertNear(new Vector3(ex, 0, ez), NavFixture.LShape().NearestPoint(new Vector3(px, 7, pz)));
    }

    [Fact]
    public void Off_mesh_start_and_end_are_moved_onto_the_mesh()
    {
        var corners = new List<Vector3>();

        Assert.True(NavFixture.LShape().FindPath(new Vector3(-2, 0, 1), new Vector3(12, 0, 9), corners));

        // Each end moves to the nearest mesh point: x goes from -2 to 0 and from 12 to 10, while z
        // stays.
        AssertNear(new Vector3(0, 0, 1), corners[0]);
        AssertNear(new Vector3(10, 0, 9), corners[^1]);
    }

    [Fact]
    public void Disconnected_islands_have_no_path_and_leave_the_list_empty()
    {
        var mesh = new NavMesh().AddRectangle(0, 0, 4, 4).AddRectangle(6, 0, 10, 4);
        // Starts with a leftover entry, so the check for an empty list proves that a failed search
        // clears it.
        var corners = new List<Vector3> { Vector3.One };

        Assert.False(mesh.FindPath(new Vector3(1, 0, 1), new Vector3(8, 0, 1), corners));
        Assert.Empty(corners);
        // An off-mesh goal in the gap nearest to the far island is unreachable too.
        Assert.False(mesh.FindPath(new Vector3(1, 0, 1), new Vector3(5.9f, 0, 1), corners));
    }

    [Fact]
    public void T_junction_does_not_connect()
    {
        // The right rectangle's left edge covers only half of the left one's right edge.
        var mesh = new NavMesh().AddRectangle(0, 0, 4, 4).AddRectangle(4, 0, 8, 2);

        // The polygons touch along z 0 to 2, but their edges have different end points, so no link
        // is made. This is the rule that mesh builders must split their shapes for.
        Assert.False(mesh.FindPath(new Vector3(1, 0, 1), new Vector3(7, 0, 1), new List<Vector3>()));
    }

    [Fact]
    public void Edges_within_the_weld_distance_connect()
    {
        // The gap of 0.005 is below the weld distance of 0.01, so the two edges count as one.
        var mesh = new NavMesh(0.01f).AddRectangle(0, 0, 4, 4).AddRectangle(4.005f, 0, 8, 4);

        Assert.True(mesh.FindPath(new Vector3(1, 0, 1), new Vector3(7, 0, 1), new List<Vector3>()));
    }

    [Fact]
    public void Empty_mesh_has_no_path_and_leaves_points_alone()
    {
        var mesh = new NavMesh();
        var p = new Vector3(3, 1, 2);

        Assert.False(mesh.FindPath(p, Vector3.Zero, new List<Vector3>()));
        // With no polygon to move to, the point comes back as it was, including its height.
        Assert.Equal(p, mesh.NearestPoint(p));
    }

    /// <summary>
    /// In order: too few points, three points on one line, a concave outline and a NaN coordinate.
    /// In the third, (1, 0, 1) lies inside the line from (4, 0, 0) to (0, 0, 4), which makes the
    /// outline bend inward there.
    /// </summary>
    public static TheoryData<Vector3[]> BadPolygons => new()
    {
        new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0) },
        new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0) },
        new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 4) },
        new[] { new Vector3(0, 0, 0), new Vector3(float.NaN, 0, 0), new Vector3(0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(BadPolygons))]
    public void Degenerate_or_concave_polygons_are_refused_and_leave_the_mesh_unchanged(Vector3[] points)
    {
        var mesh = new NavMesh().AddRectangle(0, 0, 1, 1);

        // The polygon has to be rejected before any of it is stored; the count and the working
        // search afterwards show that the mesh is intact.
        Assert.Throws<ArgumentException>(() => mesh.AddPolygon(points));

        Assert.Equal(1, mesh.PolygonCount);
        Assert.True(mesh.FindPath(new Vector3(0.5f, 0, 0.5f), new Vector3(0.9f, 0, 0.9f), new List<Vector3>()));
    }

    [Fact]
    public void Repeated_queries_do_not_allocate()
    {
        var mesh = NavFixture.LShape();
        var corners = new List<Vector3>();
        // The first query lets the working buffers and the corner list grow before the count
        // starts.
        mesh.FindPath(new Vector3(1, 0, 1), new Vector3(9, 0, 9), corners);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            mesh.FindPath(new Vector3(1, 0, 1), new Vector3(9, 0, 9), corners);
            // Both ends lie off the mesh, so the step that moves them onto it is measured as well.
            mesh.FindPath(new Vector3(-5, 0, 1), new Vector3(9, 0, 12), corners);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
