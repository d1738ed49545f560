using Lanternfield.Engine.Physics;

namespace Lanternfield.Engine.Tests.Physics;

public class CellGridTests
{
    /// <summary>
    /// Volumes added and removed at random in a crowded patch, out to a few hundred cells, a million cells away
    /// and at the coordinate limits, so cells are looked up through the direct window, outside it, after it
    /// grows and after the table is rebuilt; every cell must always hold exactly its volumes, with their flags.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_cell_holds_exactly_the_volumes_placed_in_it_near_far_and_at_the_limits(int seed)
    {
        var grid = new CellGrid();
        var rng = new Random(seed);
        var placed = new List<(int Id, int X0, int Z0, int X1, int Z1)>();
        const int Limit = 1 << 20;

        int Spot() => rng.Next(6) switch
        {
            0 or 1 or 2 => rng.Next(-12, 12),
            3 => rng.Next(-300, 300),
            4 => rng.Next(2) == 0 ? rng.Next(-1_000_000, -999_000) : rng.Next(999_000, 1_000_000),
            _ => rng.Next(2) == 0 ? -Limit : Limit - 2,
        };

        for (int step = 0; step < 4000; step++)
        {
            if (placed.Count > 0 && rng.Next(5) < 2)
            {
                int i = rng.Next(placed.Count);
                var p = placed[i];
                grid.Remove(p.Id, p.X0, p.Z0, p.X1, p.Z1);
                placed[i] = placed[^1];
                placed.RemoveAt(placed.Count - 1);
            }
            else
            {
                int x0 = Spot(), z0 = Spot();
                var p = (step, x0, z0, x0 + rng.Next(3), z0 + rng.Next(3));
                grid.Add(p.step, p.x0, p.z0, p.Item4, p.Item5);
                placed.Add(p);
            }
            if (step % 250 == 0 || step == 3999) Check(grid, placed, rng);
        }
    }

    private static void Check(CellGrid grid, List<(int Id, int X0, int Z0, int X1, int Z1)> placed, Random rng)
    {
        var expected = new Dictionary<(int, int), List<int>>();
        foreach (var p in placed)
            for (int z = p.Z0; z <= p.Z1; z++)
                for (int x = p.X0; x <= p.X1; x++)
                {
                    if (!expected.TryGetValue((x, z), out var list)) expected[(x, z)] = list = [];
                    list.Add(p.Id << 2 | (x == p.X0 ? CellGrid.FirstColumn : 0) | (z == p.Z0 ? CellGrid.FirstRow : 0));
                }
        foreach (var ((x, z), list) in expected)
        {
            grid.Find(x, z, out int start, out int count);
            var held = grid.Slots.AsSpan(start, count).ToArray();
            Array.Sort(held);
            list.Sort();
            Assert.Equal(list, held);
        }
        // Cells nobody is in, among them the neighbours of occupied ones, hold nothing.
        for (int k = 0; k < 400; k++)
        {
            var (x, z) = k % 2 == 0 && placed.Count > 0
                ? (placed[rng.Next(placed.Count)].X0 + rng.Next(-3, 4), placed[rng.Next(placed.Count)].Z0 + rng.Next(-3, 4))
                : (rng.Next(-400, 400), rng.Next(-400, 400));
            if (expected.ContainsKey((x, z))) continue;
            grid.Find(x, z, out _, out int count);
            Assert.Equal(0, count);
        }
    }
}
