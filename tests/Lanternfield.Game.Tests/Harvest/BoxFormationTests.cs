/*
 * Checks where a BoxFormation puts its points: how many, in which order, and how offset, spread
 * and noise move them. The tests go through the Points helper, which sets up one box, evaluates it
 * and returns a plain list. Positions are worked out by hand from cell index, half the box size
 * and the noise value.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Randomness;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Tests.Frame;

namespace Lanternfield.Game.Tests.Harvest;

public class BoxFormationTests
{
    // With a noise frequency of 0 every point reads the noise at a lattice point: 0.5.
    private const float N = 0.5f;

    private static List<Vector3> Points(int width, int depth, bool hollow = false, float offset = 0f, float spread = 1f, float noise = 0f)
    {
        using var t = new FrameTestWorld();
        var box = new SceneObject("row").AddComponent<BoxFormation>();
        box.UnitWidth = width;
        box.UnitDepth = depth;
        box._hollow = hollow;
        box._nthOffset = offset;
        box.SPREAD = spread;
        box._noise = noise;
        // Turned into a list at once, while the world that owns the box still exists.
        var lazy = box.EvaluatePoints().ToList();
        // Starts with a stray point, so the filling overload must clear the list before it adds
        // its own.
        var filled = new List<Vector3> { Vector3.One };
        box.EvaluatePoints(filled);
        Assert.Equal(lazy, filled);
        return lazy;
    }

    /// <summary>
    /// A hollow 5 by 5 box loses its inner 3 by 3 cells, 25 - 9 = 16. Boxes one or two cells wide
    /// have no inside, so hollow changes nothing.
    /// </summary>
    public static TheoryData<int, int, bool, int> Counts => new()
    {
        { 5, 5, false, 25 },
        { 5, 5, true, 16 },
        { 1, 4, true, 4 },
        { 2, 2, true, 4 },
        { 6, 1, false, 6 },
        { 0, 5, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void ProducesOnePointPerCellOrOnlyTheBorderWhenHollow(int width, int depth, bool hollow, int count) =>
        Assert.Equal(count, Points(width, depth, hollow).Count);

    [Fact]
    public void DefaultBoxRunsXOuterZInnerHalfASpacingOffCentre()
    {
        var points = Points(5, 5);

        Assert.Equal(new Vector3(-2.5f + N, 0, -2.5f + N), points[0]);
        Assert.Equal(new Vector3(-2.5f + N, 0, -1.5f + N), points[1]);
        // Z runs fastest, so index 5 is the first cell of the second column, x = 1 and z = 0.
        Assert.Equal(new Vector3(-1.5f + N, 0, -2.5f + N), points[5]);
        Assert.Equal(new Vector3(1.5f + N, 0, 1.5f + N), points[24]);
    }

    [Fact]
    public void OddDepthRowsShiftSideways()
    {
        Assert.Equal(
            [new(-1 + N, 0, -1 + N), new(-0.5f + N, 0, N), new(N, 0, -1 + N), new(0.5f + N, 0, N)],
            Points(2, 2, offset: 0.5f));
    }

    [Fact]
    public void AFarmRowIsCentredOnItsSpawnerAtItsSpread()
    {
        var points = Points(6, 1, spread: 1.2f);

        for (int k = 0; k < 6; k++)
        {
            // Cell k sits at k - 3 + 0.5, so six crops run from -3 to 3 at a spread of 1.2. In
            // depth, -0.5 + 0.5 gives 0.
            Assert.Equal((k - 2.5f) * 1.2f, points[k].X, 5);
            Assert.Equal(0f, points[k].Z, 5);
            Assert.Equal(0f, points[k].Y);
        }
    }

    [Fact]
    public void NoiseNudgesEachPointEquallyInXAndZByUpToOneSpacing()
    {
        const float spread = 1.4f;
        var points = Points(6, 3, offset: 0.3f, spread: spread, noise: 0.37f);

        int i = 0;
        for (int x = 0; x < 6; x++)
            for (int z = 0; z < 3; z++, i++)
            {
                float a = x + (z % 2 == 1 ? 0.3f : 0f) - 3f, b = z - 1.5f;
                // Undoes the spread and takes off the cell position, which leaves the noise alone.
                float nx = points[i].X / spread - a, nz = points[i].Z / spread - b;
                Assert.Equal(nx, nz, 4);
                Assert.Equal(Noise.Perlin(a * 0.37f, b * 0.37f), nx, 4);
                Assert.InRange(nx, 0f, 1f);
            }
    }
}
