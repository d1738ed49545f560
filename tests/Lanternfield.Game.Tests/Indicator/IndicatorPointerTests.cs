/*
 * Drives the pointer through real frames, from a target's world position to the arrow's place on
 * screen. Rig builds the camera, HUD, pointer, controller and target; a test activates the
 * controller, moves the target with Aim, which also runs a frame, and then reads the arrow's
 * state. The controller hands the target to the pointer, and the pointer reports a visible target
 * through a static event that outlives any one rig.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Tests.Frame;
using Lanternfield.Game.Tutorial;

namespace Lanternfield.Game.Tests.Indicator;

public class IndicatorPointerTests
{
    /// <summary>A 1000 × 2000 screen, a camera at the origin looking along +z, the pointer on an overlay HUD.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly FrameTestWorld T;
        public IndicatorPointer Pointer = null!;
        public IndicatorController Controller = null!;
        public SceneObject Target = null!;

        public Rig()
        {
            // The callback fills the fields declared with null!, so nothing may use them before
            // the world has run it. The screen size is set before the canvas and HUD are stretched
            // over it.
            T = new FrameTestWorld(w =>
            {
                w.ScreenWidth = 1000;
                w.ScreenHeight = 2000;
                new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
                var canvasObject = new SceneObject("Canvas");
                canvasObject.AddComponent<Canvas>();
                RectTransform.Of(canvasObject).Stretch();
                var hud = new SceneObject("Hud", canvasObject.Transform);
                RectTransform.Of(hud).Stretch();
                Pointer = FarmTreeWiring.BuildPointer(hud);
                Controller = new SceneObject("Indicator").AddComponent(new IndicatorController { IndicatorPointer = Pointer });
                Target = new SceneObject("Target");
            });
            T.Step();
        }

        /// <summary>
        /// Looks at the arrow's own object, not the pointer's. The two switch separately: a visible
        /// target hides the arrow while the pointer stays active and goes on reporting.
        /// </summary>
        public bool ArrowShown => Pointer.pointerRect!.SceneObject.ActiveSelf;

        public Vector2 At => RectTransform.Of(Pointer.SceneObject).ScreenRect.Center;

        public float Degrees => Pointer.Transform.LocalEulerAngles.Z;

        /// <summary>
        /// Counts as one frame, which matters to tests that count events: the new position takes
        /// effect only when the world steps.
        /// </summary>
        public void Aim(Vector3 targetPosition)
        {
            Target.Transform.Position = targetPosition;
            T.Step();
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Half a pixel of tolerance absorbs rounding in projection and layout.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 0.5);
        Assert.Equal(expected.Y, actual.Y, 0.5);
    }

    [Fact]
    public void ATargetOnScreenHidesTheArrowAndReportsItselfEachFrame()
    {
        using var r = new Rig();
        int reached = 0;
        Action count = () => reached++;
        // The event is static, so the handler must come off in the finally block even when an
        // assertion fails; otherwise it would stay subscribed during later tests.
        IndicatorPointer.OnReachedTarget += count;
        try
        {
            r.Controller.ActivateIndicator(r.Target);
            r.Aim(new Vector3(1, 1, 10));
            r.T.Step(2);
            Assert.False(r.ArrowShown);
            // One frame from Aim plus two from Step makes three reports, so the event fires on
            // each frame in view and not just on arrival.
            Assert.Equal(3, reached);
        }
        finally
        {
            IndicatorPointer.OnReachedTarget -= count;
        }
    }

    /// <summary>
    /// The edge sits 450 pixels sideways and 900 vertically from the centre (500, 1000). The
    /// direction (-100, -100) is a diagonal, so the side limit stops it first at (500 - 450, 1000 -
    /// 450). Projecting a point behind the camera flips its offset, and the mirroring for negative
    /// depth flips it back, which is why right stays right and up stays up.
    /// </summary>
    [Theory]
    // target | edge point in pixels | rotation in degrees
    [InlineData(100, 0, 10, 950, 1000, 0)]      // far right
    [InlineData(0, 100, 10, 500, 1900, 90)]     // far above
    [InlineData(-100, -100, 10, 50, 550, -135)] // bottom left: the corner direction meets the left side
    [InlineData(5, 0, -10, 950, 1000, 0)]       // behind and to the right: still points right
    [InlineData(0, 5, -10, 500, 1900, 90)]      // behind and above: still points up
    public void ATargetOffScreenShowsTheArrowAtTheEdgeTurnedTowardIt(
        float x, float y, float z, float edgeX, float edgeY, float degrees)
    {
        using var r = new Rig();
        r.Controller.ActivateIndicator(r.Target);
        r.Aim(new Vector3(x, y, z));

        Assert.True(r.ArrowShown);
        Near(new Vector2(edgeX, edgeY), r.At);
        Assert.Equal(degrees, NormalDegrees(r.Degrees), 0.1);
    }

    /// <summary>
    /// Euler angles may be read back as 0 to 360, while the expected values are signed: 225 becomes
    /// -135, and 180 stays as it is.
    /// </summary>
    private static float NormalDegrees(float d) => d > 180f ? d - 360f : d;

    [Fact]
    public void TheArrowComesBackWhenTheTargetLeavesTheScreenAndHidesWhenItReturns()
    {
        using var r = new Rig();
        r.Controller.ActivateIndicator(r.Target);
        r.Aim(new Vector3(100, 0, 10));
        Assert.True(r.ArrowShown);
        r.Aim(new Vector3(0, 0, 10));
        Assert.False(r.ArrowShown);
        // Straight behind, the target shares the screen centre with the previous step, so only its
        // depth can bring the arrow back.
        r.Aim(new Vector3(0, 0, -10));
        Assert.True(r.ArrowShown);
    }

    [Fact]
    public void WithoutATargetNothingIsShownHiddenOrMoved()
    {
        using var r = new Rig();
        // The bool overload switches the pointer on without giving it a target.
        r.Controller.ActivateIndicator(true);
        var before = r.At;
        r.T.Step(3);
        Assert.True(r.Pointer.SceneObject.ActiveSelf);
        Assert.True(r.ArrowShown);
        Assert.Equal(before, r.At);

        // A target destroyed with its object counts as none.
        r.Controller.ActivateIndicator(r.Target);
        r.Aim(new Vector3(100, 0, 10));
        var placed = r.At;
        r.Target.Destroy();
        // Aim still moves the destroyed object's transform, so a pointer that kept following it
        // would have a changed position to react to.
        r.Aim(Vector3.Zero);
        Assert.Equal(placed, r.At);
    }

    [Fact]
    public void TheControllerSwitchesThePointerAndKeepsItsTarget()
    {
        using var r = new Rig();
        Assert.False(r.Pointer.SceneObject.ActiveSelf);

        r.Controller.ActivateIndicator(r.Target);
        Assert.True(r.Pointer.SceneObject.ActiveSelf);
        Assert.Same(r.Target, r.Pointer.target);

        r.Controller.ActivateIndicator(false);
        Assert.False(r.Pointer.SceneObject.ActiveSelf);
        // The target survives being switched off, so the later ActivateIndicator(true) can resume
        // without naming it again.
        Assert.Same(r.Target, r.Pointer.target);

        r.Controller.ActivateIndicator(true);
        Assert.True(r.Pointer.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AResizedScreenMovesTheEdgeWithIt()
    {
        using var r = new Rig();
        r.Controller.ActivateIndicator(r.Target);
        r.Aim(new Vector3(100, 0, 10));
        Near(new Vector2(950, 1000), r.At);

        // The bounds are 90% of half the screen and must be worked out again after a resize. At
        // 2000 × 1000 the centre is (1000, 500) and the half width 900, so the right edge point
        // moves to (1900, 500).
        r.T.World.ScreenWidth = 2000;
        r.T.World.ScreenHeight = 1000;
        r.T.Step();
        Near(new Vector2(1900, 500), r.At);
        Assert.Equal(new Vector3(1000, 500, 0), r.Pointer.screenCenter);
    }
}
