/*
 * Pins down how packs are shared out among the stacking places, using a rig of places without the
 * rest of the selling scene. A search picks a place by priority and by the kinds it accepts, a
 * pack then fills or opens a row there, and the usability checks decide what the place takes next.
 * Once the rows are full the controller signals it a single time, until a reset empties the places
 * and arms the signal again. Priorities and list order carry over from one search to the next, so
 * the order of calls within a test matters.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Pooling;

namespace Lanternfield.Game.Tests.Selling;

public class StackPlaceControllerTests
{
    /// <summary>
    /// A search adds 1 to all priorities, sorts ascending, takes the last usable place and lowers
    /// it by the number of places. From 1, 5, 5, 0 the first search gives 2, 6, 6, 1; P2 wins the
    /// tie and drops to 2. The second takes P1 at 7, leaving 3, and the third takes P1 again, tied
    /// at 4 with P0 and P2.
    /// </summary>
    [Theory]
    // The rotation after a reset: each place in turn, over and over.
    [InlineData(new[] { 4, 3, 2, 1 }, new[] { "P0", "P1", "P2", "P3", "P0", "P1" })]
    // Ties go to the place that came later in the previous order, which a stable sort keeps.
    [InlineData(new[] { 1, 5, 5, 0 }, new[] { "P2", "P1", "P1", "P2", "P0" })]
    [InlineData(new[] { 0, 0, 0, 0 }, new[] { "P3", "P2", "P1", "P0", "P0" })]
    public void Searches_choose_places_by_rotating_priority(int[] priorities, string[] expected)
    {
        using var rig = new PlacesRig(priorities);
        var chosen = new List<string?>();
        for (int i = 0; i < expected.Length; i++) chosen.Add(rig.Search(0));
        Assert.Equal(expected, chosen);
    }

    [Fact]
    public void Search_places_the_pack_one_row_above_the_top_and_opens_a_row_only_when_none_is_open()
    {
        using var rig = new PlacesRig(4, 3, 2, 1);
        var p0 = rig.Places[0];
        p0.NumOfStacks = 1;
        // Four collected is fewer than the basket's ten, so the row is open and the search must
        // not add another.
        p0.NumOfCollectedInLastRow = 4;

        rig.Controller.GetUsablePlace(0);

        Assert.Same(p0, rig.Controller.StackPlaceProperties);
        Assert.Equal(1, p0.NumOfStacks);
        // The index is into the sorted list, where the highest priority stands last, so P0 is
        // found at 3 of 0 to 3.
        Assert.Equal(3, rig.Controller.UsedPlace);
        Assert.Equal(new Vector3(0, 0.6f, 0), rig.Controller.SelectedPosition);
        Assert.Equal(1, p0.Priority);   // raised to 5, then lowered by the four places

        var p1 = rig.Places[1];
        rig.Controller.GetUsablePlace(0);
        Assert.Same(p1, rig.Controller.StackPlaceProperties);
        // P1 had no row, so the search itself opened one. Its height matches that of P0 because
        // both now have one row; only x differs.
        Assert.Equal(1, p1.NumOfStacks);
        Assert.Equal(new Vector3(2, 0.6f, 0), rig.Controller.SelectedPosition);
    }

    [Fact]
    public void An_open_row_takes_only_its_kind_and_keeps_its_raised_priority_until_it_can()
    {
        using var rig = new PlacesRig(4, 3, 2, 1);
        Assert.True(SellerSteps.SendPack(rig.Controller, 0, 5));   // P0: open row of kind 0
        // Put P0 back on top, as if the rotation had come round to it.
        rig.Places[0].Priority = 10;

        // P0 has the top priority but refuses kind 1, so the search moves down to P1. P0 is not
        // lowered for being passed over, which is why it wins the next search for kind 0.
        Assert.Equal("P1", rig.Search(1));
        Assert.Equal("P0", rig.Search(0));
    }

    [Fact]
    public void A_kind_no_place_takes_is_not_placed_but_the_priorities_still_rise()
    {
        using var rig = new PlacesRig(4, 3, 2, 1);
        // The table has two entries, so kind 1 is refused by its entry and kind 7 by lying beyond
        // the end.
        foreach (var p in rig.Places) p.IsUsable = [true, false];

        Assert.Null(rig.Search(1));
        Assert.Null(rig.Search(7));   // a kind outside the table is refused, not thrown

        // Two searches turn 4, 3, 2, 1 into 6, 5, 4, 3, and nothing is subtracted because no place
        // was chosen. The list is sorted ascending, so it reads from P3 to P0.
        Assert.Equal([3, 4, 5, 6], rig.Controller.Places.Select(p => p.Priority).ToArray());
        Assert.All(rig.Places, p => Assert.Equal(0, p.NumOfStacks));
    }

    [Theory]
    // rows, top-row count, kind of the pack -> usable [kind 0, kind 1]
    [InlineData(1, 5, 0, true, false)]    // open row: only its kind
    [InlineData(1, 5, 1, false, true)]
    [InlineData(1, 10, 1, true, true)]    // completed row with room: any kind
    [InlineData(2, 10, 0, false, false)]  // completed row at the column limit: nothing
    [InlineData(2, 5, 1, false, true)]    // open row at the limit still takes its kind
    public void Usability_after_a_pack(int rows, int topRow, int kind, bool usable0, bool usable1)
    {
        using var rig = new PlacesRig(1);
        var p = rig.Places[0];
        p.NumOfStacks = rows;
        p.NumOfCollectedInLastRow = topRow;

        // Both checks get the kind of the pack just placed, since an open row stays reserved for
        // that kind.
        p.CheckFull(kind);
        p.CheckCapacityOfEveryColumn(kind);

        Assert.Equal([usable0, usable1], p.IsUsable);
        Assert.True(rig.T.Log.Count(LogLevel.Info, " NumOfCollectedInLastRow:" + topRow + " basketCapacity:10") > 0);
    }

    [Fact]
    public void Filling_every_row_raises_the_all_full_signal_once_per_reset()
    {
        using var rig = new PlacesRig(4, 3, 2, 1);
        int fulls = 0;
        rig.Controller.OnFulledAllPlaces += () => fulls++;

        // Four places with two rows each take eight full packs, and the last one raises the
        // signal.
        Assert.Equal(8, SellerSteps.FillAll(rig.Controller));
        Assert.Equal(1, fulls);
        Assert.True(rig.Controller.IsCalledOnce);
        Assert.All(rig.Places, p => Assert.Equal([false, false], p.IsUsable));

        // The places are still full here, so only the IsCalledOnce latch keeps these checks from
        // raising the signal again.
        rig.Controller.CheckAllPlaceAvailibility();
        rig.Controller.CheckAllPlaceAvailibility();
        Assert.Equal(1, fulls);

        rig.Controller.ResetPlaces();
        Assert.Equal(8, SellerSteps.FillAll(rig.Controller, kind: 1));
        Assert.Equal(2, fulls);
    }

    [Fact]
    public void The_signal_waits_for_the_last_open_row()
    {
        using var rig = new PlacesRig(4, 3, 2, 1);
        int fulls = 0;
        rig.Controller.OnFulledAllPlaces += () => fulls++;
        // Seven full packs leave room for a single row, so the next pack has just one place to go.
        for (int i = 0; i < 7; i++) SellerSteps.SendPack(rig.Controller, 0, 10);
        Assert.True(SellerSteps.SendPack(rig.Controller, 0, 6));   // the eighth row stays open
        Assert.Equal(0, fulls);

        Assert.Null(rig.Search(1));   // the open row takes only its own kind
        // Six and four make the ten that complete the eighth row, and with it the last place.
        Assert.True(SellerSteps.SendPack(rig.Controller, 0, 4));
        Assert.Equal(1, fulls);
    }

    [Fact]
    public void The_all_full_test_decides_at_the_fourth_place_only()
    {
        using (var three = new PlacesRig(3, 2, 1))
        {
            int fulls = 0;
            three.Controller.OnFulledAllPlaces += () => fulls++;
            // Three places of two rows are completely full after six packs, yet the check never
            // reaches a fourth place and stays silent.
            Assert.Equal(6, SellerSteps.FillAll(three.Controller));
            Assert.Equal(0, fulls);
        }

        using var five = new PlacesRig(5, 4, 3, 2, 1);
        int fives = 0;
        five.Controller.OnFulledAllPlaces += () => fives++;
        foreach (var p in five.Places) { p.NumOfStacks = 2; p.SetAllUsability(false); }
        five.Places[4].NumOfStacks = 0;   // free, but after the fourth place

        five.Controller.CheckAllPlaceAvailibility();
        Assert.Equal(1, fives);
    }

    [Fact]
    public void Reset_empties_the_places_in_the_order_of_the_moment_and_returns_the_crates()
    {
        using var rig = new PlacesRig(4, 3, 2, 1);
        var crate = new Template("crate", () => new SceneObject("crate"));
        // The crates are spawned and listed by hand, because sending a pack through the controller
        // alone creates none. The kinds alternate so that the reset has to clear rows of both.
        for (int i = 0; i < 5; i++)
        {
            SellerSteps.SendPack(rig.Controller, i % 2, 10);
            rig.Controller.CollectiblesList.Add(Pool.Spawn(crate, Vector3.Zero));
        }
        // Leaves a partly filled row, so the reset also has a nonzero row count to clear.
        SellerSteps.SendPack(rig.Controller, 1, 3);
        // Copies are needed because the reset empties the crate list; the copied order shows that
        // it does not re-sort the places.
        var crates = rig.Controller.CollectiblesList.ToArray();
        var order = rig.Controller.Places.ToArray();
        int resets = 0;
        rig.Controller.OnResetePlaces += () => resets++;
        // Set by hand, as the places are not full, so that the reset has a latch to clear.
        rig.Controller.IsCalledOnce = true;

        rig.Controller.ResetPlaces();

        Assert.Equal(1, resets);
        Assert.False(rig.Controller.IsCalledOnce);
        Assert.Equal(order, rig.Controller.Places);
        // Priorities are dealt by current list position, not by the place's name: whichever place
        // stands first gets 4 and the last gets 1.
        Assert.Equal([4, 3, 2, 1], rig.Controller.Places.Select(p => p.Priority).ToArray());
        Assert.All(rig.Places, p =>
        {
            Assert.Equal(0, p.NumOfStacks);
            Assert.Equal(0, p.NumOfCollectedInLastRow);
            Assert.Equal([true, true], p.IsUsable);
        });
        Assert.Empty(rig.Controller.CollectiblesList);
        Assert.All(crates, c => Assert.False(c.ActiveSelf));
        Assert.Equal(5, rig.T.World.Pool.FreeCount(crate));
    }

    [Fact]
    public void Priority_snapshot_follows_the_list_order()
    {
        using var rig = new PlacesRig(4, 3, 2, 1);
        // The search reorders the list first, giving 2, 3, 4, 1 with P0 last, so a snapshot in the
        // starting order would not match.
        rig.Search(0);
        rig.Controller.AddToistForTestingBiggestPriority();
        Assert.Equal(rig.Controller.Places.Select(p => p.Priority), rig.Controller.ListPriority);
    }
}
