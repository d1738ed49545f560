/*
 * Checks what saved upgrade levels do to the speed, the bags, the axe, the truck and the damage
 * once a round has started. Each test fills a preference store or adjusts the world before the
 * start, lets UpgradeWorld start the round and then reads the values from the player, backpack and
 * truck. A recurring rule is that effects are computed from base values, so a level counts once
 * however often it is applied. One test passes the same store through two worlds to show that
 * levels and coins survive.
 */
using System.Numerics;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Tests.Frame;

namespace Lanternfield.Game.Tests.Upgrades;

/// <summary>The effects of saved levels at round start, and levels carried from one world to the next.</summary>
public class UpgradeEffectTests
{
    /// <summary>
    /// Only the named upgrade gets a level; the other ones have no entry and start from their
    /// bases.
    /// </summary>
    private static InMemoryPreferenceStore Saved(string name, int level)
    {
        var prefs = new InMemoryPreferenceStore();
        prefs.SetInt(name, level);
        return prefs;
    }

    /// <summary>
    /// Each level adds 25 to the base speed of 250 and one bag to the first: level 2 gives 250 + 2
    /// × 25 = 300 and 1 + 2 = 3 bags. Applying the level twice would overshoot both.
    /// </summary>
    [Theory]
    [InlineData(0, 250f, 1)]
    [InlineData(1, 275f, 2)]
    [InlineData(2, 300f, 3)]
    [InlineData(4, 350f, 5)]
    public void A_saved_character_level_gives_its_speed_and_bags_once(int level, float speed, int bags)
    {
        using var w = new UpgradeWorld(Saved("character", level));
        Assert.Equal(speed, w.Rig.Machine.Speed, 3);
        Assert.Equal(speed, w.Rig.Machine.NormalSpeeed, 3);
        Assert.Equal(bags, w.BackPack.BagLvl);
        // The capacity array has one entry per bag, so its length must follow the bag level.
        Assert.Equal(bags, w.BackPack.Capacity.Length);
    }

    /// <summary>
    /// The swing grows by 0.25 and the reach by 0.15 per level, both from 1: level 4 gives 1 + 4 ×
    /// 0.25 = 2 and 1 + 4 × 0.15 = 1.6.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 1f)]
    [InlineData(1, 1.25f, 1.15f)]
    [InlineData(2, 1.5f, 1.3f)]
    [InlineData(4, 2f, 1.6f)]
    public void A_saved_axe_level_scales_the_swing_and_the_reach_from_their_bases(int level, float swing, float reach)
    {
        using var w = new UpgradeWorld(Saved("axe", level));
        Assert.Equal(swing, w.Rig.Animator.GetFloat("MultiplierAttack"), 4);
        // The reach area's base is taken when the player is created, so the level counts once.
        Assert.Equal(new Vector3(reach), w.Rig.ReachArea.Transform.LocalScale);
        // The stored base must stay unscaled. Were it overwritten with the scaled size, another
        // pass at level 2 would give 1.3 × 1.3 = 1.69 instead of 1.3.
        Assert.Equal(Vector3.One, w.Rig.Service.DangerAreaBaseScale);
    }

    /// <summary>
    /// Each level adds 1.5 to the base of 6, so level 2 gives 9.
    /// </summary>
    [Theory]
    [InlineData(0, 6f)]
    [InlineData(2, 9f)]
    [InlineData(4, 12f)]
    public void A_saved_truck_level_speeds_up_the_truck(int level, float speed)
    {
        using var w = new UpgradeWorld(Saved("truck", level));
        Assert.Equal(speed, w.Truck.AgentSpeed, 4);
        // The navigation agent keeps a speed of its own, which must match the controller's for the
        // truck to drive faster.
        Assert.Equal(speed, w.Truck.AgentMover.Agent.Speed, 4);
    }

    [Fact]
    public void Applying_the_effects_again_at_the_same_level_changes_nothing()
    {
        var prefs = new InMemoryPreferenceStore();
        // None of the three levels is 0, so each effect differs from its base and a second
        // application would be noticed.
        prefs.SetInt("character", 2);
        prefs.SetInt("axe", 3);
        prefs.SetInt("truck", 1);
        using var w = new UpgradeWorld(prefs);
        var before = (w.Rig.Machine.Speed, w.BackPack.BagLvl, w.Rig.ReachArea.Transform.LocalScale, w.Rig.Animator.GetFloat("MultiplierAttack"), w.Truck.AgentSpeed);
        // Applies the levels through both routes, directly on the upgrade manager and through the
        // load manager that runs at round start.
        w.Manager.LoadUpgradeValues();
        GameFlowService.Instance!.LoadManager.LoadValues();
        var after = (w.Rig.Machine.Speed, w.BackPack.BagLvl, w.Rig.ReachArea.Transform.LocalScale, w.Rig.Animator.GetFloat("MultiplierAttack"), w.Truck.AgentSpeed);
        Assert.Equal(before.Item1, after.Item1);
        Assert.Equal(before.Item2, after.Item2);
        Assert.Equal(before.Item3, after.Item3);
        Assert.Equal(before.Item4, after.Item4);
        Assert.Equal(before.Item5, after.Item5);
    }

    [Fact]
    public void A_half_bag_ratio_at_level_three_adds_one_bag()
    {
        // The ratio is set before the round starts, because the saved level is turned into bags at
        // that point. Three levels at 0.5 are worth 1.5 bags, of which only the whole one is added
        // to the first.
        using var w = new UpgradeWorld(Saved("character", 3), u => u.Manager._ratioBackPack = 0.5f);
        Assert.Equal(2, w.BackPack.BagLvl);
    }

    [Fact]
    public void Levels_and_coins_bought_in_one_world_carry_into_the_next_round_once()
    {
        var prefs = new InMemoryPreferenceStore();
        using (var first = new UpgradeWorld(prefs))
        {
            // Pays for levels 1 and 2 at 10 and 60; the 5 left over are too few for the next price
            // of 150.
            first.AddCoins(10 + 60 + 5);
            first.StandOn(0);
            first.Seconds(2.5f);
            Assert.Equal(2, first.Level("character"));
            // Bought during the round: the next round starts at this speed.
            Assert.Equal(300f, first.Rig.Machine.NormalSpeeed, 3);
        }

        // The first world is disposed by now, and the shared store is what carries the progress
        // over.
        using var second = new UpgradeWorld(prefs);
        Assert.Equal(2, second.Level("character"));
        Assert.Equal(5f, second.Coin);
        Assert.Equal(300f, second.Rig.Machine.Speed, 3);
        Assert.Equal(3, second.BackPack.BagLvl);
        Assert.Equal("150", second.Label(0));
    }

    [Fact]
    public void Harvestables_hit_with_the_upgraders_damage()
    {
        // The damage is changed on the upgrader before the start, and the crop is created only
        // afterwards, without being told of it.
        using var w = new UpgradeWorld(beforeStart: u => u.Up.Upgrader._damage = 3);
        var crop = new Lanternfield.Engine.SceneObject("Crop").AddComponent<GrassController>();
        Assert.Equal(3, crop.AxeDamage());
        // A source set on the crop itself takes precedence over the upgrader's damage.
        crop.AxeDamageSource = () => 2;
        Assert.Equal(2, crop.AxeDamage());
    }
}
