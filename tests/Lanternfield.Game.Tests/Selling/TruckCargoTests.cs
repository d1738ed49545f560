using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Fx;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Models;
using Lanternfield.Game.Selling;
using Lanternfield.Game.Tests.HarvestLoop;

namespace Lanternfield.Game.Tests.Selling;

/// <summary>The real farm: four bags sold fill the places; the crates ride out on the truck and vanish at the delivery.</summary>
public class TruckCargoTests
{
    private static void SellBag(FarmRun r, int kind)
    {
        r.CarryFullBagOntoThePad(kind);
        r.StepSeconds(0.8f);
    }

    [Fact]
    public void The_crates_ride_on_the_truck_while_the_places_stay_full_and_vanish_with_the_delivery()
    {
        using var r = new FarmRun();
        var places = GameFlowService.Instance!.StackPlaceController;
        var truck = GameFlowService.Instance!.TruckController;
        var bed = truck.Transform.Find(PropModels.TruckCargoNode) ?? r.Find(PropModels.TruckCargoNode).Transform;
        var rows = new List<int>();
        FxService.Instance!.feedback!.OnRowPaid += (_, coins) => rows.Add(coins);
        int left = 0;
        FxService.Instance!.feedback!.OnTruckLeft += _ => left++;

        SellBag(r, 1);
        SellBag(r, 0);
        SellBag(r, 1);
        Assert.False(truck.IsMoving);
        Assert.Equal(6, places.CollectiblesList.Count);
        Assert.All(places.CollectiblesList, c => Assert.NotSame(bed, c.Transform.Parent));
        SellBag(r, 0);

        // Every row paid once, and the truck left once with all eight crates on its bed.
        Assert.Equal([10, 10, 15, 15, 10, 10, 15, 15], rows);
        Assert.Equal(1, left);
        Assert.True(truck.IsMoving);
        var crates = places.CollectiblesList.ToList();
        Assert.Equal(8, crates.Count);
        Assert.All(crates, c => Assert.Same(bed, c.Transform.Parent));
        Assert.Equal(8, crates.Select(c => c.Transform.LocalPosition).Distinct().Count());
        Assert.All(crates, c => Assert.InRange(c.Transform.LocalPosition.Y, 0.2f, 1.0f));

        // On the road: the crates move with the truck, and in the game's logic the places are still full.
        float startX = crates[0].Transform.Position.X;
        r.StepSeconds(2f);
        Assert.True(crates[0].Transform.Position.X > startX + 3f, $"crate still at x {crates[0].Transform.Position.X}");
        Assert.All(crates, c => Assert.True(c.ActiveSelf));
        Assert.Equal(crates, places.CollectiblesList);
        Assert.All(places.Places, p => Assert.False(p.IsThereFreePlace()));
        places.GetUsablePlace(1);
        Assert.False(places.APlaceIsFound);

        // At the delivery point they vanish with the load, and the places are free again.
        int frames = 0;
        while (truck.whichTarget != 0 && frames++ < 60 * 20) r.Step();
        Assert.Equal(0, truck.whichTarget);
        Assert.All(crates, c => Assert.False(c.ActiveSelf));
        Assert.Empty(places.CollectiblesList);
        Assert.All(places.Places, p => Assert.True(p.IsThereFreePlace()));
    }

    [Fact]
    public void A_crate_that_opens_after_the_truck_has_left_hops_after_it_onto_the_bed()
    {
        // A big backpack sold at once: its packs leave one after another, so the last are still in the air
        // when the places count as full and the truck sets off.
        var prefs = new Engine.Persistence.InMemoryPreferenceStore();
        prefs.SetInt("character", 3);
        using var r = new FarmRun(prefs: prefs);
        var places = GameFlowService.Instance!.StackPlaceController;
        var truck = GameFlowService.Instance!.TruckController;
        var cargo = truck.GetComponent<TruckCargo>()!;
        var bed = cargo._bed;
        r.WalkTo(new Vector3(14f, 0f, -1.5f), within: 0.3f);
        for (int i = 0; i < 80; i++)
        {
            r.BackPack.AddCollectibleToBag(i % 2);
            r.BackPack.CheckNumOfBag();
        }
        r.WalkTo(new Vector3(14f, 0f, -5f), within: 0.3f);

        // Frame by frame from the sale: the path of every crate on the bed, from the frame it got there.
        var paths = new Dictionary<SceneObject, List<Vector3>>();
        int hopped = 0;
        for (int f = 0; f < 240; f++)
        {
            r.Step();
            hopped = Math.Max(hopped, cargo.Hopping);
            foreach (var c in places.CollectiblesList)
                if (c.Transform.Parent == bed)
                    (paths.TryGetValue(c, out var p) ? p : paths[c] = []).Add(c.Transform.LocalPosition);
        }

        Assert.True(truck.IsMoving);
        Assert.Equal(8, paths.Count);
        Assert.Equal(0, cargo.Hopping);
        int hops = 0;
        foreach (var (crate, path) in paths)
        {
            var slot = TruckCargo.Slot(places.CollectiblesList.IndexOf(crate));
            Assert.Equal(slot, path[^1]);
            if (path[0] == slot) continue;
            // A late one starts where its place was, off the bed, and rises over it on its way to its own slot.
            hops++;
            Assert.True(Vector3.Distance(path[0], slot) > 1f, $"crate appeared at {path[0]}, next to its slot {slot}");
            Assert.True(path.Max(p => p.Y) > slot.Y + 0.5f, "the crate never rose on its way");
        }
        Assert.True(hops > 0, $"no crate opened after the truck set off (most hopping at once: {hopped})");
    }

    [Fact]
    public void A_paid_row_pops_its_coins_over_the_crates_and_flies_them_into_the_counter()
    {
        using var r = new FarmRun();
        var flyer = UIService.Instance!.uiPanel_Hud.GetComponent<CoinFlyer>()!;
        var coinIcon = flyer._target.Transform;
        var shown = new List<string>();
        float flewTo = 0f, smallestGap = float.MaxValue;
        var iconAt = flyer._target.ScreenRect.Center;

        r.CarryFullBagOntoThePad(1);
        bool punched = false;
        for (int frame = 0; frame < 150; frame++)
        {
            r.Step();
            // The counters chip may dock elsewhere to keep the tutorial's arrow clear: aim at where it is now.
            iconAt = flyer._target.ScreenRect.Center;
            foreach (var label in flyer._labels)
            {
                if (!label.SceneObject.ActiveSelf) continue;
                if (!shown.Contains(label.Text)) shown.Add(label.Text);
                var at = RectTransformOf(label).ScreenRect.Center;
                smallestGap = MathF.Min(smallestGap, Vector2.Distance(at, iconAt));
                flewTo = MathF.Max(flewTo, at.Y);
            }
            if (coinIcon.LocalScale.X > 1.05f) punched = true;
        }

        // Two wheat rows, ten coins each: two texts that end on the counter, which punches.
        Assert.Equal(["+10"], shown);
        Assert.Equal(2, flyer.Landed);
        Assert.True(smallestGap < 40f, $"the text came no closer than {smallestGap} px to the coin icon");
        Assert.True(punched, "the coin icon never punched");
        Assert.All(flyer._labels, l => Assert.False(l.SceneObject.ActiveSelf));
        Assert.Equal(Vector3.One, coinIcon.LocalScale);
    }

    private static Engine.UI.RectTransform RectTransformOf(Engine.UI.UIText label) => Engine.UI.RectTransform.Of(label.SceneObject);

    [Theory]
    [InlineData(0, -1.15f, 0.3f, -0.51f)]
    [InlineData(2, 1.15f, 0.3f, -0.51f)]
    [InlineData(3, -1.15f, 0.3f, 0.51f)]
    [InlineData(6, -1.15f, 0.9f, -0.51f)]
    [InlineData(7, 0f, 0.9f, -0.51f)]
    public void Crates_fill_the_bed_three_along_two_across_then_a_layer_up(int i, float x, float y, float z)
    {
        var slot = TruckCargo.Slot(i);
        Assert.Equal(x, slot.X, 3);
        Assert.Equal(y, slot.Y, 3);
        Assert.Equal(z, slot.Z, 3);
    }
}
