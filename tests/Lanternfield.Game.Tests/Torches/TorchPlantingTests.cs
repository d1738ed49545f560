/*
 * Plays planting, cancelling and picking up a torch through a NightWorld, mostly by placing the
 * character and letting time pass. Standing still in the dark with a torch fills a bar; when it is
 * full the torch is planted, its position is saved under its id and the axe returns to the hand.
 * Standing still beside a planted torch with the axe fills the bar for a pick-up, which switches
 * the torch off for later reuse. Many checks count the entries in IsInSafeArea, since one light
 * must take over from the other with none left behind or counted twice.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Game.Night.Torches;

namespace Lanternfield.Game.Tests.Torches;

public class TorchPlantingTests
{
    /// <summary>
    /// Leaves the character beside the new torch with the axe in hand. The 1.2 s is enough for the
    /// bar to fill, and Assert.Single makes the helper fit only for a world with no other planted
    /// torch.
    /// </summary>
    private static TorchData PlantInA(NightWorld w)
    {
        w.GiveTorch();
        w.Teleport(NightWorld.InA);
        w.Seconds(1.2f);
        return Assert.Single(w.PlantedTorches());
    }

    [Fact]
    public void Standing_still_in_the_dark_with_a_torch_plants_it_at_the_putting_point_and_saves_it()
    {
        using var w = new NightWorld();
        w.GiveTorch();
        w.Teleport(NightWorld.InA);
        // Two frames have passed since the arrival, so this shows that planting takes time and
        // does not happen on entry.
        Assert.Empty(w.PlantedTorches());

        w.Seconds(1.2f);

        var torch = Assert.Single(w.PlantedTorches());
        Assert.Equal(1, torch._id);
        Vector3 put = w.Rig.TorchPutPoint.Position;
        Assert.True(Vector3.Distance(put, torch.Transform.Position) < 1e-3f);
        Assert.True(w.Rig.Axe.ActiveSelf);
        Assert.False(w.Rig.Torch.ActiveSelf);
        Assert.False(w.Rig.HandLight.ActiveSelf);
        var saved = new Vector3(w.World.Prefs.GetFloat("Torch1x"), w.World.Prefs.GetFloat("Torch1y"), w.World.Prefs.GetFloat("Torch1z"));
        Assert.Equal(torch.Transform.Position, saved);
        // The planted light took over from the hand's: one light counted, no hit.
        Assert.Single(w.Darkness.IsInSafeArea);
        Assert.False(w.Darkness.IsHit);
        // A hit would halve the speed, so normal speed confirms that the character was not left
        // unlit during the change of lights.
        Assert.Equal(w.Machine.NormalSpeeed, w.Machine.Speed);
    }

    [Fact]
    public void A_carried_torch_cannot_be_planted_outside_the_dark()
    {
        using var w = new NightWorld();
        w.GiveTorch();
        // More than twice the time a plant needs, so an empty result cannot come from waiting too
        // briefly.
        w.Seconds(2.5f);
        Assert.Empty(w.PlantedTorches());
        Assert.False(w.Night.Bar.IsFilling);
        Assert.True(w.Rig.Torch.ActiveSelf);
    }

    [Fact]
    public void Moving_cancels_the_plant()
    {
        using var w = new NightWorld();
        w.GiveTorch();
        w.Teleport(NightWorld.InA);
        // Less than the fill needs, so the bar is caught partly full.
        w.Seconds(0.5f);
        Assert.True(w.Night.Bar.IsFilling);
        w.World.Input.KeyboardAxes = new Vector2(0, 1);
        // With the 0.5 s before it this makes 1.5 s, long enough for a fill that ignored the
        // movement to have planted the torch.
        w.Seconds(1f);
        Assert.Empty(w.PlantedTorches());
        Assert.False(w.Night.Bar.IsFilling);
    }

    [Fact]
    public void A_fresh_torch_is_not_picked_up_until_the_character_has_moved_and_stopped_again()
    {
        using var w = new NightWorld();
        var torch = PlantInA(w);

        // Long enough for a pick-up, with the torch in reach, so only the Recently flag holds it
        // back.
        w.Seconds(3f);
        Assert.True(torch.SceneObject.ActiveSelf);
        Assert.False(w.Night.Bar.IsFilling);
        Assert.True(w.Torches.Recently);

        // The push clears Recently, and the rest after it lets the pick-up bar start.
        w.Nudge();
        Assert.False(w.Torches.Recently);
        w.Seconds(1.2f);

        Assert.False(torch.SceneObject.ActiveSelf);
        Assert.True(w.Rig.Torch.ActiveSelf);
        Assert.True(w.Rig.HandLight.ActiveSelf);
        // The saved position stays; only the hand's light is counted now.
        Assert.True(w.World.Prefs.HasKey("Torch1x"));
        Assert.Single(w.Darkness.IsInSafeArea);
        Assert.False(w.Darkness.IsHit);
    }

    [Fact]
    public void Holding_wood_next_to_a_planted_torch_starts_no_bar_and_a_running_fill_takes_nothing()
    {
        using var w = new NightWorld();
        var torch = PlantInA(w);
        w.Nudge();
        // The pick-up fill has started with the axe in hand; wood arrives before it completes.
        Assert.True(w.Night.Bar.IsFilling);
        // Wood takes the axe's place in the hand during the fill. The wait that follows outlasts
        // the bar, so a pick-up that checked the hand only at the start would show here.
        w.Rig.Service.AddWoodToHand();
        w.Seconds(2.5f);
        Assert.False(w.Night.Bar.IsFilling);
        Assert.True(torch.SceneObject.ActiveSelf);
        Assert.True(w.Rig.Wood.ActiveSelf);
        Assert.False(w.Rig.Torch.ActiveSelf);
        Assert.Single(w.Darkness.IsInSafeArea);
    }

    [Fact]
    public void Planting_again_after_a_pick_up_reuses_the_torch_its_id_and_its_key()
    {
        using var w = new NightWorld();
        var torch = PlantInA(w);
        w.Nudge();
        w.Seconds(1.2f);
        Assert.False(torch.SceneObject.ActiveSelf);

        // Five units from the first place, at x −17 and z 18, which is still inside dark area A.
        var elsewhere = NightWorld.InA + new Vector3(4, 0, -3);
        w.Teleport(elsewhere);
        w.Nudge();
        w.Seconds(1.2f);

        Assert.Same(torch, Assert.Single(w.PlantedTorches()));
        Assert.Equal(1, torch._id);
        // The id counter has not moved on: the second plant overwrote the keys of torch 1 and made
        // none for a torch 2.
        Assert.Equal(1, TorchController.ID);
        Assert.Equal(torch.Transform.Position.X, w.World.Prefs.GetFloat("Torch1x"));
        Assert.Equal(torch.Transform.Position.Z, w.World.Prefs.GetFloat("Torch1z"));
        Assert.False(w.World.Prefs.HasKey("Torch2x"));
    }

    [Fact]
    public void Walking_out_of_a_planted_light_in_the_dark_is_a_hit_the_hidden_hand_light_protects_nothing()
    {
        using var w = new NightWorld();
        w.Carry(1, 20);
        PlantInA(w);
        // x −27 is still inside area A, which ends at −30, but out of the planted torch's light.
        w.Teleport(NightWorld.InA + new Vector3(-6, 0, 0));

        Assert.Empty(w.Darkness.IsInSafeArea);
        Assert.True(w.Darkness.IsHit);
        Assert.Equal(w.Machine.NormalSpeeed * 0.5f, w.Machine.Speed);
    }

    [Fact]
    public void Picking_up_a_torch_leaves_no_light_behind_once_the_character_walks_on()
    {
        using var w = new NightWorld();
        // The position is copied now, because the same torch object is reused and moved by the
        // second planting.
        var first = PlantInA(w).Transform.Position;
        w.Nudge();
        w.Seconds(1.2f);
        Assert.True(w.Rig.Torch.ActiveSelf);

        // Put the hand's torch down elsewhere and walk off without it.
        w.Teleport(NightWorld.InA + new Vector3(-6, 0, 0));
        w.Nudge();
        w.Seconds(1.2f);
        Assert.True(w.Rig.Axe.ActiveSelf);
        // From x −27 to −15: both are in area A, and the 12 units between them take the character
        // out of the torch's light.
        w.Teleport(NightWorld.InA + new Vector3(6, 0, 0));

        Assert.Empty(w.Darkness.IsInSafeArea);
        Assert.True(w.Darkness.IsHit);
        // The second planting was about 6 units from the first, so a distance over 3 shows that
        // the one torch standing is the moved one.
        Assert.True(Vector3.Distance(first, Assert.Single(w.PlantedTorches()).Transform.Position) > 3f);
    }

    [Fact]
    public void A_pick_up_with_no_torch_in_reach_changes_nothing()
    {
        using var w = new NightWorld();
        // A torch whose light reaches the character but whose post is out of reach.
        w.World.Pool.Spawn(w.Night.TorchTemplate, NightWorld.InA + new Vector3(2f, 0, 0), Quaternion.Identity);
        w.Teleport(NightWorld.InA);
        Assert.Single(w.Darkness.IsInSafeArea);

        // Called directly, without the bar, so the pick-up itself has to find that no torch is in
        // reach.
        w.Torches.Attack();
        w.Torches.PickUp();
        w.T.Step(2);

        // The light must still be counted: a pick-up that dropped the light before finding a torch
        // would leave this empty.
        Assert.Single(w.Darkness.IsInSafeArea);
        Assert.True(w.Rig.Axe.ActiveSelf);
        Assert.False(w.Rig.Torch.ActiveSelf);
        Assert.Single(w.PlantedTorches());
    }
}
