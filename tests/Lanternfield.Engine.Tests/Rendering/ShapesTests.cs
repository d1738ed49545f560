/*
 * Checks the meshes built by Shapes, MeshBuilder and MeshGeometry by their numbers, without
 * drawing anything. Two theories run over the list in Names: Make turns a name into a mesh,
 * HalfSize gives the bounds it must fill, and IsDecal marks the open shapes whose outside is
 * simply up. Both rest on one winding rule, clockwise seen from outside, so a triangle's cross
 * product must point inward. The remaining tests pin down what single shapes promise, such as
 * vertex counts, grid cuts, outline radii and refused arguments. A new shape needs a name, a case
 * in Make and, where the defaults don't fit, entries in HalfSize and IsDecal.
 */
using System.Numerics;
using Lanternfield.Engine.Rendering;

namespace Lanternfield.Engine.Tests.Rendering;

public class ShapesTests
{
    /// <summary>
    /// Each name needs its own case in Make, which throws for others. The part before the first
    /// hyphen picks the bounds and the decal rule, so "sphere-coarse" is held to the same limits as
    /// "sphere".
    /// </summary>
    public static TheoryData<string> Names() => new(["box", "box-grid", "plane", "disc", "sphere", "sphere-coarse", "capsule", "capsule-coarse", "cylinder", "cylinder-coarse", "cone", "cone-coarse", "flower", "flower-coarse", "patch", "patch-coarse"]);

    /// <summary>
    /// The coarse variants use very low counts, where mistakes in caps and wrap-around show most:
    /// Sphere(2, 3), Capsule(1, 3) and Cylinder(3) are each one step above a count that must be
    /// refused.
    /// </summary>
    private static MeshGeometry Make(string name) => name switch
    {
        "box" => Shapes.Box(),
        "box-grid" => Shapes.Box(4, 16),
        "plane" => Shapes.Plane(),
        "disc" => Shapes.Disc(12),
        "sphere" => Shapes.Sphere(10, 14),
        "sphere-coarse" => Shapes.Sphere(2, 3),
        "capsule" => Shapes.Capsule(5, 14),
        "capsule-coarse" => Shapes.Capsule(1, 3),
        "cylinder" => Shapes.Cylinder(16),
        "cylinder-coarse" => Shapes.Cylinder(3),
        "cone" => Shapes.Cone(14),
        "cone-coarse" => Shapes.Cone(3),
        "flower" => Shapes.Flower(5),
        "flower-coarse" => Shapes.Flower(4),
        "patch" => Shapes.Patch(20),
        "patch-coarse" => Shapes.Patch(6),
        _ => throw new ArgumentException(name),
    };

    /// <summary>Half extents of each shape's unit volume.</summary>
    private static Vector3 HalfSize(string name) => name.Split('-')[0] switch
    {
        "capsule" => new(0.5f, 1f, 0.5f),
        "plane" or "patch" => new(0.5f, 0f, 0.5f),
        "disc" => new(0.52f, 0f, 0.52f),
        _ => new(0.5f),
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_triangle_faces_outward_with_unit_normals_inside_the_unit_volume(string name)
    {
        // The flower has no entry of its own in HalfSize, so although IsDecal treats it as open
        // and facing up, it must still reach 0.5 in height.
        var mesh = Make(name);
        var half = HalfSize(name);
        var extent = Vector3.Zero;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i];
            Assert.True(Math.Abs(p.X) <= half.X + 1e-5f && Math.Abs(p.Y) <= half.Y + 1e-5f && Math.Abs(p.Z) <= half.Z + 1e-5f, $"vertex {i} at {p}");
            Assert.Equal(1f, mesh.Normals[i].Length(), 4);
            // Keeps the farthest reach on each axis, whichever side it is on. The 0.85 used on it
            // below leaves room for coarse outlines: a triangle with a corner at 0.5 on one axis
            // reaches only 0.5 × sin 60° = 0.433 on the other, just over the limit of 0.425.
            extent = Vector3.Max(extent, Vector3.Abs(p));
        }
        // The shape fills its volume: a wrong radius or height shows here.
        Assert.Equal(half.Y, extent.Y, 4);
        // A patch's wavy outline reaches the rim on one side only.
        if (name.StartsWith("patch")) Assert.Equal(0.5f, mesh.Positions.Max(p => new Vector2(p.X, p.Z).Length()), 4);
        else Assert.True(extent.X > half.X * 0.85f && extent.Z > half.Z * 0.85f, $"extent {extent}");

        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Positions[mesh.Indices[3 * t]];
            var b = mesh.Positions[mesh.Indices[3 * t + 1]];
            var c = mesh.Positions[mesh.Indices[3 * t + 2]];
            // The length of this cross product is twice the triangle's area, so a near-zero length
            // means two corners coincide or all three lie on a line.
            var cross = Vector3.Cross(b - a, c - a);
            Assert.True(cross.Length() > 1e-6f, $"triangle {t} is degenerate");
            // All these shapes are convex around the origin (the plane faces up): outward is away from it.
            var outward = IsDecal(name) ? Vector3.UnitY : (a + b + c) / 3f;
            // Clockwise seen from outside in the game's left-handed space: the cross product points in.
            Assert.True(Vector3.Dot(cross, outward) < 0, $"triangle {t} of {name} faces inward");
            // The sum is tested rather than each normal, because a smooth normal shared between
            // faces need only agree with this face on the whole.
            var n = mesh.Normals[mesh.Indices[3 * t]] + mesh.Normals[mesh.Indices[3 * t + 1]] + mesh.Normals[mesh.Indices[3 * t + 2]];
            Assert.True(Vector3.Dot(n, outward) > 0, $"normals of triangle {t} of {name} point inward");
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_surface_is_closed_each_edge_shared_by_two_opposite_triangles(string name)
    {
        if (IsDecal(name)) return;   // a single open face
        var mesh = Make(name);
        // Weld by position, since flat faces keep their own vertices along creases.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < mesh.TriangleCount; t++)
            for (int e = 0; e < 3; e++)
            {
                // Rounding gives corners at the same place equal keys, even when they are separate
                // vertices whose coordinates differ in the last bits.
                var from = Round(mesh.Positions[mesh.Indices[3 * t + e]]);
                var to = Round(mesh.Positions[mesh.Indices[3 * t + (e + 1) % 3]]);
                // The key is directed. Two neighbours wound the same way walk their common edge in
                // opposite directions, so they add one to (A, B) and one to (B, A), not two to
                // either.
                edges[(from, to)] = edges.GetValueOrDefault((from, to)) + 1;
            }
        foreach (var ((from, to), count) in edges)
        {
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((to, from)), $"edge {from}→{to} of {name} has no opposite: a hole or a flipped triangle");
        }
    }

    /// <summary>Shapes that lie flat and are seen from above only.</summary>
    private static bool IsDecal(string name) => name.Split('-')[0] is "plane" or "disc" or "flower" or "patch";

    [Theory]
    [InlineData(7)]
    [InlineData(4)]
    public void A_tuft_is_blades_of_four_vertices_facing_out_from_their_own_axis_inside_the_unit_volume(int blades)
    {
        var mesh = Shapes.Tuft(blades);

        Assert.Equal(4 * blades, mesh.VertexCount);
        // Three triangles on four vertices leave one face of each tetrahedron out, which is why
        // tufts are not among the names of the closed-surface test.
        Assert.Equal(3 * blades, mesh.TriangleCount);
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i];
            Assert.True(Math.Abs(p.X) <= 0.5f && Math.Abs(p.Z) <= 0.5f && Math.Abs(p.Y) <= 0.5f + 1e-5f, $"vertex {i} at {p}");
            Assert.True(mesh.Normals[i].Y > 0.5f, $"vertex {i}: a blade's normal should lean up, not {mesh.Normals[i]}");
            lowest = MathF.Min(lowest, p.Y);
            highest = MathF.Max(highest, p.Y);
        }
        Assert.Equal(-0.5f, lowest, 4);
        Assert.Equal(0.5f, highest, 4);

        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            // A blade's four vertices come together and make a thin tetrahedron, whose centroid is inside it.
            int first = mesh.Indices[3 * t] / 4 * 4;
            // The division above rounds an index down to a multiple of four, so index 13 belongs
            // to the blade of vertices 12 to 15. This works only while each blade's vertices are
            // stored together.
            var inside = (mesh.Positions[first] + mesh.Positions[first + 1] + mesh.Positions[first + 2] + mesh.Positions[first + 3]) / 4f;
            var a = mesh.Positions[mesh.Indices[3 * t]];
            var b = mesh.Positions[mesh.Indices[3 * t + 1]];
            var c = mesh.Positions[mesh.Indices[3 * t + 2]];
            Assert.InRange(mesh.Indices[3 * t + 1] / 4 * 4, first, first);
            // The step from the blade's centre to the triangle's centre points outward, so the
            // clockwise rule again asks for a negative dot product.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - inside) < 0, $"triangle {t} faces into its blade");
        }
    }

    [Fact]
    public void A_patch_outline_wavers_without_folding_and_stays_inside_the_unit_circle()
    {
        var mesh = Shapes.Patch(24);
        // Reads vertices 1 to 24 as the outline and skips vertex 0, so a new vertex order in
        // Shapes.Patch would break this test.
        var radii = Enumerable.Range(1, 24).Select(i => new Vector2(mesh.Positions[i].X, mesh.Positions[i].Z).Length()).ToList();

        Assert.All(radii, r => Assert.InRange(r, 0.2f, 0.5f));
        // Not a disc: the outline comes in and out by a good part of its size.
        Assert.True(radii.Max() - radii.Min() > 0.12f, $"radii {radii.Min()} to {radii.Max()}");
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    /// <summary>
    /// The vertex count is slices × (rings − 1) + 2 poles: 14 × 9 + 2 = 128 and 7 × 3 + 2 = 23. For
    /// 10 rings, two caps of 14 triangles and 8 bands of 28 make the expected 252.
    /// </summary>
    [Theory]
    [InlineData(10, 14, 128)]
    [InlineData(4, 7, 23)]
    public void A_sphere_shares_its_vertices_one_per_ring_corner_and_pole(int rings, int slices, int vertices)
    {
        var mesh = Shapes.Sphere(rings, slices);

        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(2 * slices * (rings - 1), mesh.TriangleCount);
    }

    [Fact]
    public void A_box_grid_cuts_the_top_into_even_cells_and_the_sides_to_match()
    {
        var mesh = Shapes.Box(4, 8);

        // The normals are compared exactly, so the top's must be precisely UnitY. 4 by 8 cells
        // need 5 by 9 grid points.
        var top = Enumerable.Range(0, mesh.VertexCount).Where(i => mesh.Normals[i] == Vector3.UnitY).Select(i => mesh.Positions[i]).ToList();
        Assert.Equal(5 * 9, top.Count);
        // Distinct also compares exactly: rows that computed the same cut with different rounding
        // would count as extra values.
        Assert.Equal(5, top.Select(p => p.X).Distinct().Count());
        Assert.Equal(9, top.Select(p => p.Z).Distinct().Count());
        // The sides along x carry the top's x cuts on their upper edge, so the top meets them without cracks.
        var front = Enumerable.Range(0, mesh.VertexCount).Where(i => mesh.Normals[i] == Vector3.UnitZ).Select(i => mesh.Positions[i]);
        Assert.Equal(top.Select(p => p.X).Distinct().Order(), front.Where(p => p.Y > 0).Select(p => p.X).Distinct().Order());
    }

    [Fact]
    public void A_disc_holds_the_whole_unit_circle_and_its_texture_coordinates_follow_the_plane()
    {
        var mesh = Shapes.Disc(12);

        // Every rim vertex lies outside the circle of diameter 1, and every edge's midpoint on it: nothing round is cut.
        for (int j = 1; j < mesh.VertexCount; j++)
        {
            var p = mesh.Positions[j];
            // The modulo closes the ring: vertex 1 is followed by 2, and vertex 12 by 1.
            var next = mesh.Positions[j % 12 + 1];
            // With edge midpoints at radius 0.5, the corners of a 12-gon lie at 0.5 / cos 15° ≈
            // 0.518, which is why HalfSize allows a disc 0.52.
            Assert.Equal(0.5f, ((p + next) * 0.5f).Length(), 3);
            Assert.Equal(p.X + 0.5f, mesh.TexCoords[j].X, 5);
            Assert.Equal(p.Z + 0.5f, mesh.TexCoords[j].Y, 5);
        }
    }

    [Fact]
    public void Too_few_rings_or_slices_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Shapes.Sphere(1, 8));
        Assert.Throws<ArgumentOutOfRangeException>(() => Shapes.Cylinder(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => Shapes.Capsule(0, 8));
        Assert.Throws<ArgumentOutOfRangeException>(() => Shapes.Box(0, 4));
    }

    [Fact]
    public void Appending_moves_positions_and_turns_normals_with_uneven_scale()
    {
        var builder = new MeshBuilder();
        // System.Numerics multiplies row vectors, so the product applies from left to right:
        // stretch, turn, then lift.
        var move = Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 3, 0);
        builder.Append(Shapes.Sphere(6, 8), move);
        var mesh = builder.Build();

        for (int i = 0; i < mesh.VertexCount; i++)
        {
            // Stretched along x, then turned so the long axis lies along z: x²/0.25 + y²/0.25 + z² = 1, whose gradient is the normal.
            var p = mesh.Positions[i] - new Vector3(0, 3, 0);
            // The sphere's radius of 0.5 stays on x and y and becomes 1 on z. Normals turned by
            // the plain matrix would lean wrongly here; they need the inverse transpose.
            var gradient = Vector3.Normalize(new Vector3(p.X / 0.25f, p.Y / 0.25f, p.Z / 1f));
            Assert.True(Vector3.Dot(gradient, mesh.Normals[i]) > 0.999f, $"vertex {i}: normal {mesh.Normals[i]}, expected {gradient}");
        }
    }

    [Fact]
    public void Geometry_with_an_index_past_its_vertices_is_refused()
    {
        // The three vertex lists agree in length, so index 1, with only vertex 0 present, is the
        // sole reason to refuse.
        Assert.Throws<ArgumentException>(() => new MeshGeometry([Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [0, 0, 1]));
    }
}
