/*
 * Checks what the save keeps of a torch and how the torch level sizes the lights. A torch is
 * stored as three floats, Torch1x, Torch1y and Torch1z for id 1, so tests write those keys, and
 * the level if needed, into an in-memory store before building a NightWorld on it, which restores
 * the torches as it starts. They then move the player or raise the level, and read back positions,
 * light scales and the darkness sensor.
 */
using System.Numerics;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Night.Torches;
using Lanternfield.Game.Upgrades;

namespace Lanternfield.Game.Tests.Torches;

public class TorchSaveAndLightTests
{
    /// <summary>
    /// Only 0.8 from InA, so a player teleported to InA takes this torch back, while Second, about
    /// 6.4 away, stays planted.
    /// </summary>
    private static readonly Vector3 First = NightWorld.InA + new Vector3(0, 0, 0.8f);
    private static readonly Vector3 Second = NightWorld.InA + new Vector3(-5, 0, 4);
    private static readonly Vector3 Fourth = NightWorld.InA + new Vector3(5, 0, -4);

    private static void SaveTorch(InMemoryPreferenceStore prefs, int id, Vector3 at)
    {
        prefs.SetFloat("Torch" + id + "x", at.X);
        prefs.SetFloat("Torch" + id + "y", at.Y);
        prefs.SetFloat("Torch" + id + "z", at.Z);
    }

    [Fact]
    public void Without_saved_torches_nothing_is_restored()
    {
        using var w = new NightWorld();
        Assert.Empty(w.AllTorches());
        Assert.Equal(0, TorchController.ID);
    }

    [Fact]
    public void Restoring_stops_at_the_first_missing_id()
    {
        var prefs = new InMemoryPreferenceStore();
        SaveTorch(prefs, 1, First);
        SaveTorch(prefs, 2, Second);
        // Id 3 is missing: restoring counts up from 1 and ends there, so torch 4 is not planted
        // although its keys stay in the store.
        SaveTorch(prefs, 4, Fourth);
        using var w = new NightWorld(prefs);

        var torches = w.PlantedTorches();
        torches.Sort(static (a, b) => a._id.CompareTo(b._id));
        Assert.Equal(new[] { 1, 2 }, torches.ConvertAll(static t => t._id));
        Assert.Equal(First, torches[0].Transform.Position);
        Assert.Equal(Second, torches[1].Transform.Position);
        Assert.Equal(FarmLight(5f), torches[0]._sphereSize!.Transform.LocalScale);
        Assert.True(prefs.HasKey("Torch4x"));
    }

    [Fact]
    public void A_planted_torch_stands_again_after_a_restart_with_its_id()
    {
        var prefs = new InMemoryPreferenceStore();
        Vector3 planted;
        // This world is disposed before the next is built, so only the store carries the torch
        // over.
        using (var w = new NightWorld(prefs))
        {
            w.GiveTorch();
            w.Teleport(NightWorld.InA);
            w.Seconds(1.2f);
            planted = Assert.Single(w.PlantedTorches()).Transform.Position;
        }
        using (var again = new NightWorld(prefs))
        {
            var torch = Assert.Single(again.PlantedTorches());
            Assert.Equal(1, torch._id);
            Assert.Equal(planted, torch.Transform.Position);
            Assert.Equal(1, TorchController.ID);
        }
    }

    [Fact]
    public void A_saved_torch_level_sizes_every_light_from_the_untouched_base()
    {
        var prefs = new InMemoryPreferenceStore();
        prefs.SetInt(UpgradeManager.Torch, 2);
        SaveTorch(prefs, 1, First);
        using var w = new NightWorld(prefs);

        Assert.Equal(FarmLight(5f), w.Torches.TorchLightScaleBase);
        // Level 2 gives 5 × 1.5 = 7.5, a quarter of the base per level. Compounding 1.25 twice
        // would give about 7.8, which is why the base itself has to stay at 5.
        Assert.Equal(FarmLight(7.5f), w.Torches.TorchLightScale);
        var torch = Assert.Single(w.PlantedTorches());
        Assert.Equal(FarmLight(7.5f), torch._sphereSize!.Transform.LocalScale);
        Assert.Equal(7.5f, torch._glow!.Range);
        Assert.Equal(FarmLight(7.5f), w.Rig.HandLight.Transform.LocalScale);
    }

    [Fact]
    public void A_torch_upgrade_resizes_planted_pooled_and_carried_lights()
    {
        var prefs = new InMemoryPreferenceStore();
        SaveTorch(prefs, 1, First);
        SaveTorch(prefs, 2, Second);
        using var w = new NightWorld(prefs);
        // Take torch 1 back: it waits in the pool.
        w.Teleport(NightWorld.InA);
        w.Seconds(1.2f);
        var all = w.AllTorches();
        var pooled = Assert.Single(all, static t => !t.SceneObject.ActiveSelf);
        var planted = Assert.Single(all, static t => t.SceneObject.ActiveSelf);
        Assert.Equal(1, pooled._id);

        w.Up.Upgrader.UpgradeSpecific(UpgradeManager.Torch);
        w.Up.Manager.SetValuesTorch();

        // One level gives 5 × 1.25 = 6.25. The inactive torch has to change as well, or it would
        // leave the pool with the old size.
        Assert.Equal(FarmLight(6.25f), pooled._sphereSize!.Transform.LocalScale);
        Assert.Equal(FarmLight(6.25f), planted._sphereSize!.Transform.LocalScale);
        Assert.Equal(FarmLight(6.25f), w.Rig.HandLight.Transform.LocalScale);
        // LightArea does not follow the torch level and keeps its scale of 5.
        Assert.Equal(FarmLight(5f), w.Night.LightArea.Transform.LocalScale);
    }

    [Fact]
    public void A_bigger_light_reaches_a_character_the_base_light_does_not()
    {
        var prefs = new InMemoryPreferenceStore();
        SaveTorch(prefs, 1, First);
        using var w = new NightWorld(prefs);
        // About 3.2 u from the light centre to the sensor: outside r 2.5 + 0.3, inside r 3.125 + 0.3.
        w.Teleport(First + new Vector3(3f, 0, 0));
        Assert.True(w.Darkness.IsHit);

        w.Up.Upgrader.UpgradeSpecific(UpgradeManager.Torch);
        w.Up.Manager.SetValuesTorch();
        // The player stays put, so only the grown light can end the darkness; the frames let the
        // new overlap be noticed.
        w.T.Step(2);

        Assert.False(w.Darkness.IsHit);
        Assert.Single(w.Darkness.IsInSafeArea);
    }

    private static Vector3 FarmLight(float s) => new(s);
}
