/*
 * Checks the farm's crop fields through a round: nothing grows before the start, then rows are
 * planted on their lines, spawners switch off, cut crops drop pooled pieces and rows grow back one
 * after another. The nested Farm builds the managers and both areas inside a HarvestField, and
 * StartRound raises the event that sets off planting. Tests then step time, damage crops directly
 * with the hammer box and count the spawned copies of a template. The last test builds a single
 * area by hand instead.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Pooling;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Levels;

namespace Lanternfield.Game.Tests.Harvest;

public class CropFieldTests
{
    /// <summary>The farm's crop fields in a scene with the registry and the round starter.</summary>
    private sealed class Farm : IDisposable
    {
        public readonly HarvestField F;
        public GameEvents Events = null!;
        public GameFlowService Flow = null!;
        public FarmHarvestWiring.FarmHarvest Built = null!;

        /// <summary>
        /// The callback fills the fields while the field's scene is built; the three frames after
        /// it let the components start before a test acts.
        /// </summary>
        public Farm()
        {
            F = new HarvestField(_ =>
            {
                var o = new SceneObject("Managers");
                Flow = o.AddComponent<GameFlowService>();
                Events = o.AddComponent<GameEvents>();
                Flow.gameEvents = Events;
                var starter = o.AddComponent<RoundStarter>();
                Built = FarmHarvestWiring.Build(Flow, starter);
            });
            F.Step(3);
        }

        public void StartRound()
        {
            Events.StartRound();
            F.Step();
        }

        /// <summary>
        /// Evaluated anew on each use, with the rows of the wheat area first and then those of the
        /// apple area.
        /// </summary>
        public IEnumerable<GrassRowManager> Rows => Flow.AreaGrassManager.SelectMany(a => a.GrassRowManager);

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void NothingIsPlantedBeforeTheRoundStarts()
    {
        using var farm = new Farm();
        farm.F.Step(30);

        // The order matters to the planting test, whose area numbers 0 and 1 index this array.
        Assert.Equal([farm.Built.GrassArea, farm.Built.AppleArea], farm.Flow.AreaGrassManager);
        Assert.Empty(farm.F.Spawned(farm.Built.WheatPlant));
        Assert.Empty(farm.F.Spawned(farm.Built.ApplePlant));
    }

    public static TheoryData<int, float, float[], float> Areas => new()
    {
        { 0, FarmHarvestWiring.WheatRowX, FarmHarvestWiring.WheatRowZ, FarmHarvestWiring.WheatSpread },
        { 1, FarmHarvestWiring.AppleRowX, FarmHarvestWiring.AppleRowZ, FarmHarvestWiring.AppleSpread },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void TheRoundStartPlantsSixCropsPerRowOnTheRowLine(int area, float x, float[] rowZ, float spread)
    {
        using var farm = new Farm();
        farm.StartRound();

        var rows = farm.Flow.AreaGrassManager[area].GrassRowManager;
        Assert.Equal(rowZ.Length, rows.Length);
        for (int r = 0; r < rows.Length; r++)
        {
            var units = rows[r].ExampleArmy.SpawnedUnits;
            Assert.Equal(6, units.Count);
            Assert.Equal(6, rows[r].GrassController.Count);
            for (int k = 0; k < 6; k++)
            {
                var at = units[k].Transform.Position;
                // Six crops centred on the row: k - 2.5 runs from -2.5 to 2.5, so the outermost
                // stand 2.5 spreads to either side of x.
                Assert.Equal(x + (k - 2.5f) * spread, at.X, 4);
                Assert.Equal(rowZ[r], at.Z, 4);
                // Controllers are listed in the same order as the spawned units, so index k means
                // the same crop in both lists.
                Assert.Same(units[k].GetComponentInChildren<CollectibleControllerBase>(), rows[r].GrassController[k]);
            }
        }
        int kind = area == 0 ? FarmHarvestWiring.WheatKind : FarmHarvestWiring.AppleKind;
        Assert.All(rows.SelectMany(r => r.GrassController), c => Assert.Equal(kind, c!.ID));
    }

    [Fact]
    public void SpawnersSwitchOffOneSecondAfterPlantingAndPlantNothingMore()
    {
        using var farm = new Farm();
        farm.StartRound();
        Assert.All(farm.Rows, r => Assert.True(r.ExampleArmy.Enabled));

        // The two waits bracket the switch-off: still on at 0.9 s, off by 1.1 s.
        farm.F.StepSeconds(0.9f);
        Assert.All(farm.Rows, r => Assert.True(r.ExampleArmy.Enabled));
        farm.F.StepSeconds(0.2f);
        Assert.All(farm.Rows, r => Assert.False(r.ExampleArmy.Enabled));

        farm.F.Step(30);
        // Thirty is six crops for each of five rows; the same number after more frames shows that
        // nothing was planted twice.
        Assert.Equal(30, farm.F.Spawned(farm.Built.WheatPlant).Count);
        Assert.Equal(30, farm.F.Spawned(farm.Built.ApplePlant).Count);
    }

    [Fact]
    public void TheReservedPiecesHoldAWholeGrowthLyingAtOnceAndAPieceBeyondStillFalls()
    {
        using var farm = new Farm();
        var pool = farm.F.World.Pool;
        var level = LevelCatalog.All[0];
        // Reserved before the round starts, with the counts taken from the first level's figures,
        // so the pool holds enough pieces before the first crop is cut.
        pool.Reserve(farm.Built.WheatPiece, FarmPoolWiring.PieceCopies(level, FarmHarvestWiring.WheatKind));
        pool.Reserve(farm.Built.ApplePiece, FarmPoolWiring.PieceCopies(level, FarmHarvestWiring.AppleKind));
        farm.StartRound();
        farm.F.Step(3);

        // Every crop felled one piece a hit, nothing picked up.
        var crops = farm.Rows.SelectMany(r => r.GrassController).ToList();
        foreach (var crop in crops)
            for (int i = 0; i < FarmHarvestWiring.StartHealth; i++) crop!.Damage(farm.F.HammerBox);
        farm.F.Step(5);
        int lying = farm.F.Spawned(farm.Built.WheatPiece).Count + farm.F.Spawned(farm.Built.ApplePiece).Count;
        Assert.Equal(crops.Count * FarmHarvestWiring.StartHealth, lying);
        // The reserve is used up exactly: nothing was made beyond it and, as the free counts show,
        // nothing is left over.
        Assert.Equal(pool.ReservedTotal, lying);
        Assert.Equal(0, pool.BeyondReserve);
        Assert.Equal(0, pool.FreeCount(farm.Built.WheatPiece) + pool.FreeCount(farm.Built.ApplePiece));

        // The next night's growth, cut while the last one's pieces still lie: a copy is made, none is lost.
        farm.Built.GrassArea.StartRoutine(farm.Built.GrassArea.GenerateSequential(0f));
        farm.F.Step(2);
        // The first crop belongs to row 0, which grows back first, so it can be hit again after
        // two frames. Its piece finds the pool empty and is the one copy beyond the reserve.
        crops[0]!.Damage(farm.F.HammerBox);
        farm.F.Step(2);
        Assert.Equal(1, pool.BeyondReserve);
        Assert.Equal(lying + 1, farm.F.Spawned(farm.Built.WheatPiece).Count + farm.F.Spawned(farm.Built.ApplePiece).Count);
    }

    [Fact]
    public void RegrowthBringsBackOneRowEveryRowIntervalCutOrNot()
    {
        using var farm = new Farm();
        farm.StartRound();
        var area = farm.Built.GrassArea;
        var rows = area.GrassRowManager;
        // Every row fully cut, except one crop of row 0 that was only hit once.
        foreach (var crop in rows.SelectMany(r => r.GrassController))
            for (int i = 0; i < 3; i++) crop!.Damage(farm.F.HammerBox);
        // Taken from the apple area, so it does not disturb the wheat rows counted below; it
        // stands for a crop that is damaged but still up.
        var touched = farm.Built.AppleArea.GrassRowManager[0].GrassController[0]!;
        touched.Damage(farm.F.HammerBox);
        farm.F.StepSeconds(0.5f);
        // The controller sits on a child, and it is the parent plant object that is switched off
        // once the crop is cut.
        Assert.All(rows.SelectMany(r => r.GrassController), c => Assert.False(c!.Transform.Parent!.SceneObject.ActiveSelf));

        // The wheat area gets 123 and the apple area 0. The rows still return at the usual
        // interval, so this argument does not set the pace.
        area.StartRoutine(area.GenerateSequential(123f));
        farm.Built.AppleArea.StartRoutine(farm.Built.AppleArea.GenerateSequential(0f));

        // Row r is back about r × 0.6 s in (each wait ends on a frame, so a little later): check a few
        // frames after each regrowth and a few before the next is due.
        float elapsed = 0f;
        for (int r = 0; r < rows.Length; r++)
        {
            float start = r * FarmHarvestWiring.RowRegrowInterval;
            // Steps to 0.1 s after row r is due. For r = 1, elapsed is 0.5, so 0.6 + 0.1 - 0.5 =
            // 0.2 s brings the clock to 0.7 s; the next step of 0.4 s ends at 1.1 s, just before
            // row 2 is due at 1.2 s.
            farm.F.StepSeconds(start + 0.1f - elapsed);
            Assert.Equal(r + 1, RowsStanding(rows));
            farm.F.StepSeconds(FarmHarvestWiring.RowRegrowInterval - 0.2f);
            Assert.Equal(r + 1, RowsStanding(rows));
            elapsed = start + FarmHarvestWiring.RowRegrowInterval - 0.1f;
        }
        // Growing back resets the damage count, the health and the height together; a leftover in
        // any of them would make the next harvest of the crop differ from the first.
        Assert.All(rows.SelectMany(r => r.GrassController), c =>
        {
            Assert.Equal(0, c!.NumOfDamage);
            Assert.Equal(3f, c.HealthSystem.Health);
            Assert.Equal(1f, c._obj.Transform.LocalScale.Y);
        });
        // This crop was hit once and never cut down, yet the regrowth restores it in the same way.
        Assert.Equal(0, touched.NumOfDamage);
        Assert.Equal(1f, touched._obj.Transform.LocalScale.Y);
        Assert.Equal(3f, touched.HealthSystem.Health);
    }

    /// <summary>
    /// A row counts as standing when all its plants are switched on and at full health, so a row
    /// that is partly back is not counted.
    /// </summary>
    private static int RowsStanding(GrassRowManager[] rows) =>
        rows.Count(r => r.GrassController.All(c => c!.Transform.Parent!.SceneObject.ActiveSelf && c.HealthSystem.Health == 3f));

    [Fact]
    public void AnAreaChildWithoutARowIsLeftOut()
    {
        AreaGrassManager area = null!;
        Template plant = null!;
        using var f = new HarvestField(_ =>
        {
            plant = FarmHarvestWiring.WheatPlantTemplate([null, null, null]);
            area = FarmHarvestWiring.Area("Field", null, 0f, [0f, 3f], 1f, plant);
            // Placed between Row0 and Row1, so the area has to skip a child in the middle and
            // still find the row after it.
            new SceneObject("Fence", area.Transform).Transform.SetSiblingIndex(1);
        });
        f.Step();

        area.StartGame();
        f.Step();

        Assert.Equal(["Row0", "Row1"], area.GrassRowManager.Select(r => r.Name));
        Assert.Equal(12, f.Spawned(plant).Count);

        area.StartRoutine(area.GenerateSequential(0f));
        f.StepSeconds(1.5f);
        // Still two rows of six: growing back brings the existing crops up again instead of
        // planting more.
        Assert.Equal(12, f.Spawned(plant).Count);
    }
}
