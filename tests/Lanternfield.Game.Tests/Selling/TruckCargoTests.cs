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
