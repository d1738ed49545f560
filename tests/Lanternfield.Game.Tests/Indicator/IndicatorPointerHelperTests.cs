/*
 * Tests the pointer's placement arithmetic directly, without building a pointer or camera. A
 * projected point, with pixels in X and Y and depth in Z, goes in; visibility, an angle and a
 * point on a rectangle around the centre come out. IsTargetVisible takes only the point, so each
 * test keeps a TallScreen world alive to supply the screen size, while the placement call gets its
 * centre and bounds as arguments.
 */
using System.Numerics;
using Lanternfield.Game.Tests.Frame;
using Lanternfield.Game.Tutorial;

namespace Lanternfield.Game.Tests.Indicator;

public class IndicatorPointerHelperTests
{
    // A 1000 × 2000 screen: centre (500, 1000), bounds 450 × 900.
    private static readonly Vector3 Centre = new(500, 1000, 0);
    private static readonly Vector3 Bounds = new(450, 900, 0);

    private static FrameTestWorld TallScreen()
    {
        var t = new FrameTestWorld();
        t.World.ScreenWidth = 1000;
        t.World.ScreenHeight = 2000;
        return t;
    }

    /// <summary>
    /// For (700, 1200) the offset from the centre is (200, 200), so the angle is 45 degrees and the
    /// 450 side limit is met before the 900 one: (500 + 450, 1000 + 450). At depth -10 the offset
    /// flips to (-200, -200), giving (50, 550).
    /// </summary>
    [Theory]
    // projected x, y, depth | visible | angle (radians) | edge point
    [InlineData(1500, 1000, 10, false, 0.0, 950, 1000)]          // right of the screen
    [InlineData(500, 3000, 10, false, Math.PI / 2, 500, 1900)]   // straight above: the top side
    [InlineData(700, 1200, 10, true, Math.PI / 4, 950, 1450)]    // on screen, still placed on the edge
    [InlineData(700, 1200, -10, false, -3 * Math.PI / 4, 50, 550)] // behind: mirrored through the centre
    [InlineData(500, -500, 10, false, -Math.PI / 2, 500, 100)]   // straight below: the bottom side
    [InlineData(-400, 1000, 10, false, Math.PI, 50, 1000)]       // left of the screen
    public void AProjectedTargetGivesItsVisibilityAndTheEdgePointTowardIt(
        float x, float y, float z, bool visible, double angle, float edgeX, float edgeY)
    {
        using var t = TallScreen();
        var p = new Vector3(x, y, z);
        // Visibility has to be checked before the placement call, which overwrites p through ref.
        Assert.Equal(visible, IndicatorPointerHelper.IsTargetVisible(p));

        float a = 0f;
        IndicatorPointerHelper.GetArrowIndicatorPositionAndAngle(ref p, ref a, Centre, Bounds);
        Assert.Equal(angle, a, 4);
        Assert.Equal(edgeX, p.X, 2);
        Assert.Equal(edgeY, p.Y, 2);
        Assert.Equal(0f, p.Z);
    }

    [Theory]
    [InlineData(0, 1000, 10)]
    [InlineData(1000, 1000, 10)]
    [InlineData(500, 0, 10)]
    [InlineData(500, 2000, 10)]
    [InlineData(500, 1000, 0)]
    public void APointOnTheScreenBorderOrOnTheCameraPlaneCountsAsOffScreen(float x, float y, float z)
    {
        using var t = TallScreen();
        Assert.False(IndicatorPointerHelper.IsTargetVisible(new Vector3(x, y, z)));
        // A point just inside the border and just in front of the camera passes, which pins the
        // limits as strict from both sides.
        Assert.True(IndicatorPointerHelper.IsTargetVisible(new Vector3(1, 1, 0.01f)));
    }

    [Fact]
    public void ATargetDeadAheadOrDeadBehindStillGivesAFinitePointOnTheBounds()
    {
        // With a zero offset there is no direction to normalise or divide by, so a plain
        // calculation could give NaN. Both depths must settle on the left side instead: 500 - 450
        // = 50, at centre height.
        using var t = TallScreen();
        foreach (float z in new[] { 10f, -10f })
        {
            var p = new Vector3(500, 1000, z);
            float a = 1f;
            IndicatorPointerHelper.GetArrowIndicatorPositionAndAngle(ref p, ref a, Centre, Bounds);
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(a));
            Assert.Equal(50f, p.X, 0.01f);
            Assert.Equal(1000f, p.Y, 0.01f);
        }
    }
}
