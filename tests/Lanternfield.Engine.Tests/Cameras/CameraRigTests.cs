/*
 * Checks the camera's screen projection and the way CameraBrain drives a real camera from virtual
 * ones. Each test creates a world, builds a main camera and some virtual cameras, changes
 * priorities or targets, and steps the world at 60 frames a second. The results are read from the
 * real camera's transform and field of view, which the brain writes during a step, so a change to
 * a virtual camera shows only after the next one.
 */
using System.Numerics;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Tests.UI;

namespace Lanternfield.Engine.Tests.Cameras;

public class CameraRigTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Puts both components on one object, so the pose and field of view chosen by the brain can be
    /// read from the returned camera. Each test creates its world before calling this.
    /// </summary>
    private static (Camera cam, CameraBrain brain) MainCamera()
    {
        var obj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = obj.AddComponent<Camera>();
        return (cam, obj.AddComponent<CameraBrain>());
    }

    /// <summary>
    /// The position is set before the first step, so the brain never sees the camera at a default
    /// pose. The fov default of 50 gives the half angle of 25 degrees used in the projection tests.
    /// </summary>
    private static VirtualCamera Virtual(string name, int priority, Vector3 position, float fov = 50f)
    {
        var v = new SceneObject(name).AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.FieldOfView = fov;
        v.Transform.Position = position;
        return v;
    }

    [Fact]
    public void WorldToScreenPointHasItsOriginBottomLeftAndNegativeDepthBehind()
    {
        using var world = UiTestWorld.Create(1280, 720);
        var (cam, _) = MainCamera();

        // The untouched camera sits at the origin and looks along +Z, so a point straight ahead
        // lands at half of 1280 by 720, with its distance of 10 as depth.
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(new Vector3(640, 360, 10), centre);

        // Y grows upwards on the screen: a point above the axis must give more than 360, where a
        // top-left origin would give less.
        var upRight = cam.WorldToScreenPoint(new Vector3(1, 1, 10));
        Assert.True(upRight.X > 640 && upRight.Y > 360);

        // Half of the 50 degree vertical field of view. At depth 10 the view reaches 10 *
        // tan(25°), about 4.66 units up, which must project onto the top edge at 720.
        float tan = MathF.Tan(25f * MathUtil.Deg2Rad);
        var topEdge = cam.WorldToScreenPoint(new Vector3(0, 10 * tan, 10));
        Assert.Equal(720f, topEdge.Y, 2);

        // Only the sign of Z tells a point behind the camera from one in front.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0);

        var ray = cam.ScreenPointToRay(new Vector2(640, 360));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void ProjectionAndRaysAgreeAndAPortraitScreenKeepsTheHorizontalFieldOfView(int width, int height)
    {
        using var world = UiTestWorld.Create(width, height);
        var (cam, _) = MainCamera();
        cam.Transform.EulerAngles = new Vector3(55, 0, 0);

        // An off-axis point under a pitched camera, so that a wrong sign or a swapped axis in
        // either conversion would show. Projecting it and casting a ray back through that pixel
        // must give the direction from the camera to the point.
        var point = new Vector3(3, -4, 12);
        var screen = cam.WorldToScreenPoint(point);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toPoint = Vector3.Normalize(point - cam.Transform.Position);
        Assert.True(Vector3.Distance(toPoint, ray.Direction) < 1e-4f, $"{toPoint} vs {ray.Direction}");

        // The right screen edge lies at half the horizontal field of view.
        float aspect = (float)width / height;
        float halfHorizontal = MathF.Atan(MathF.Tan(cam.VerticalFieldOfView(aspect) * 0.5f * MathUtil.Deg2Rad) * aspect) * MathUtil.Rad2Deg;
        // In landscape the 25 degree half angle is vertical and the width widens it: at 1280x720
        // the aspect is 1.78 and the horizontal half angle about 39.7 degrees. In portrait the 25
        // degrees apply horizontally and the vertical angle grows instead.
        float expected = aspect >= 1 ? MathF.Atan(MathF.Tan(25f * MathUtil.Deg2Rad) * aspect) * MathUtil.Rad2Deg : 25f;
        Assert.Equal(expected, halfHorizontal, 3);
    }

    [Fact]
    public void BrainShowsTheHighestPriorityCameraFromTheFirstFrame()
    {
        using var world = UiTestWorld.Create();
        var (cam, brain) = MainCamera();
        Virtual("Low", 10, new Vector3(1, 2, 3), fov: 40);
        var high = Virtual("High", 20, new Vector3(4, 5, 6), fov: 60);

        // One step is enough: with no earlier live camera there is nothing to blend from, so the
        // pose is taken over whole.
        world.Step(Dt);

        Assert.Same(high, brain.ActiveCamera);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(4, 5, 6), cam.Transform.Position);
        Assert.Equal(60f, cam.FieldOfView);
    }

    [Fact]
    public void OnATieTheLiveCameraStays()
    {
        using var world = UiTestWorld.Create();
        var (_, brain) = MainCamera();
        var first = Virtual("First", 10, Vector3.Zero);
        world.Step(Dt);

        Virtual("Second", 10, Vector3.One);
        world.StepFrames(5, Dt);
        Assert.Same(first, brain.ActiveCamera);

        // Swapping to equal priorities, as the camera switch does, keeps the view too.
        first.Priority = 0;
        world.Step(Dt);
        Assert.NotSame(first, brain.ActiveCamera);
        first.Priority = 10;
        var live = brain.ActiveCamera;
        world.StepFrames(5, Dt);
        Assert.Same(live, brain.ActiveCamera);
    }

    [Fact]
    public void SwitchBlendsWithEaseAndEndsExactlyOnTheTargetPose()
    {
        using var world = UiTestWorld.Create();
        var (cam, brain) = MainCamera();
        Virtual("A", 10, Vector3.Zero, fov: 40);
        var b = Virtual("B", 5, new Vector3(10, 0, 0), fov: 60);
        b.Transform.LocalEulerAngles = new Vector3(30, 90, 0);
        world.Step(Dt);

        // B overtakes A's 10 only now, after A has been live for a frame, so the change starts a
        // blend and not a cut.
        b.Priority = 20;
        world.Step(Dt);
        Assert.True(brain.IsBlending);
        float early = cam.Transform.Position.X;
        // The switching frame already advances the blend. A linear blend would be at 10/60, about
        // 0.17, so the upper bound of 0.05 proves a slow start.
        Assert.InRange(early, 0.0001f, 0.05f);

        // With the switching frame this makes 30 frames, half of the one second blend: position 5
        // of 10 and field of view 50, midway between 40 and 60.
        world.StepFrames(29, Dt);
        Assert.Equal(5f, cam.Transform.Position.X, 2);
        Assert.Equal(50f, cam.FieldOfView, 2);

        // Frame 60 ends the blend. The pose is then compared without tolerance, so the last frame
        // must copy the target and not leave a rounding error.
        world.StepFrames(30, Dt);
        Assert.False(brain.IsBlending);
        Assert.Equal(b.Transform.Position, cam.Transform.Position);
        Assert.Equal(b.Transform.Rotation, cam.Transform.Rotation);
        Assert.Equal(60f, cam.FieldOfView);
    }

    [Fact]
    public void InterruptedBlendContinuesFromTheCurrentView()
    {
        using var world = UiTestWorld.Create();
        var (cam, brain) = MainCamera();
        var a = Virtual("A", 10, Vector3.Zero);
        var b = Virtual("B", 5, new Vector3(10, 0, 0));
        world.Step(Dt);
        b.Priority = 20;
        world.StepFrames(30, Dt);
        float mid = cam.Transform.Position.X;

        // A takes over again while the view is still halfway to B.
        a.Priority = 30;
        world.Step(Dt);

        Assert.True(brain.IsBlending);
        // The new blend must start at the halfway view: X may fall by at most 0.1 in its first
        // frame. Starting from B's own pose would jump to nearly 10.
        Assert.InRange(cam.Transform.Position.X, mid - 0.1f, mid);
        // Makes 62 frames since the interruption, a little more than the one second blend needs.
        world.StepFrames(61, Dt);
        Assert.Equal(Vector3.Zero, cam.Transform.Position);
    }

    [Fact]
    public void FollowWithDampingConvergesAndWithoutDampingIsRigid()
    {
        using var world = UiTestWorld.Create();
        var (cam, _) = MainCamera();
        var target = new SceneObject("Player").Transform;
        var v = Virtual("Follow", 10, Vector3.Zero);
        v.Follow = target;
        v.Offset = new Vector3(0, 10, -8);
        v.Damping = new Vector3(1, 1, 1);
        world.Step(Dt);
        // The first frame places the camera at target plus offset despite the damping; only later
        // moves are smoothed.
        Assert.Equal(new Vector3(0, 10, -8), cam.Transform.Position);

        target.Position = new Vector3(10, 0, 0);
        world.Step(Dt);
        float x = cam.Transform.Position.X;
        // One damped frame must move, yet cover no more than a fifth of the 10 units.
        Assert.InRange(x, 0.01f, 2f);

        world.StepSeconds(1f, Dt);
        // After about a second at damping 1, at most 0.15 of the 10 units may remain.
        Assert.InRange(cam.Transform.Position.X, 9.85f, 10f);
        world.StepSeconds(3f, Dt);
        Assert.Equal(10f, cam.Transform.Position.X, 3);
        Assert.Equal(10f, cam.Transform.Position.Y, 3);

        v.Damping = Vector3.Zero;
        target.Position = new Vector3(-3, 0, 4);
        world.Step(Dt);
        // With zero damping a single step lands exactly on target plus offset: (-3, 0, 4) + (0,
        // 10, -8) = (-3, 10, -4).
        Assert.Equal(new Vector3(-3, 10, -4), cam.Transform.Position);
    }

    [Fact]
    public void LookAtTurnsTowardTheTargetAndAPitchOnlyCameraKeepsYawZero()
    {
        using var world = UiTestWorld.Create();
        var (cam, _) = MainCamera();
        var pitched = Virtual("Pitched", 10, new Vector3(0, 10, -10));
        pitched.Transform.LocalEulerAngles = new Vector3(45, 0, 0);
        world.Step(Dt);

        // Compared exactly, since even a tiny yaw from converting the rotation back to angles
        // would be an error here.
        Assert.Equal(0f, cam.Transform.EulerAngles.Y);
        Assert.Equal(45f, cam.Transform.EulerAngles.X, 3);

        var target = new SceneObject("Truck").Transform;
        target.Position = new Vector3(10, 0, 0);
        var looking = Virtual("Looking", 20, new Vector3(0, 0, 0));
        looking.LookAt = target;
        // Long enough for the one second blend from Pitched to Looking to end before the direction
        // is checked.
        world.StepSeconds(1.5f, Dt);

        // A dot product of 1 between unit vectors means that the camera faces the truck along +X.
        Assert.Equal(1f, Vector3.Dot(cam.Transform.Forward, Vector3.UnitX), 4);
    }
}
