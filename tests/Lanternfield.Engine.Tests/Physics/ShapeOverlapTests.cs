/*
 * Checks the exact overlap tests between boxes, spheres and capsules. The first tests use
 * hand-placed pairs just inside and just outside touching, either through Overlap, which asks
 * Intersections in both orders, or through world queries. The last one makes random shapes, finds
 * by bisection the distance at which FullTest stops seeing an overlap, and checks there and
 * elsewhere that Intersections.Overlaps gives the same answer. Default shapes are a unit box, a
 * sphere of radius 0.5 and a capsule of radius 0.5 and height 2.
 */
using System.Numerics;
using Lanternfield.Engine.Physics;
using static Lanternfield.Engine.Tests.Physics.PhysicsFixture;

namespace Lanternfield.Engine.Tests.Physics;

/// <summary>Cases where the bounds overlap but the exact shapes may not.</summary>
public class ShapeOverlapTests
{
    /// <summary>
    /// An expected overlap fails if either order misses it, which covers the code for both argument
    /// orders.
    /// </summary>
    private static bool Overlap(Collider a, Collider b) =>
        Intersections.Overlaps(a.Shape, b.Shape) && Intersections.Overlaps(b.Shape, a.Shape);

    /// <summary>
    /// Turned 45 degrees, the box reaches 0.707 along x but only 0.5 along the diagonal. The point
    /// (0.6, 0.6) is 0.849 out, a gap of 0.349 against a radius of 0.1, while (0.75, 0) is only
    /// 0.043 past the corner.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.6f, false)]   // beside the corner a turned box no longer has
    [InlineData(0.35f, 0.35f, true)]
    [InlineData(0.75f, 0f, true)]     // the corner now points along x
    public void Sphere_against_a_turned_box(float x, float z, bool expected)
    {
        using var world = NewWorld();
        var box = Add<BoxCollider>("Box", Vector3.Zero);
        box.Transform.EulerAngles = new Vector3(0, 45, 0);
        var sphere = Add<SphereCollider>("Sphere", new Vector3(x, 0, z));
        sphere.Radius = 0.1f;
        Assert.Equal(expected, Overlap(box, sphere));
    }

    /// <summary>
    /// In the pair's own frame each box points an edge at the other, A's along z and B's along y,
    /// each 0.707 from its centre. They part at a distance of 1.414, along x, the cross product of
    /// the two edges.
    /// </summary>
    [Theory]
    [InlineData(1.35f, true)]
    [InlineData(1.5f, false)]   // only the edge-against-edge axis separates them
    public void Box_against_box_uses_edge_axes(float distance, bool expected)
    {
        using var world = NewWorld();
        // Turned as a pair so the world bounds overlap well past the true gap.
        var pair = new SceneObject("Pair");
        pair.Transform.EulerAngles = new Vector3(0, 30, 0);
        var a = Add<BoxCollider>("A", Vector3.Zero, parent: pair.Transform);
        a.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        var b = Add<BoxCollider>("B", Vector3.Zero, parent: pair.Transform);
        b.Transform.LocalPosition = new Vector3(distance, 0, 0);
        b.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        // Makes sure the exact test is what decides: without overlapping bounds the false case
        // would pass without it.
        Assert.True(a.Shape.AabbOverlaps(b.Shape));
        Assert.Equal(expected, Overlap(a, b));
    }

    /// <summary>
    /// The straight part runs from y = -0.5 to 0.5 and the radii add up to 0.7. Beside the cap the
    /// distance is taken from (0, 0.5): 0.65 across and 0.4 up give 0.763, a miss, while at y = 0.4
    /// it is just 0.65.
    /// </summary>
    [Theory]
    [InlineData(0.65f, 0.9f, false)]  // beside the top cap
    [InlineData(0.65f, 0.4f, true)]   // beside the straight part
    [InlineData(0f, -1.15f, true)]
    [InlineData(0f, -1.25f, false)]
    public void Capsule_against_sphere(float x, float y, bool expected)
    {
        using var world = NewWorld();
        var capsule = Add<CapsuleCollider>("Capsule", Vector3.Zero);
        var sphere = Add<SphereCollider>("Sphere", new Vector3(x, y, 0));
        sphere.Radius = 0.2f;
        Assert.Equal(expected, Overlap(capsule, sphere));
    }

    /// <summary>
    /// The upright capsule ends at y = 1 and the lying one's underside is 0.5 below its centre: 0.9
    /// at height 1.4, 1.1 at height 1.6.
    /// </summary>
    [Theory]
    [InlineData(1.4f, true)]
    [InlineData(1.6f, false)]
    public void Capsule_against_lying_capsule(float height, bool expected)
    {
        using var world = NewWorld();
        var upright = Add<CapsuleCollider>("Upright", Vector3.Zero);
        var lying = Add<CapsuleCollider>("Lying", new Vector3(0.3f, height, 0));
        lying.Transform.EulerAngles = new Vector3(0, 0, 90);
        Assert.Equal(expected, Overlap(upright, lying));
    }

    /// <summary>
    /// A yaw of 45 points a corner at the capsule, 0.707 from the box's centre: 1.15 leaves 0.443,
    /// within the radius of 0.5, and 1.3 leaves 0.593. For the small boxes the nearest corner is
    /// 0.72 and 0.36 from the cap's centre at (0, 0.5).
    /// </summary>
    [Theory]
    [InlineData(1.15f, 0f, 0f, 45f, true)]
    [InlineData(1.3f, 0f, 0f, 45f, false)]
    [InlineData(0.5f, 1.2f, 0.2f, 0f, false)]  // small box off the top cap, inside the bounds
    [InlineData(0.2f, 0.95f, 0.2f, 0f, true)]
    public void Capsule_against_box(float x, float y, float size, float yaw, bool expected)
    {
        using var world = NewWorld();
        var capsule = Add<CapsuleCollider>("Capsule", Vector3.Zero);
        var box = Add<BoxCollider>("Box", new Vector3(x, y, 0));
        // A size of 0 in the data keeps the default unit box.
        if (size > 0) box.Size = new Vector3(size);
        box.Transform.EulerAngles = new Vector3(0, yaw, 0);
        Assert.Equal(expected, Overlap(capsule, box));
    }

    /// <summary>
    /// A sphere stays round under uneven scale and takes the largest factor: 0.5 * 3 = 1.5, between
    /// the two distances.
    /// </summary>
    [Theory]
    [InlineData(1.4f, true)]
    [InlineData(1.6f, false)]
    public void World_scale_scales_a_sphere(float distance, bool expected)
    {
        using var world = NewWorld();
        var parent = new SceneObject("Parent");
        parent.Transform.LocalScale = new Vector3(3, 1, 2);
        var light = Add<SphereCollider>("Light", Vector3.Zero, trigger: true, parent: parent.Transform);
        // A sphere of radius 0 asks about a single point. This comes before the probe is added,
        // since the probe sits on that point and would itself be found.
        Assert.Equal(expected, world.Physics.CheckSphere(new Vector3(distance, 0, 0), 0, LayerMask.Everything));

        var probe = Add<SphereCollider>("Probe", new Vector3(distance, 0, 0));
        probe.Radius = 0.01f;
        var log = probe.Record();
        // The step's trigger events must agree with the query above about the scaled size.
        world.Tick();
        Assert.Equal(expected, log.Events.Contains("enter Light"));
        Assert.Equal(1.5f, light.WorldBounds.Extents.X, 4);
    }

    [Fact]
    public void Shapes_follow_the_parent_after_it_moves()
    {
        using var world = NewWorld();
        var parent = new SceneObject("Parent");
        Add<BoxCollider>("Box", Vector3.Zero, parent: parent.Transform);
        Assert.True(world.Physics.CheckSphere(Vector3.Zero, 0.1f, LayerMask.Everything));
        // No step runs after the move, so the query itself has to see the child's new place.
        parent.Transform.Position = new Vector3(10, 0, 0);
        Assert.False(world.Physics.CheckSphere(Vector3.Zero, 0.1f, LayerMask.Everything));
        Assert.True(world.Physics.CheckSphere(new Vector3(10, 0, 0), 0.1f, LayerMask.Everything));
    }

    [Fact]
    public void A_zero_box_overlaps_nothing_even_at_its_own_center()
    {
        using var world = NewWorld();
        var box = Add<BoxCollider>("Box", Vector3.Zero);
        box.Size = Vector3.Zero;
        Assert.False(world.Physics.CheckSphere(Vector3.Zero, 1f, LayerMask.Everything));
        // Only one side is zero here. The sphere's lowest point is at 0.5 - 0.6 = -0.1, so it
        // passes through the plate at y = 0.
        box.Size = new Vector3(2, 0, 2);   // a flat plate still counts
        Assert.True(world.Physics.CheckSphere(new Vector3(0, 0.5f, 0), 0.6f, LayerMask.Everything));
    }

    /// <summary>The full tests alone, with none of the shortcuts <see cref="Intersections.Overlaps"/> takes before them.</summary>
    private static bool FullTest(in WorldShape a, in WorldShape b)
    {
        if (!a.AabbOverlaps(b)) return false;
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return Intersections.BoxBox(a, b, out _, out _);
        // With box pairs dealt with above, the other shape is a segment with a radius, for spheres
        // as well as capsules. Distances are compared squared.
        if (a.Kind == ShapeKind.Box) return Intersections.SegmentBox(b.P0, b.P1, a, out _, out _, out _) <= b.Radius * b.Radius;
        if (b.Kind == ShapeKind.Box) return Intersections.SegmentBox(a.P0, a.P1, b, out _, out _, out _) <= a.Radius * a.Radius;
        float r = a.Radius + b.Radius;
        return Intersections.SegmentSegment(a.P0, a.P1, b.P0, b.P1, out _, out _) <= r * r;
    }

    [Theory]
    [InlineData(0, 0)]   // box against box
    [InlineData(3, 0)]   // box against box, both turned about y only: two edges are parallel
    [InlineData(1, 0)]   // capsule against box
    [InlineData(2, 0)]   // sphere against box
    [InlineData(1, 1)]   // box against capsule, the other way round
    public void Shortcuts_agree_with_the_full_tests_at_every_distance_around_touching(int kind, int swap)
    {
        using var world = NewWorld();
        var rng = new Random(17 + kind * 3 + swap);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var box = Add<BoxCollider>("Box", Vector3.Zero);
        Collider other = kind switch
        {
            0 or 3 => Add<BoxCollider>("Other", Vector3.Zero),
            1 => Add<CapsuleCollider>("Other", Vector3.Zero),
            _ => Add<SphereCollider>("Other", Vector3.Zero),
        };
        float[] around = [-0.3f, -0.01f, -1e-3f, -1e-4f, -1e-5f, 0, 1e-5f, 1e-4f, 1e-3f, 0.01f, 0.3f];
        for (int shape = 0; shape < 150; shape++)
        {
            box.Size = new Vector3(R(0.1f, 3), R(0.1f, 3), R(0.1f, 3));
            // With no tilt both boxes keep their y axes upright, so the cross product of those two
            // edges is zero and gives no axis to separate along.
            float tilt = kind == 3 ? 0 : 90;
            box.Transform.EulerAngles = new Vector3(R(-tilt, tilt), R(0, 360), R(-tilt, tilt));
            other.Transform.EulerAngles = new Vector3(R(-tilt, tilt), R(0, 360), R(-tilt, tilt));
            if (other is BoxCollider b) b.Size = new Vector3(R(0.1f, 3), R(0.1f, 3), R(0.1f, 3));
            if (other is CapsuleCollider k) { k.Radius = R(0.05f, 1); k.Height = R(0.2f, 4); }
            if (other is SphereCollider sp) sp.Radius = R(0.05f, 1.5f);
            var dir = Vector3.Normalize(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)) + new Vector3(1e-3f));
            // Puts the other shape at distance t from the box's centre along dir and asks one of
            // the two tests. It sets the position anew each time, so calls may come in any order.
            bool At(float t, bool shortcut)
            {
                other.Transform.Position = dir * t;
                Collider x = swap == 0 ? box : other, y = swap == 0 ? other : box;
                return shortcut ? Intersections.Overlaps(x.Shape, y.Shape) : FullTest(x.Shape, y.Shape);
            }
            // Where the full test stops seeing an overlap along the ray (the shapes are convex: once).
            float inside = 0, outside = 12;
            Assert.True(At(inside, shortcut: false));
            Assert.False(At(outside, shortcut: false));
            // Each round keeps an overlap at inside and none at outside. Sixty halvings of 12 go
            // below what a float can tell apart, so outside ends as the nearest distance the full
            // test calls a miss.
            for (int i = 0; i < 60; i++)
            {
                float mid = (inside + outside) * 0.5f;
                if (At(mid, shortcut: false)) inside = mid; else outside = mid;
            }
            foreach (float f in around)
            {
                // The offsets are relative: at a touching distance of 2, 1e-5 moves the shape by
                // 0.00002. An offset of 0 tests the first miss itself.
                float t = outside * (1 + f);
                Assert.Equal(At(t, shortcut: false), At(t, shortcut: true));
            }
            // Random distances from the centre to half as far again as touching also catch a
            // shortcut that is wrong well away from the boundary.
            for (int i = 0; i < 10; i++)
            {
                float t = R(0, outside * 1.5f);
                Assert.Equal(At(t, shortcut: false), At(t, shortcut: true));
            }
        }
    }
}
