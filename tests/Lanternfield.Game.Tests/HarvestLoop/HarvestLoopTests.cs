using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Levels;

namespace Lanternfield.Game.Tests.HarvestLoop;

/// <summary>The road of a crop and of a piece of wood, walked by the character on the real farm.</summary>
public class HarvestLoopTests
{
    // South of the first wheat row (z 1): the reach in front of the character covers the plants at x and x − 1.2.
    private static readonly Vector3[] WheatStands =
    [
        new(-5f, 0f, -0.6f), new(-7.4f, 0f, -0.6f), new(-9.8f, 0f, -0.6f),
        new(-5f, 0f, 0.9f), new(-7.4f, 0f, 0.9f), new(-9.8f, 0f, 0.9f),
    ];

    [Fact]
    public void StandingByTheWheatSwingsThreeTimesThenThePiecesFlyIntoTheBackpackOnceTheCharacterMoves()
    {
        using var r = new FarmRun();
        var stand = WheatStands[0];
        r.StandFacingNorth(stand);

        var reach = r.Hub.EnemyDistanceController!;
        Assert.True(reach.AreTheyClose);
        var plants = new List<GrassController>();
        foreach (var e in reach.Enemies) plants.Add(e.GetComponent<GrassController>()!);
        Assert.Equal(2, plants.Count);
        Assert.All(plants, p => Assert.Equal(FarmHarvestWiring.WheatKind, p.ID));

        var kill = r.Hub._killArea!;
        var collector = r.Find("Collector");
        var stages = new List<int>();
        var heights = new List<float>();
        int frame = 0, killFrames = 0;
        var killOn = new List<int>();
        bool wasOn = false;
        float pieceTop = 0f;
        while ((r.Machine.IsInAttackState || frame < 10) && frame < 400)
        {
            r.Step();
            frame++;
            Assert.False(collector.ActiveSelf);   // standing still: nothing is picked up yet
            if (kill.ActiveSelf)
            {
                killFrames++;
                if (!wasOn) killOn.Add(frame);
            }
            wasOn = kill.ActiveSelf;
            int stage = plants[0].NumOfDamage;
            if (stages.Count == 0 || stages[^1] != stage)
            {
                stages.Add(stage);
                heights.Add(plants[0]._obj.Transform.LocalScale.Y);
            }
            foreach (var piece in Pieces(r)) pieceTop = MathF.Max(pieceTop, piece.Transform.Position.Y);
        }

        // Three swings, one every 0.6 s, each arming the hit volume for 0.12 s of the clip.
        Assert.Equal(3, killOn.Count);
        Assert.InRange(killOn[1] - killOn[0], 35, 37);
        Assert.InRange(killOn[2] - killOn[1], 35, 37);
        Assert.InRange(killFrames, 3 * 6, 3 * 8);
        Assert.Equal([0, 1, 2, 3], stages);
        Assert.False(kill.ActiveSelf);

        // Felled and hidden: they left the reach list, so the character stopped swinging while standing there.
        r.StepSeconds(0.4f);
        Assert.All(plants, p => Assert.False(p.SceneObject.ActiveInHierarchy));
        Assert.Equal(0, reach.Count);
        Assert.False(r.Machine.IsInAttackState);
        var lying = Pieces(r);
        Assert.Equal(6, lying.Count);
        Assert.True(pieceTop > 1.5f, $"pieces rose only to {pieceTop}");   // thrown up from 0.8 u, not dropped
        Assert.Equal(0, r.Carried);

        r.SweepNorthOf(stand);

        Assert.Equal(6, r.BackPack.CollectibleCounts[FarmHarvestWiring.WheatKind]);
        Assert.Empty(Pieces(r));
    }

    [Fact]
    public void PlantsPooledAwayWhileInReachLeaveTheReachListAndTheSwingingStops()
    {
        using var r = new FarmRun();
        r.StandFacingNorth(WheatStands[0]);
        r.StepWhile(() => !r.Machine.IsInAttackState, 0.5f);
        Assert.True(r.Machine.IsInAttackState);
        var reach = r.Hub.EnemyDistanceController!;
        var roots = new List<SceneObject>();
        foreach (var e in reach.Enemies) roots.Add(e.Transform.Parent!.SceneObject);

        // Switched off as a whole, their hit boxes raise no exit.
        foreach (var root in roots) Lanternfield.Engine.Pooling.Pool.Despawn(root);
        r.Step(2);

        Assert.Equal(0, reach.Count);
        Assert.False(reach.AreTheyClose);
        Assert.False(r.Machine.IsInAttackState);
        r.StepSeconds(1.2f);
        Assert.False(r.Hub._killArea!.ActiveSelf);
        Assert.Empty(Pieces(r));
    }

    [Fact]
    public void OneFullBagOfTwentyRefusesMoreCropsAndTheCharacterNoLongerSwingsAtWheat()
    {
        using var r = new FarmRun();
        var lastStand = FillOneBag(r);
        Assert.Equal(20, r.Carried);
        Assert.False(r.BackPack.IsThereCapacityInBag());

        // Pieces still lying about are walked over and stay where they are.
        var left = Pieces(r);
        Assert.NotEmpty(left);
        r.SweepNorthOf(lastStand);
        Assert.Equal(20, r.Carried);
        Assert.Equal(left.Count, Pieces(r).Count);
        Assert.All(left, p => Assert.False(p.IsFlying));

        // A standing plant in reach is left alone.
        var stand = new Vector3(-5f, 0f, 2.4f);
        r.StandFacingNorth(stand);
        var reach = r.Hub.EnemyDistanceController!;
        Assert.True(reach.AreTheyClose);
        var plant = reach.Enemies[0].GetComponent<GrassController>()!;
        r.StepSeconds(2f);
        Assert.False(r.Machine.IsInAttackState);
        Assert.False(r.Hub._killArea!.ActiveSelf);
        Assert.Equal(0, plant.NumOfDamage);
        Assert.Equal(3f, plant.HealthSystem.Health);
        Assert.Equal(20, r.Carried);
    }

    [Fact]
    public void WithAFullBackpackTheTutorialTreeIsStillCutAndItsWoodFliesIntoTheHand()
    {
        // The tutorial plants its tree once the character upgrade is bought: resume a game there.
        var prefs = new InMemoryPreferenceStore();
        prefs.SetInt("Tutorial0", 1);
        prefs.SetInt("Tutorial1", 1);
        using var r = new FarmRun(prefs: prefs);
        FillOneBag(r);
        Assert.False(r.BackPack.IsThereCapacityInBag());

        var tree = r.Find(FarmNames.TreeTutorial).Transform.Position;
        Assert.Equal(new Vector3(-19f, 0f, 18f), tree);
        // Out of the wheat, through the forest gate, and up to the trunk from the south.
        r.WalkPath(new Vector3(-18f, 0f, -2f), new Vector3(-18f, 0f, 10f), new Vector3(-18.5f, 0f, 14f), new Vector3(-19f, 0f, 16.4f));

        // Whatever the dark forest may have taken is put back, so the bag is full at the trunk.
        while (r.BackPack.IsThereCapacityInBag()) r.BackPack.AddToPack(FarmHarvestWiring.WheatKind);
        var reach = r.Hub.EnemyDistanceController!;
        Assert.True(reach.AreTheyClose);
        var trunk = reach.Enemies[0];
        Assert.Equal("Tree", trunk.Tag);
        var wood = trunk.GetComponent<WoodController>()!;

        r.HarvestWhileStanding();
        Assert.Equal(3, wood.NumOfDamage);
        Assert.False(wood.SceneObject.ActiveInHierarchy);
        Assert.False(r.Machine.IsInAttackState);
        var piece = Assert.Single(Pieces(r), p => p.ID == FarmHarvestWiring.WoodKind);
        Assert.Equal(1f, r.Hand.Capacity);
        Assert.True(r.Hub.Axe!.ActiveSelf);

        int carried = r.Carried;
        // Walking toward where it lies: the collector is on while the character moves with the axe.
        r.StepWhile(() => piece.Transform.Position.Y > 0.25f, 3f);
        var lyingAt = piece.Transform.Position with { Y = 0f };
        // The throw scatters up to 2 u/s sideways for about a second, from the trunk a reach away.
        Assert.True(Vector3.Distance(lyingAt, r.Position) < 6f, $"wood at {lyingAt}, character at {r.Position}");
        r.WalkPath(lyingAt - Vector3.Normalize(lyingAt - r.Position) * 1.5f);
        r.StepSeconds(0.5f);

        Assert.False(piece.SceneObject.ActiveSelf);
        Assert.Equal(0f, r.Hand.Capacity);
        Assert.True(r.Hub.Wood!.ActiveSelf);
        Assert.False(r.Hub.Axe.ActiveSelf);
        Assert.Same(r.Hub.Wood, r.Hub._currentWeapon);
        Assert.False(r.Find("Collector").ActiveSelf);
        Assert.Equal(carried, r.Carried);   // wood never goes into the backpack
    }

    /// <summary>Harvests the first two wheat rows stand by stand until the backpack's one bag is full; returns the last stand.</summary>
    internal static Vector3 FillOneBag(FarmRun r)
    {
        foreach (var stand in WheatStands)
        {
            r.StandFacingNorth(stand);
            r.HarvestWhileStanding();
            r.SweepNorthOf(stand);
            if (!r.BackPack.IsThereCapacityInBag()) return stand;
        }
        throw new Xunit.Sdk.XunitException($"the bag is not full after every stand: {r.Carried} carried");
    }

    private static List<CollectableController> Pieces(FarmRun r)
    {
        var found = new List<CollectableController>();
        foreach (var o in r.World.Objects.Roots)
        {
            if (!o.ActiveSelf) continue;
            var piece = o.GetComponent<CollectableController>();
            if (piece is not null) found.Add(piece);
        }
        return found;
    }
}
