/*
 * Follows crops from the backpack to coins through the full selling scene. A selling pass cuts the
 * load into packs of at most one basket, books them on the chosen places at once and lets them
 * fly; payment, crates, labels and the all-full check come only with the landing. That is why the
 * tests look at the state both right after Sell and after Land. The amounts rest on a basket of
 * ten, with 15 coins for a row of apples (kind 0) and 10 for a row of wheat (kind 1).
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Selling;

namespace Lanternfield.Game.Tests.Selling;

public class StackSystemControllerTests
{
    /// <summary>
    /// In the last case 35 apples become packs of 10, 10, 10 and 5: four crates, but only three
    /// completed rows, so 3 × 15 = 45 coins.
    /// </summary>
    [Theory]
    [InlineData(1, 20, 2, 20)]   // wheat: two rows of 10
    [InlineData(0, 20, 2, 30)]   // apples pay 15 a row
    [InlineData(1, 9, 1, 0)]     // an open row pays nothing
    [InlineData(0, 35, 4, 45)]
    public void Each_completed_row_pays_its_kind_when_its_pack_lands(int kind, int count, int crates, int coins)
    {
        using var w = new SalesWorld();
        w.Carry(kind, count);

        w.Seller.Sell();
        // The crops leave the backpack when the pass runs, not when the packs land.
        Assert.Equal([0, 0], w.BackPack.CollectibleCounts);
        Assert.Equal(0f, w.Hud.Coin);   // nothing is paid while the packs fly
        Assert.Empty(w.StackPlaces.CollectiblesList);

        w.Land();
        Assert.Equal(coins, w.Hud.Coin);
        Assert.Equal(crates, w.StackPlaces.CollectiblesList.Count);
        Assert.Equal(coins.ToString(), w.Hud.collectableTmp.Text);
        Assert.Equal(coins, w.T.Prefs.GetInt(UIService.CoinKey, 0));
    }

    [Fact]
    public void The_saved_coin_is_truncated_while_the_label_rounds_up()
    {
        using var w = new SalesWorld();
        // Starts from a half coin, so that the wheat row's 10 gives 22.5 and rounding up and
        // truncating differ.
        w.Hud.UpdateMoneyText(12.5f);
        w.Carry(1, 10);

        w.SellAndLand();

        Assert.Equal(22.5f, w.Hud.Coin);
        Assert.Equal("23", w.Hud.collectableTmp.Text);
        // The fallback of -1 tells a missing entry apart from a saved amount.
        Assert.Equal(22, w.T.Prefs.GetInt(UIService.CoinKey, -1));
    }

    [Fact]
    public void Packs_go_to_the_places_by_priority_and_an_open_row_shows_what_it_still_needs()
    {
        using var w = new SalesWorld();
        w.Carry(0, 25);

        w.SellAndLand();

        // 10, 10 and 5 to the places that had priority 4, 3 and 2.
        Assert.Equal(3, w.StackPlaces.CollectiblesList.Count);
        for (int i = 0; i < 3; i++)
        {
            var crate = w.StackPlaces.CollectiblesList[i];
            AssertNear(w.Parts.Places[i].Transform.Position + new Vector3(0, 0.6f, 0), crate.Transform.Position);
            // The crates hang under the controller's transform, not under the place they stand on,
            // so their world position has to be compared.
            Assert.Same(w.StackPlaces.Transform, crate.Transform.Parent);
        }
        Assert.Equal(30f, w.Hud.Coin);
        Assert.False(w.LabelShown(0));
        Assert.False(w.LabelShown(1));
        Assert.True(w.LabelShown(2));
        Assert.Equal("5", w.Label(2)._textNeeded!.Text);
        Assert.Equal("apple", w.Label(2)._imageOfNeededItem!.Sprite);
        Assert.Equal(5, w.Parts.Places[2].NumOfCollectedInLastRow);

        // The rotation goes on: the next pack opens a row on the fourth place.
        w.Carry(0, 3);
        w.SellAndLand();
        Assert.Equal(4, w.StackPlaces.CollectiblesList.Count);
        AssertNear(w.Parts.Places[3].Transform.Position + new Vector3(0, 0.6f, 0), w.StackPlaces.CollectiblesList[3].Transform.Position);
        Assert.True(w.LabelShown(3));
        Assert.Equal("7", w.Label(3)._textNeeded!.Text);
        Assert.Equal("5", w.Label(2)._textNeeded!.Text);

        // Small packs until the rotation reaches the third place again: that one adds to its row, no crate.
        int crates = w.StackPlaces.CollectiblesList.Count;
        // The rotation stands at the first place again, so two packs open second rows on places 0
        // and 1, raising the crates from four to six. The third reaches place 2 and makes 5 + 3 =
        // 8.
        while (w.Parts.Places[2].NumOfCollectedInLastRow == 5)
        {
            // Taken before the sale, so that after the loop it holds the count from just before
            // the pack that joined the open row.
            crates = w.StackPlaces.CollectiblesList.Count;
            w.Carry(0, 3);
            w.SellAndLand();
            // Ends the loop with a failure if packs keep opening rows elsewhere.
            Assert.True(w.StackPlaces.CollectiblesList.Count < 12, "the rotation never came back");
        }
        Assert.Equal(8, w.Parts.Places[2].NumOfCollectedInLastRow);
        Assert.Equal(crates, w.StackPlaces.CollectiblesList.Count);
        Assert.Equal("2", w.Label(2)._textNeeded!.Text);
    }

    [Fact]
    public void A_row_completed_by_a_later_pack_pays_once_and_hides_its_label()
    {
        // The chosen place is lowered by NumOfPlaces; with zero it keeps its lead and the next
        // pack goes there too.
        using var w = new SalesWorld(adjust: p => p.StackPlaces.NumOfPlaces = 0);   // the same place every time
        w.Carry(1, 4);
        w.SellAndLand();
        Assert.True(w.LabelShown(0));
        Assert.Equal("6", w.Label(0)._textNeeded!.Text);
        Assert.Equal("wheat", w.Label(0)._imageOfNeededItem!.Sprite);

        w.Carry(1, 6);
        w.SellAndLand();

        // The second pack adds only six crops, yet the whole row is paid, and paid once: 4 + 6
        // completes the ten.
        Assert.Equal(10f, w.Hud.Coin);
        Assert.False(w.LabelShown(0));
        Assert.Single(w.StackPlaces.CollectiblesList);
    }

    [Fact]
    public void All_apples_are_sold_before_the_wheat()
    {
        using var w = new SalesWorld();
        // The wheat is loaded first, so the order of sale below cannot come from the order of
        // picking.
        w.Carry(1, 10);
        w.Carry(0, 5);

        w.SellAndLand();

        // The apples took the first place and wait there in an open row; the wheat filled the next one.
        Assert.True(w.LabelShown(0));
        Assert.Equal("apple", w.Label(0)._imageOfNeededItem!.Sprite);
        Assert.Equal("5", w.Label(0)._textNeeded!.Text);
        Assert.False(w.LabelShown(1));
        // Completing a row sets its count back to zero while the row itself stays counted in
        // NumOfStacks.
        Assert.Equal(0, w.Parts.Places[1].NumOfCollectedInLastRow);
        Assert.Equal(1, w.Parts.Places[1].NumOfStacks);
        Assert.Equal(10f, w.Hud.Coin);
        Assert.Equal(["PlaceCount:P0", "PlaceCount:P1"],
            w.T.Log.Lines.Where(e => e.Text.StartsWith("PlaceCount:")).Select(e => e.Text).ToArray());
    }

    [Fact]
    public void A_pack_flies_from_the_collect_point_over_an_arc_and_lands_on_the_row()
    {
        using var w = new SalesWorld();
        w.Carry(0, 10);

        w.Seller.Sell();
        // The transform is kept from the start because the pack goes back to the pool on landing
        // and a separate crate takes its spot.
        var pack = w.Seller.GeneratedPack!.Transform;
        Assert.Equal(SalesWorld.CollectAt, pack.Position);
        var target = w.Parts.Places[0].Transform.Position + new Vector3(0, 0.6f, 0);

        w.World.StepSeconds(0.25f);
        // Above the straight line between the two ends.
        float along = Vector3.Distance(SalesWorld.CollectAt with { Y = 0 }, pack.Position with { Y = 0 })
            / Vector3.Distance(SalesWorld.CollectAt with { Y = 0 }, target with { Y = 0 });
        float straightY = SalesWorld.CollectAt.Y + (target.Y - SalesWorld.CollectAt.Y) * along;
        Assert.True(pack.Position.Y > straightY + 0.5f, $"y {pack.Position.Y} vs {straightY}");
        Assert.Empty(w.StackPlaces.CollectiblesList);

        w.World.StepSeconds(0.3f);
        Assert.False(pack.SceneObject.ActiveSelf);   // back in the pool
        AssertNear(target, w.StackPlaces.CollectiblesList[0].Transform.Position);
    }

    [Fact]
    public void Nothing_happens_without_a_usable_place_or_without_crops()
    {
        using var w = new SalesWorld();
        int[] priorities = w.Parts.Places.Select(p => p.Priority).ToArray();
        // With an empty backpack the pass makes no search, which would have raised the priorities.
        w.Seller.Sell();
        Assert.Equal(priorities, w.Parts.Places.Select(p => p.Priority).ToArray());
        Assert.Null(w.Seller.GeneratedPack);

        // Every place has an open apple row: the wheat stays in the backpack.
        for (int i = 0; i < 4; i++)
        {
            w.Carry(0, 5);
            w.Seller.Sell();
        }
        Assert.All(w.Parts.Places, p => Assert.Equal(5, p.NumOfCollectedInLastRow));
        w.Carry(1, 10);
        w.SellAndLand();
        // No place has a completed row with room, so the pass ends with the ten wheat still in the
        // bag.
        Assert.Equal([0, 10], w.BackPack.CollectibleCounts);
        Assert.Equal(0f, w.Hud.Coin);
    }

    /// <summary>
    /// A pack of zero or fewer crops would never empty the bag, so the pass has to stop before it
    /// searches for a place or creates a pack.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void An_empty_basket_packs_nothing_and_the_pass_ends(int capacity)
    {
        using var w = new SalesWorld(adjust: p => p.StackSystem.capacityOfBasket = capacity);
        w.Carry(0, 7);
        int[] priorities = w.Parts.Places.Select(p => p.Priority).ToArray();

        w.SellAndLand();

        Assert.Equal([7, 0], w.BackPack.CollectibleCounts);
        Assert.Null(w.Seller.GeneratedPack);
        Assert.Equal(priorities, w.Parts.Places.Select(p => p.Priority).ToArray());
        Assert.All(w.Parts.Places, p => Assert.Equal(0, p.NumOfStacks));
    }

    [Fact]
    public void The_start_gives_every_place_the_basket_capacity()
    {
        using var w = new SalesWorld(adjust: p =>
        {
            p.StackSystem.capacityOfBasket = 4;
            // A value unlike the basket's own, so the check passes only if the start overwrites
            // it.
            foreach (var place in p.Places) place.basketCapacity = 99;
        });
        Assert.All(w.Parts.Places, p => Assert.Equal(4, p.basketCapacity));
        w.Carry(1, 8);
        w.SellAndLand();
        // Eight wheat fill two rows of four, and a row pays 10 whatever its size, so the total is
        // 20.
        Assert.Equal(20f, w.Hud.Coin);
    }

    [Fact]
    public void Eighty_crops_fill_every_place_and_send_the_truck_at_the_last_landing()
    {
        using var w = new SalesWorld();
        int fulls = 0;
        w.StackPlaces.OnFulledAllPlaces += () => fulls++;
        w.Carry(0, 40);
        w.Carry(1, 40);

        w.Seller.Sell();
        // All eight rows are already booked here, but the signal that sends the truck is raised
        // only by a landing.
        Assert.False(w.Parts.Truck.IsMoving);   // the all-full test waits for the landings
        w.Land();

        Assert.Equal(1, fulls);
        Assert.Equal(8, w.StackPlaces.CollectiblesList.Count);
        // Four apple rows at 15 and four wheat rows at 10 give 60 + 40.
        Assert.Equal(100f, w.Hud.Coin);
        Assert.True(w.Parts.Truck.IsMoving);
        // The collect box is switched off while the truck is away.
        Assert.False(w.Parts.CollectBox.Collider!.Enabled);
        Assert.All(w.Parts.Places, p => Assert.Equal([false, false], p.IsUsable));

        // More crops find no place until the truck is back.
        w.Carry(1, 10);
        w.SellAndLand();
        Assert.Equal(10, w.BackPack.CollectibleCounts[1]);
    }

    /// <summary>
    /// Compares by distance with a small tolerance, since positions reached through float
    /// arithmetic need not match exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
