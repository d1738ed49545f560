/*
 * Pins down the transform's conventions for yaw and pitch, for parenting and for sibling order,
 * using poses small enough to work out by hand. Each test calls TestWorld.Create before it makes
 * scene objects, then reads the results back from their transforms. Computed vectors go through
 * Near, which allows a small distance, because trigonometry and quaternions leave rounding errors
 * that exact equality would reject.
 */
using System.Numerics;

namespace Lanternfield.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(90, 1, 0)]
    [InlineData(-90, -1, 0)]
    [InlineData(0, 0, 1)]
    public void Yaw_turns_forward_toward_positive_x(float yaw, float fx, float fz)
    {
        TestWorld.Create();
        var t = new SceneObject().Transform;
        t.EulerAngles = new Vector3(0, yaw, 0);
        Near(new Vector3(fx, 0, fz), t.Forward);
        // Right is forward turned a further 90° about y, so yaw 90 gives forward (1,0,0) and right
        // (0,0,-1).
        Near(new Vector3(fz, 0, -fx), t.Right);
    }

    [Fact]
    public void Authored_euler_angles_read_back_exactly_and_rotations_round_trip()
    {
        TestWorld.Create();
        var t = new SceneObject().Transform;
        t.EulerAngles = new Vector3(55, 0, 0);
        Assert.Equal(0f, t.EulerAngles.Y);
        Assert.True(t.Forward.Y < 0);   // positive pitch looks down

        var q = MathUtil.FromEuler(new Vector3(20, 130, 10));
        var e = MathUtil.ToEuler(q);
        // The looser tolerance is in degrees, as the angles have been through a quaternion and
        // back.
        Near(new Vector3(20, 130, 10), e, 1e-2f);
    }

    [Fact]
    public void Parenting_composes_scale_rotation_and_position_and_keep_world_holds_the_pose()
    {
        TestWorld.Create();
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.Position = new Vector3(0, 0, 1);

        child.SetParent(parent, keepWorld: true);
        Near(new Vector3(0, 0, 1), child.Position);
        // The parent scales by 2, so the child needs 1 / 2 = 0.5 to keep its world size.
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.LocalScale);

        child.SetParent(null, keepWorld: false);
        child.LocalPosition = new Vector3(0, 0, 1);
        // Without keepWorld the local values stay and the world pose follows from the parent: 10 +
        // 2 = 12 along x.
        child.SetParent(parent, keepWorld: false);
        Near(new Vector3(12, 0, 0), child.Position);   // local (0,0,1) × 2, turned toward +x
        Assert.Equal(0, child.SiblingIndex);
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        TestWorld.Create();
        var parent = new SceneObject("p").Transform;
        var a = new SceneObject("a", parent).Transform;
        var b = new SceneObject("b", parent).Transform;
        b.SetAsFirstSibling();
        Assert.Same(b, parent.GetChild(0));
        b.SetAsLastSibling();
        Assert.Same(a, parent.GetChild(0));
    }
}
