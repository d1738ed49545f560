using System.Numerics;
using Lanternfield.Engine.Rendering;

namespace Lanternfield.Engine.Tests.Rendering;

public class ViewVolumeTests
{
    // From 10 u up looking straight down (+z is the screen's up), 90° high, twice as wide as high.
    private static readonly ViewVolume s_view = new(new Vector3(0, 10, 0), -Vector3.UnitY, Vector3.UnitZ, 90f, 2f, 0.5f, 50f, 720);

    [Theory]
    [InlineData(0, 0, 0, 0.1f, true)]        // straight ahead
    [InlineData(0, 20, 0, 0.1f, false)]      // behind the eye
    [InlineData(0, -45, 0, 0.1f, false)]     // past the far plane
    [InlineData(0, -45, 0, 6f, true)]        // ... but reaching back into it
    [InlineData(0, 0, 9.9f, 0.1f, true)]     // near the top edge: 10 u up the screen at 10 u depth
    [InlineData(0, 0, 10.5f, 0.2f, false)]   // just past it
    [InlineData(0, 0, 10.5f, 1f, true)]      // past it, but big enough to poke in
    [InlineData(19.9f, 0, 0, 0.1f, true)]    // the sides are twice as far out
    [InlineData(-20.5f, 0, 0, 0.2f, false)]
    [InlineData(20.5f, 0, 0, 0.2f, false)]
    public void Spheres_are_kept_unless_wholly_outside(float x, float y, float z, float radius, bool inside)
    {
        Assert.Equal(inside, s_view.Intersects(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void Pixels_across_shrink_with_depth_not_with_sideways_offset()
    {
        // 90° over 720 px: at 10 u depth, 10 u span half the screen's height.
        Assert.Equal(360f, s_view.PixelsAcross(Vector3.Zero, 10f), 2);
        Assert.Equal(360f, s_view.PixelsAcross(new Vector3(15, 0, 5), 10f), 2);
        Assert.Equal(180f, s_view.PixelsAcross(new Vector3(0, -10, 0), 10f), 2);
    }
}
