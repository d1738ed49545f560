/*
 * Checks how wheat and trees react to hammer hits: shrinking by stages, throwing pieces, dying,
 * hiding and regrowing. Apart from the plain damage-level table, each test builds its own
 * HarvestField, plants one crop and drives it with Swing, which puts the hammer in the hit box for
 * one 0.02 s step and parks it for the next. Settings that must differ go in through Plant's
 * callback, which runs before the crop's first-frame step. Time passes only through the Step
 * calls, so the asserted moments depend on how many steps come before them.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Tutorial;
using Lanternfield.Game.Levels;

namespace Lanternfield.Game.Tests.Harvest;

public class HarvestableTests
{
    /// <summary>
    /// On the ground box, which reaches 32 units each way, and far from the parked hammer, so a
    /// crop here is touched only when a test moves the hammer.
    /// </summary>
    private static readonly Vector3 Spot = new(2f, 0f, 3f);

    [Fact]
    public void ThreeHitsShrinkInThreeStagesThrowOnePieceEachAndHideTheDeadCrop()
    {
        using var f = new HarvestField();
        var crop = f.Plant(FarmHarvestWiring.WheatPlantTemplate(f.Pieces), Spot);
        Assert.Equal(3f, crop.Health);

        // Indexed by hit - 1. The last stage stops at 0.01, so a dead crop still has some height
        // until it is hidden.
        float[] heights = [2f / 3f, 1f / 3f, 0.01f];
        for (int hit = 1; hit <= 3; hit++)
        {
            // The hit lands in the first of Swing's two steps, so the 0.16 s that follow end 0.18
            // s after it, between the end of the shrink and the hiding at 0.25 s.
            f.Swing(Spot);
            f.StepSeconds(0.16f);   // the 0.15 s shrink is over, the hiding 0.1 s later not yet

            Assert.Equal(hit, crop.Harvest.NumOfDamage);
            Assert.Equal(3f - hit, crop.Health);
            Assert.Equal(heights[hit - 1], crop.Height, 4);
            Assert.True(crop.Root.ActiveSelf);
            var pieces = f.Spawned(f.WheatPiece);
            Assert.Equal(hit, pieces.Count);
            Assert.All(pieces, p => Assert.Equal(FarmHarvestWiring.WheatKind, p.GetComponent<CollectableController>()!.ID));
            if (hit < 3) f.StepSeconds(0.2f);   // past the hiding check of this stage
        }
        Assert.Equal(Vector3.Zero, crop.HitBox);

        f.StepSeconds(0.1f);
        Assert.False(crop.Root.ActiveSelf);
        Assert.False(crop.Harvest._collider.SceneObject.ActiveInHierarchy);
        // Hiding also puts the height back to 1, though the crop is still dead.
        Assert.Equal(1f, crop.Height);

        // A dead crop's closed hit box takes no more hits, even when it is shown again without a regrowth.
        crop.Root.SetActive(true);
        f.Swing(Spot);
        Assert.Equal(3, f.Spawned(f.WheatPiece).Count);
        Assert.Equal(0f, crop.Health);
    }

    /// <summary>
    /// Pieces follow the stages gained, not the raw damage. With damage 2 against health 3 the
    /// first hit gains two stages and throws two pieces, and the second has one stage left and
    /// throws one. Damage 7 is capped at three.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 1, 1 })]
    [InlineData(2, new[] { 2, 1 })]
    [InlineData(3, new[] { 3 })]
    [InlineData(7, new[] { 3 })]
    public void EveryDamageValueYieldsThreePiecesAndKillsOnTheHitThatReachesTheLastStage(int damage, int[] piecesPerHit)
    {
        using var f = new HarvestField();
        var crop = f.Plant(FarmHarvestWiring.WheatPlantTemplate(f.Pieces), Spot, h => h.AxeDamageSource = () => damage);
        int dead = 0;
        crop.Harvest.HealthSystem.OnDie += () => dead++;

        int total = 0;
        for (int i = 0; i < piecesPerHit.Length; i++)
        {
            // Checked before each swing, so a death that comes one hit early fails here.
            Assert.Equal(0, dead);
            f.Swing(Spot);
            total += piecesPerHit[i];
            Assert.Equal(total, f.Spawned(f.WheatPiece).Count);
        }

        Assert.Equal(1, dead);
        Assert.Equal(3, crop.Harvest.NumOfDamage);
        f.StepSeconds(0.3f);
        Assert.False(crop.Root.ActiveSelf);
    }

    /// <summary>
    /// The rows fix three outcomes: damage at or above the start health gives 3, damage 1 below it
    /// gives 1, and other values give 2, including 0.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 1)]
    [InlineData(2, 10, 2)]
    [InlineData(9, 10, 2)]
    [InlineData(10, 10, 3)]
    [InlineData(11, 10, 3)]
    [InlineData(0, 10, 2)]
    [InlineData(1, 3, 1)]
    [InlineData(2, 3, 2)]
    [InlineData(3, 3, 3)]
    public void DamageLevelComparesTheAxeWithTheStartHealth(int damage, int startHealth, int level) =>
        Assert.Equal(level, CollectibleControllerBase.LevelOfDamage(damage, startHealth));

    [Fact]
    public void ThrownPiecesLeaveTheSpawnPointUpwardAtSixUnitsPerSecondAndComeToRestOnTheGround()
    {
        using var f = new HarvestField();
        var crop = f.Plant(FarmHarvestWiring.WheatPlantTemplate(f.Pieces), Spot);

        // Moved by hand because Swing takes two steps and would skip the frame in which the piece
        // exists but the push has not yet changed its velocity.
        f.Hammer.Transform.Position = Spot + new Vector3(0f, 0.5f, 0f);
        f.Step();   // the hit: the piece is spawned and pushed
        var piece = Assert.Single(f.Spawned(f.WheatPiece));
        var body = piece.GetComponent<RigidBody>()!;
        Assert.Equal(Spot + FarmHarvestWiring.PieceSpawnOffset, piece.Transform.Position);
        Assert.Equal(0f, body.Velocity.Y);

        f.Step();   // one step of the (0, 300, 0) force on mass 1, less one step of gravity
        // 300 × 0.02 s / mass 1 gives 6 units per second, and gravity acts in the same step.
        Assert.Equal(6f + Physics.Gravity.Y * HarvestField.Dt, body.Velocity.Y, 3);
        Assert.Contains(body.Velocity.X, new[] { 0f, 1f, 2f });
        Assert.Contains(body.Velocity.Z, new[] { 0f, 1f, 2f });
        Assert.True(piece.Transform.Position.Y > Spot.Y + 0.8f);

        f.StepSeconds(3f);
        Assert.Equal(FarmHarvestWiring.PieceRadius, piece.Transform.Position.Y, 1);
        Assert.Equal(0f, body.Velocity.Y, 1);
    }

    [Fact]
    public void CollidersWithoutAListedTagDoNoHarm()
    {
        using var f = new HarvestField();
        var crop = f.Plant(FarmHarvestWiring.WheatPlantTemplate(f.Pieces), Spot);
        // The same volume passes through the same hit box, so the tag alone decides that nothing
        // happens.
        f.Hammer.Tag = "Crop";

        f.Swing(Spot);

        Assert.Equal(0, crop.Harvest.NumOfDamage);
        Assert.Equal(3f, crop.Health);
        Assert.Empty(f.Spawned(f.WheatPiece));
    }

    [Fact]
    public void HealthStartsAtTheSceneStartHealthSoAStrongPlantOnlyHidesAfterThreeStages()
    {
        using var f = new HarvestField();
        // Has to be set before the first-frame step, after which Health already reads 10.
        var crop = f.Plant(FarmHarvestWiring.WheatPlantTemplate(f.Pieces), Spot, h => h.HealthSystem._startHealth = 10);
        int dead = 0;
        crop.Harvest.HealthSystem.OnDie += () => dead++;
        Assert.Equal(10f, crop.Health);

        for (int i = 0; i < 3; i++) f.Swing(Spot);
        f.StepSeconds(0.3f);

        Assert.Equal(7f, crop.Health);
        Assert.Equal(0, dead);
        Assert.False(crop.Root.ActiveSelf);
        // The hit box closes on death, not on the last stage: 10 - 3 leaves 7 health, so the plant
        // is hidden with its box still open.
        Assert.NotEqual(Vector3.Zero, crop.HitBox);
    }

    [Fact]
    public void APlantThatDiesBeforeItsLastStageIsStillHiddenSoReachListsDropIt()
    {
        using var f = new HarvestField();
        // Start health 2 against damage 1: level 1, so the health runs out at stage 2.
        var crop = f.Plant(FarmHarvestWiring.WheatPlantTemplate(f.Pieces), Spot, h => h.HealthSystem._startHealth = 2);

        f.Swing(Spot);
        f.Swing(Spot);
        Assert.Equal(0f, crop.Health);
        f.StepSeconds(0.3f);

        Assert.False(crop.Harvest._collider.SceneObject.ActiveInHierarchy);
        Assert.Equal(Vector3.Zero, crop.HitBox);
        Assert.Equal(2, f.Spawned(f.WheatPiece).Count);
    }

    /// <summary>
    /// Each wait begins one step after the third hit. The 0.2 s case therefore resets 0.22 s after
    /// it, past the 0.15 s shrink and short of the 0.25 s hiding.
    /// </summary>
    public static TheoryData<string, float> ResetMoments => new()
    {
        { "mid-shrink", 0.04f },
        { "after the shrink, before hiding", 0.2f },
        { "hidden", 0.5f },
    };

    [Theory]
    [MemberData(nameof(ResetMoments))]
    public void RegrowthBringsBackFullHeightHealthAndHitBoxWheneverItRuns(string moment, float after)
    {
        using var f = new HarvestField();
        var crop = f.Plant(FarmHarvestWiring.WheatPlantTemplate(f.Pieces), Spot);
        // Taken before the hits, because death sets the size to zero.
        var full = crop.HitBox;
        for (int i = 0; i < 3; i++) f.Swing(Spot);
        f.StepSeconds(after);

        crop.Harvest.ResetGrassHealth();
        crop.Harvest.ResetGrassSize();
        crop.Harvest.ActivateGrass();
        // Long enough for a shrink or hiding left over from the old hits to show itself, if the
        // reset had not stopped it.
        f.StepSeconds(0.5f);

        Assert.True(crop.Root.ActiveSelf, moment);
        Assert.Equal(1f, crop.Height);
        Assert.Equal(3f, crop.Health);
        Assert.Equal(0, crop.Harvest.NumOfDamage);
        Assert.Equal(full, crop.HitBox);

        f.Swing(Spot);
        // Three pieces from the first life still lie there, plus one from the new hit.
        Assert.Equal(4, f.Spawned(f.WheatPiece).Count);
        Assert.Equal(1, crop.Harvest.NumOfDamage);
    }

    [Fact]
    public void ATreeDropsNothingOnHitsAndOneWoodPieceAfterItIsCountedDown()
    {
        // The tree keeper hides its pointer while counting the tree down; the probe on the pointer sees when.
        TreeController trees = null!;
        // Both are assigned in the build callback, which must have run before the tree is planted
        // and the probe is hooked.
        DisableProbe probe = null!;
        using var f = new HarvestField(_ =>
        {
            var managers = new SceneObject("Managers");
            var flow = managers.AddComponent<GameFlowService>();
            trees = managers.AddComponent(new TreeController { _activeTreeInScene = 1 });
            var pointer = new SceneObject("Pointer");
            probe = pointer.AddComponent<DisableProbe>();
            flow.treeController = trees;
            flow.IndicatorController = managers.AddComponent(new IndicatorController { IndicatorPointer = pointer.AddComponent<IndicatorPointer>() });
        });
        var tree = f.Plant(FarmHarvestWiring.TreeTemplate(f.Pieces), Spot);
        // Stays at -1 if the pointer is never disabled, so the later check for 0 proves both that
        // the countdown ran and that no wood had dropped by then.
        int piecesWhenFelled = -1;
        probe.Disabled = () => piecesWhenFelled = f.Spawned(f.WoodPiece).Count;

        f.Swing(Spot);
        f.Swing(Spot);
        Assert.Empty(f.Spawned(f.WoodPiece));
        f.Swing(Spot);

        Assert.Equal(0, piecesWhenFelled);
        Assert.Equal(0, trees._activeTreeInScene);
        // The -1 default tells a stored count of 0 from a missing key.
        Assert.Equal(0, f.T.Prefs.GetInt("treeNum", -1));
        var piece = Assert.Single(f.Spawned(f.WoodPiece));
        Assert.Equal(FarmHarvestWiring.WoodKind, piece.GetComponent<CollectableController>()!.ID);
        Assert.Empty(f.Spawned(f.WheatPiece));
        f.StepSeconds(0.3f);
        Assert.False(tree.Root.ActiveSelf);
    }

    private sealed class DisableProbe : Behaviour
    {
        /// <summary>
        /// Null until a test hooks it, since the probe exists before the tree does.
        /// </summary>
        public Action? Disabled;

        protected override void OnDisable() => Disabled?.Invoke();
    }
}
