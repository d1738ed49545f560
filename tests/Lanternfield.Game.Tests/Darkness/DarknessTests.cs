/*
 * Checks what the dark does to an unlit character: half speed, one loss of crops per hit, and a
 * true or false event when the state changes. The tests move the character between NightWorld's
 * fixed spots and compare speed, crop counts and the recorded events. Dark and safe areas are
 * tracked in two lists, and a hit stays in force until the dark list empties or light reaches the
 * character. A later unlit entry then hits again with a new draw.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Game.Night.Darkness;
using Lanternfield.Game.Tests.Torches;

namespace Lanternfield.Game.Tests.Darkness;

public class DarknessTests
{
    [Fact]
    public void Entering_the_dark_unlit_slows_to_half_and_takes_a_drawn_handful_of_each_kind_once()
    {
        using var w = new NightWorld();
        w.Carry(0, 5);
        w.Carry(1, 20);
        float normal = w.Machine.NormalSpeeed;
        Assert.Equal(normal, w.Machine.Speed);

        w.Teleport(NightWorld.InA);

        // Holds what was really taken, limited by what is carried: a draw of 8 against 5 crops
        // becomes 5. With 20 carried, the full range of 0 to 9 remains possible.
        int[] lost = w.Darkness.countOFLOSE;
        Assert.InRange(lost[0], 0, 5);
        Assert.InRange(lost[1], 0, 9);
        Assert.Equal(5 - lost[0], w.Counts[0]);
        Assert.Equal(20 - lost[1], w.Counts[1]);
        Assert.Equal(normal * 0.5f, w.Machine.Speed);
        Assert.Equal(new[] { true }, w.DarkEvents);
        // A loss event is raised per kind that lost something, so the two draws give 0, 1 or 2
        // events.
        Assert.Equal((lost[0] > 0 ? 1 : 0) + (lost[1] > 0 ? 1 : 0), w.LossEvents);

        // Standing on in the dark repeats nothing.
        int[] after = (int[])w.Counts.Clone();
        w.Seconds(2f);
        Assert.Equal(after, w.Counts);
        Assert.Equal(normal * 0.5f, w.Machine.Speed);
    }

    [Fact]
    public void The_same_seed_loses_the_same_crops()
    {
        int[] Run()
        {
            using var w = new NightWorld();
            w.Carry(0, 15);
            w.Carry(1, 15);
            w.Teleport(NightWorld.InA);
            // Copied so that the counts outlive the world, which is disposed as the function
            // returns.
            return (int[])w.Counts.Clone();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Each_drawn_loss_is_a_whole_number_from_0_to_9_and_both_ends_occur()
    {
        using var w = new NightWorld();
        var seen = new HashSet<int>();
        // Gives 800 draws; with ten equally likely values, the chance of missing one is
        // negligible. Calling GetLoseAmount directly leaves the raw draws in the array, not cut
        // down to the empty backpack.
        for (int i = 0; i < 400; i++)
        {
            w.Darkness.GetLoseAmount();
            seen.Add(w.Darkness.countOFLOSE[0]);
            seen.Add(w.Darkness.countOFLOSE[1]);
        }
        Assert.Equal(Enumerable.Range(0, 10), seen.Order());
    }

    [Fact]
    public void Leaving_the_dark_restores_the_speed_and_arms_the_next_hit()
    {
        using var w = new NightWorld();
        float normal = w.Machine.NormalSpeeed;
        w.Teleport(NightWorld.InA);
        w.Teleport(NightWorld.Away);

        Assert.Equal(normal, w.Machine.Speed);
        Assert.False(w.Darkness.IsHit);
        Assert.Empty(w.Darkness.IsInDarkAreas);

        w.Teleport(NightWorld.InA);
        // The second true shows that leaving armed the hit again.
        Assert.Equal(new[] { true, false, true }, w.DarkEvents);
        Assert.Equal(normal * 0.5f, w.Machine.Speed);
    }

    [Fact]
    public void Walking_through_overlapping_dark_areas_hits_once()
    {
        using var w = new NightWorld();
        w.Carry(1, 20);
        float normal = w.Machine.NormalSpeeed;
        w.Teleport(NightWorld.InA);
        int afterFirst = w.Counts[1];

        // B is entered before A is left, so the list goes from one area to two and back to one
        // without emptying, and no second hit follows.
        w.Teleport(NightWorld.InBoth);
        Assert.Equal(2, w.Darkness.IsInDarkAreas.Count);
        w.Teleport(NightWorld.InB);

        Assert.Single(w.Darkness.IsInDarkAreas);
        Assert.Equal(afterFirst, w.Counts[1]);
        Assert.Equal(normal * 0.5f, w.Machine.Speed);
        Assert.Equal(new[] { true }, w.DarkEvents);
    }

    [Fact]
    public void A_carried_torch_protects_in_the_dark()
    {
        using var w = new NightWorld();
        w.Carry(1, 20);
        // Given before the character enters, so the safe area is already listed when the dark is
        // judged.
        w.GiveTorch();
        w.Teleport(NightWorld.InA);

        Assert.Equal(20, w.Counts[1]);
        Assert.Equal(w.Machine.NormalSpeeed, w.Machine.Speed);
        Assert.DoesNotContain(true, w.DarkEvents);
        Assert.Single(w.Darkness.IsInSafeArea);
    }

    [Fact]
    public void Stepping_into_light_lifts_the_slowdown_and_stepping_out_hits_again_with_a_new_draw()
    {
        using var w = new NightWorld();
        float normal = w.Machine.NormalSpeeed;
        w.Teleport(NightWorld.InA);
        Assert.Equal(normal * 0.5f, w.Machine.Speed);

        // A lit torch in the dark, a few steps away.
        var light = new Vector3(-24, 0, 24);
        w.World.Pool.Spawn(w.Night.TorchTemplate, light, Quaternion.Identity);
        // Stands 1.5 units beside the torch, within its light.
        w.Teleport(light + new Vector3(1.5f, 0, 0));
        Assert.Equal(normal, w.Machine.Speed);
        Assert.False(w.Darkness.IsHit);

        // Added after the first hit, which found an empty backpack, so the loss checked below can
        // come from the second draw alone; 30 is more than any draw can take.
        w.Carry(0, 30);
        w.Teleport(NightWorld.InA);
        Assert.Equal(normal * 0.5f, w.Machine.Speed);
        Assert.Equal(new[] { true, false, true }, w.DarkEvents);
        Assert.Equal(30 - w.Darkness.countOFLOSE[0], w.Counts[0]);
    }

    [Fact]
    public void Light_in_daylight_still_resets_to_normal_speed()
    {
        using var w = new NightWorld();
        // Moved off the normal value by hand, since otherwise a reset could not be told from no
        // change.
        w.Machine.Speed = 1f;
        w.GiveTorch();
        Assert.Equal(new[] { false }, w.DarkEvents);
        Assert.Equal(w.Machine.NormalSpeeed, w.Machine.Speed);
    }

    [Fact]
    public void An_empty_backpack_is_slowed_and_told_but_loses_nothing()
    {
        using var w = new NightWorld();
        w.Teleport(NightWorld.InA);
        Assert.Equal(new[] { true }, w.DarkEvents);
        Assert.Equal(0, w.LossEvents);
        Assert.Equal(new[] { 0, 0 }, w.Counts);
        // The draws are cut to what is carried, so both entries end at 0 and no loss event
        // follows.
        Assert.Equal(new[] { 0, 0 }, w.Darkness.countOFLOSE);
        Assert.Equal(w.Machine.NormalSpeeed * 0.5f, w.Machine.Speed);
    }

    [Fact]
    public void Removals_from_empty_lists_do_nothing_and_judge_nothing()
    {
        using var w = new NightWorld();
        w.Darkness.RemoveSafety();
        w.Darkness.RemoveDarkness();
        Assert.Empty(w.Darkness.IsInSafeArea);
        Assert.Empty(w.Darkness.IsInDarkAreas);
        // No event at all, not even a false one, shows that removing from an empty list does not
        // trigger a new judgement.
        Assert.Empty(w.DarkEvents);
    }
}
